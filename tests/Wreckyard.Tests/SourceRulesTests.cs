using System.Text.RegularExpressions;

namespace Wreckyard.Tests;

/// <summary>Two habits of the shipped code the compiler cannot check, read from the source.</summary>
public class SourceRulesTests
{
    // Every key of the preference store is a named constant, so a key is spelled once and found by name.
    private static readonly Regex LiteralKey = new(@"PlayerPrefs\.\w+\(\s*""", RegexOptions.Compiled);

    // "if (x) x!.…": the engine's bool test with a null-forgiving use after it; Exists() says the same and lets
    // the compiler follow it.
    private static readonly Regex ForgivenAfterTest = new(@"if \(!?([A-Za-z_][A-Za-z0-9_]*)(\s*(&&|\|\|)[^)]*)?\)[^;]*\b\1!\.", RegexOptions.Compiled);

    private static List<string> Sites(Regex rule)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wreckyard.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var sites = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(dir!.FullName, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (rule.IsMatch(lines[i])) sites.Add($"{Path.GetRelativePath(dir.FullName, file)}:{i + 1}: {lines[i].Trim()}");
        }
        return sites;
    }

    [Fact]
    public void No_shipped_code_reads_or_writes_the_store_under_a_bare_string()
    {
        var sites = Sites(LiteralKey);
        Assert.True(sites.Count == 0, "Store keys written as bare strings (name them in Constant or beside their one owner):" + Environment.NewLine + string.Join(Environment.NewLine, sites));
    }

    [Fact]
    public void No_shipped_code_tests_an_object_and_then_forgives_its_null()
    {
        var sites = Sites(ForgivenAfterTest);
        Assert.True(sites.Count == 0, "Use x.Exists() in the test instead of x and x! after it:" + Environment.NewLine + string.Join(Environment.NewLine, sites));
    }
}
