/*
 * Checks how the data folder is chosen for each desktop system and that an explicit override is
 * used and created. The default path is worked out from a platform, an environment lookup and a
 * home folder passed in as arguments, so all the systems can be tested on any one machine. Only
 * the override fact touches the disk, inside a temporary folder.
 */
using System.Runtime.InteropServices;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

public class DataFolderTests
{
    public static TheoryData<string, string?, string?, string> Conventions => new()
    {
        // os, XDG_DATA_HOME, APPDATA, expected
        { "linux", "/data/xdg", null, Path.Combine("/data/xdg", "wreckyard") },
        { "linux", null, null, Path.Combine("/home/ann", ".local", "share", "wreckyard") },
        { "linux", "", null, Path.Combine("/home/ann", ".local", "share", "wreckyard") },
        { "linux", "relative/xdg", null, Path.Combine("/home/ann", ".local", "share", "wreckyard") },
        { "windows", "/data/xdg", "/roaming", Path.Combine("/roaming", "Wreckyard") },
        { "osx", "/data/xdg", null, Path.Combine("/home/ann", "Library", "Application Support", "Wreckyard") },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Each_desktop_gets_its_conventional_folder(string os, string? xdg, string? appData, string expected)
    {
        OSPlatform platform = os switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };
        // Answers from the row's values alone, so variables set on the test machine cannot change
        // the result.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        Assert.Equal(expected, DataFolder.DefaultPath(platform, Env, "/home/ann"));
    }

    [Fact]
    public void An_override_wins_and_is_created()
    {
        using var dir = new TempFolder();
        // Neither nested nor data exists yet, so Resolve has to create both levels.
        string wanted = Path.Combine(dir.Path, "nested", "data");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
