/*
 * Loads the settings file into Constant's static fields and checks what is set, what stays empty
 * and what is reported. Problems come back through a warning callback, which the tests collect in
 * a list. The shipped file must load without a warning, while each broken file must give a single
 * one.
 */
using Wreckyard.Content;
using Xunit;

namespace Wreckyard.Game.Tests.Progress;

public sealed class GameSettingsTests : IDisposable
{
    private readonly List<string> warnings = [];
    /// <summary>
    /// Only the name is made here. The file comes into being when a test writes it, which lets one
    /// row test a missing file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "wreckyard-settings-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        // Loading writes static fields, which would otherwise carry over into the next case.
        // Deleting a file that doesn't exist is no error, so the missing-file row passes through
        // here too.
        Constant.ResetStatics();
        File.Delete(file);
    }

    [Fact]
    public void The_shipped_settings_fill_every_address()
    {
        GameSettings.LoadAndApply(warn: warnings.Add);

        Assert.Empty(warnings);
        // At least two lower-case parts joined by dots: "com.a.b" matches, "com" does not.
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", Constant.Package_Name);
        Assert.StartsWith("https://", Constant.More_App_URL);
        Assert.StartsWith("https://", Constant.Fb_App_URL);
        Assert.All(new[] { Constant.Store_Page_URL, Constant.Privacy_Policy_URL, Constant.Terms_URL }, a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// A file that can't be read as an object empties all three fields, while one bad or missing
    /// field empties only itself.
    /// </summary>
    public static TheoryData<string?, string, string[]> Broken => new()
    {
        // file text (null: no file), field named in the warning, fields left empty
        { null, "packageName", ["packageName", "moreAppsUrl", "socialPageUrl"] },
        { "{ \"packageName\": \"com.a.b\", ", "line", ["packageName", "moreAppsUrl", "socialPageUrl"] },
        { "[1, 2]", "object", ["packageName", "moreAppsUrl", "socialPageUrl"] },
        { "{ \"packageName\": \"com.a.b\", \"socialPageUrl\": \"https://s.example.com\" }", "moreAppsUrl", ["moreAppsUrl"] },
        { "{ \"packageName\": 12, \"moreAppsUrl\": \"https://m.example.com\", \"socialPageUrl\": \"https://s.example.com\" }", "packageName", ["packageName"] },
        { "{ \"packageName\": \"com.a.b\", \"moreAppsUrl\": \"javascript:alert(1)\", \"socialPageUrl\": \"https://s.example.com\" }", "moreAppsUrl", ["moreAppsUrl"] },
        { "{ \"packageName\": \"not a package\", \"moreAppsUrl\": \"https://m.example.com\", \"socialPageUrl\": \"https://s.example.com\" }", "packageName", ["packageName"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_settings_file_is_reported_by_file_and_field_and_leaves_those_fields_empty(string? text, string named, string[] empty)
    {
        if (text != null) File.WriteAllText(file, text);

        GameSettings.LoadAndApply(file, warnings.Add);

        // One warning is expected even where three fields stay empty.
        string warning = Assert.Single(warnings);
        Assert.Contains(file, warning);
        Assert.Contains(named, warning);
        var values = new Dictionary<string, string>
        {
            ["packageName"] = Constant.Package_Name,
            ["moreAppsUrl"] = Constant.More_App_URL,
            ["socialPageUrl"] = Constant.Fb_App_URL,
        };
        // Comparing the two conditions checks both directions: a listed field must be empty, and
        // an unlisted one must have kept its value.
        foreach (var (field, value) in values)
            Assert.True(empty.Contains(field) == (value == ""), $"{field} = \"{value}\"");
    }
}
