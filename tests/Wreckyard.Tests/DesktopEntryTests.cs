/*
 * Checks the Linux menu entry: first the quoting of its command through DesktopEntry.Quote, then
 * installing and uninstalling through child processes. The second test is one sequence on one
 * folder, where each step relies on what the step before left there: install, install again,
 * uninstall twice, then an install that must fail.
 */
namespace Wreckyard.Tests;

public class DesktopEntryTests
{
    [Theory]
    [InlineData("/opt/wreckyard/wreckyard", "\"/opt/wreckyard/wreckyard\"")]
    [InlineData("/home/ann/My Games/wreckyard", "\"/home/ann/My Games/wreckyard\"")]
    // Each of these takes a backslash for the command line, and the file format doubles that backslash; '%' doubles.
    [InlineData("/g/$x`y\"z/100%/a\\b", "\"/g/\\\\$x\\\\`y\\\\\"z/100%%/a\\\\\\\\b\"")]
    public void The_command_is_quoted_as_the_desktop_entry_format_reads_it(string path, string exec)
    {
        // In the last row a\b first becomes a\\b for the command line and then a\\\\b for the
        // file, while $ gains one backslash and then a second. The C# literals escape each of
        // these once more.
        Assert.Equal(exec, DesktopEntry.Quote(path));
    }

    [Fact]
    public void Install_puts_the_entry_and_its_icons_in_the_users_data_folder_and_uninstall_takes_them_out()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = GameProcess.NewFolderName();
        // Pointing XDG_DATA_HOME at a temporary folder keeps the test away from the real menu of
        // the user who runs it.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home };
        try
        {
            var (code, output, _) = GameProcess.Run(new[] { "--install-desktop-entry" }, env);
            Assert.Equal(0, code);
            var entry = Path.Combine(home, "applications", "wreckyard.desktop");
            Assert.Contains(entry, output);
            var lines = File.ReadAllLines(entry);
            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains("Icon=wreckyard", lines);
            Assert.Contains("Name=Wreckyard", lines);
            // It starts this very copy: the launcher beside the game's dll.
            var exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
            Assert.Equal($"Exec=\"{Path.Combine(AppContext.BaseDirectory, "wreckyard")}\"", exec);
            foreach (int size in DesktopEntry.IconSizes)
            {
                var png = File.ReadAllBytes(Path.Combine(home, "icons", "hicolor", $"{size}x{size}", "apps", "wreckyard.png"));
                // These are the first four bytes of the PNG signature.
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
                // The width is a big-endian number at offset 16, after the 8-byte signature and
                // the length and type of the first chunk, 4 bytes each. It must match the size in
                // the folder's name.
                Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            }

            Assert.Equal(0, GameProcess.Run(new[] { "--install-desktop-entry" }, env).code); // again: the same files, rewritten

            (code, output, _) = GameProcess.Run(new[] { "--uninstall-desktop-entry" }, env);
            Assert.Equal(0, code);
            // Only files are counted, since uninstalling leaves the applications folder that is
            // deleted below. That delete is not recursive, so it also needs the folder to be
            // empty.
            Assert.Empty(Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories));
            (code, output, _) = GameProcess.Run(new[] { "--uninstall-desktop-entry" }, env);
            Assert.Equal(0, code);
            Assert.Contains("no desktop entry", output);

            // A data folder that cannot take the entry is one clear line and its own exit code.
            Directory.Delete(Path.Combine(home, "applications"));
            // A file in the folder's place makes the write fail for root too, which permissions
            // would not.
            File.WriteAllText(Path.Combine(home, "applications"), "a file where the folder goes");
            (code, output, _) = GameProcess.Run(new[] { "--install-desktop-entry" }, env);
            Assert.Equal(5, code);
            // The standard output comes first in this string, so nothing may be printed ahead of
            // the message.
            Assert.StartsWith("wreckyard: the desktop entry could not be written", output);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
