using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Xml.Linq;

namespace Wreckyard.Tests;

/// <summary>
/// The layer walls, read from the built assemblies: each of ours may reference only the layers below it and
/// the libraries its layer owns. The build's own walls (no transitive references, private packages) keep
/// most crossings from compiling; this catches the rest, such as a new direct reference upward.
/// </summary>
public class LayerTests
{
    /// <summary>What each assembly may reference besides the runtime's own.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        // SQLitePCLRaw is Microsoft.Data.Sqlite's own binding to SQLite: the store steps its writes through it,
        // so that a file another program holds answers "busy" at once instead of after a second's wait.
        ["Wreckyard.Engine"] = ["Jitter2", "Microsoft.Data.Sqlite", "SQLitePCLRaw.core"],
        ["Wreckyard.Backend.Raylib"] = ["Wreckyard.Engine", "Raylib-cs"],
        ["Wreckyard.Vehicles"] = ["Wreckyard.Engine"],
        ["Wreckyard.Platform"] = ["Wreckyard.Engine"],
        ["Wreckyard.Game"] = ["Wreckyard.Vehicles", "Wreckyard.Platform", "Wreckyard.Engine"],
        ["Wreckyard.Content"] = ["Wreckyard.Game", "Wreckyard.Vehicles", "Wreckyard.Platform", "Wreckyard.Engine"],
        ["Wreckyard.Testing"] = ["Wreckyard.Content", "Wreckyard.Game", "Wreckyard.Vehicles", "Wreckyard.Platform", "Wreckyard.Engine"],
        ["wreckyard"] = ["Wreckyard.Content", "Wreckyard.Game", "Wreckyard.Vehicles", "Wreckyard.Platform", "Wreckyard.Engine", "Wreckyard.Backend.Raylib"],
    };

    private static readonly string RuntimeDirectory = RuntimeEnvironment.GetRuntimeDirectory();

    /// <summary>The references of <paramref name="assembly"/> that its layer may not use.</summary>
    private static List<string> Crossings(string assembly, IEnumerable<string> references)
    {
        var allowed = Allowed[assembly];
        return references
            .Where(r => !allowed.Contains(r) && !File.Exists(Path.Combine(RuntimeDirectory, r + ".dll")))
            .Select(r => $"{assembly} references {r}, which its layer may not use")
            .ToList();
    }

    private static IEnumerable<string> ReferencesOf(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        return reader.AssemblyReferences.Select(h => reader.GetString(reader.GetAssemblyReference(h).Name)).ToList();
    }

    [Fact]
    public void No_built_assembly_references_a_layer_above_it()
    {
        var found = Directory.GetFiles(AppContext.BaseDirectory, "*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => n == "wreckyard" || (n!.StartsWith("Wreckyard.", StringComparison.Ordinal) && !n.EndsWith(".Tests", StringComparison.Ordinal)))
            .ToList();
        // A new project must be given its place in the table before it can pass.
        Assert.Empty(found.Where(n => !Allowed.ContainsKey(n!)).Select(n => $"{n} has no layer in the table"));
        Assert.Equal(Allowed.Keys.Order(), found.Order()!);

        var crossings = found.SelectMany(n => Crossings(n!, ReferencesOf(Path.Combine(AppContext.BaseDirectory, n + ".dll")))).ToList();
        Assert.True(crossings.Count == 0, string.Join(Environment.NewLine, crossings));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wreckyard.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the repository");
    }

    private static string AssemblyNameOf(string project) =>
        XDocument.Load(project).Descendants("AssemblyName").FirstOrDefault()?.Value ?? Path.GetFileNameWithoutExtension(project);

    /// <summary>What a project file references: its projects by their assemblies' names, and its packages.</summary>
    private static IEnumerable<string> ProjectReferencesOf(string project)
    {
        var doc = XDocument.Load(project);
        foreach (var item in doc.Descendants("ProjectReference"))
            yield return AssemblyNameOf(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, (string)item.Attribute("Include")!)));
        foreach (var item in doc.Descendants("PackageReference")) yield return (string)item.Attribute("Include")!;
    }

    // The compiler leaves a reference nothing uses out of the built assembly, so the project files are read too:
    // an upward reference nobody uses yet is one that somebody will.
    [Fact]
    public void No_project_file_references_a_layer_above_it_even_unused()
    {
        var projects = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), "*.csproj", SearchOption.AllDirectories);
        Assert.Equal(Allowed.Keys.Order(), projects.Select(AssemblyNameOf).Order());
        var crossings = projects.SelectMany(p => Crossings(AssemblyNameOf(p), ProjectReferencesOf(p))).ToList();
        Assert.True(crossings.Count == 0, string.Join(Environment.NewLine, crossings));
    }

    [Theory]
    [InlineData("Wreckyard.Game", "Wreckyard.Content")]
    [InlineData("Wreckyard.Engine", "Wreckyard.Vehicles")]
    [InlineData("Wreckyard.Content", "Jitter2")]
    [InlineData("Wreckyard.Game", "Raylib-cs")]
    [InlineData("Wreckyard.Vehicles", "Microsoft.Data.Sqlite")]
    public void A_reference_across_a_wall_is_reported(string assembly, string reference)
    {
        Assert.Equal([$"{assembly} references {reference}, which its layer may not use"],
            Crossings(assembly, ["System.Runtime", reference]));
    }
}
