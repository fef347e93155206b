/*
 * Runs the built game as a child process with bad arguments, unusable data folders or a damaged
 * store, and judges it by its exit code, its console text and the files left behind. xUnit makes a
 * new instance for each test case, so each one gets a fresh folder from the constructor and
 * Dispose removes it. GameProcess.Run returns the standard output followed by the error stream as
 * output, and the error stream alone as errors, so stack traces are looked for in output and
 * single-line messages in errors. The tests open the store themselves only before the game starts
 * or after it has ended.
 */
using Microsoft.Data.Sqlite;

namespace Wreckyard.Tests;

/// <summary>Starts that cannot go on end with one clear line and the exit code the README lists, never a crash.</summary>
public class BadStartTests : IDisposable
{
    private readonly string root = GameProcess.NewFolderName();

    public BadStartTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that cannot be deleted must not turn a passed test
        // into a failed one.
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A folder this user cannot write in: one without write permission, or (for root, who may write anywhere) one of the kernel's.</summary>
    private string? ReadOnlyFolder()
    {
        // Null tells the caller that there is nothing to try here, and its read-only case then
        // returns without starting the game.
        if (!OperatingSystem.IsLinux()) return null;
        // Permission bits do not stop root from writing, so a folder prepared as below would prove
        // nothing for that user.
        if (Environment.UserName != "root")
        {
            var dir = Path.Combine(root, "read-only");
            Directory.CreateDirectory(dir);
            // The folder can be listed and entered but takes no new entries. Removing it while
            // empty needs write permission on its parent only, so Dispose can still do it.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return dir;
        }
        return Directory.Exists("/sys/kernel") ? "/sys/kernel" : null;
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "cannot be created")]
    [InlineData("read-only", "cannot be written")]
    [InlineData("no home", "no home folder")]
    public void A_data_folder_that_cannot_be_used_ends_with_exit_4_and_one_line_naming_it(string what, string problem)
    {
        // Two cases build on this file: one passes it as the folder itself, the other a path below
        // it, which cannot be created because a file has no children.
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        var args = new List<string> { "--headless", "--frames", "1" };
        Dictionary<string, string?>? environment = null;
        string? folder = what switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            "read-only" => ReadOnlyFolder(),
            _ => null,
        };
        if (what == "read-only" && folder is null) return; // no folder on this machine that its user cannot write
        if (folder is not null) args.AddRange(["--data-dir", folder]);
        else environment = new() { ["HOME"] = "not-a-full-path", ["XDG_DATA_HOME"] = null };

        var (code, output, errors) = GameProcess.Run(args, environment);

        Assert.Equal(4, code);
        // Dropping empty entries removes the piece after the final newline, so Single fails on no
        // message as well as on a second line.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(problem, line);
        if (folder is not null) Assert.Contains(folder, line);
        // .NET indents each stack frame this way, so the text would betray an unhandled exception.
        Assert.DoesNotContain("   at ", output);
        // The child inherits this process's current directory, so a relative HOME taken as it
        // stands would have left a folder here.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "not-a-full-path")));
    }

    [Fact]
    public void An_empty_file_or_folder_name_and_a_car_beyond_the_catalogue_are_bad_command_lines()
    {
        var (code, _, errors) = GameProcess.Run(["--headless", "--data-dir", ""]);
        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a folder", errors);

        (code, var output, errors) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", root, "--screenshot", ""]);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs a file, not an empty name", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("   at ", output + errors);

        (code, _, errors) = GameProcess.Run("--headless --mode 0 --level 1 --car 15");
        // Cars are numbered from 0, so 15 is the first number past the last car, 14.
        Assert.Equal(2, code);
        Assert.Contains("--car must be between 0 and 14, not 15", errors);
    }

    [Fact]
    public void An_import_from_the_command_line_is_checked_at_the_menu_and_a_future_file_changes_nothing()
    {
        var file = Path.Combine(root, "from-the-future.json");
        File.WriteAllText(file, "{\"game\": \"Wreckyard\", \"version\": \"999.0\", \"values\": {\"Coins\": {\"int\": 100}}}");

        var (code, output, _) = GameProcess.Run(["--headless", "--frames", "20", "--data-dir", root, "--import", file]);

        // A refused import is not a failed start: the game still runs its 20 frames and ends
        // normally.
        Assert.Equal(0, code);
        Assert.Contains("cannot be imported: it was written by a later version of the game (999.0", output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("starts over", GameProcess.ReadShared(Path.Combine(root, "wreckyard.log")));

        (code, _, var errors) = GameProcess.Run(["--headless", "--mode", "0", "--level", "1", "--import", file]);
        // With a mode and level the game would skip the menu where imports are handled, so the
        // pair is refused as a usage error.
        Assert.Equal(2, code);
        Assert.Contains("--import opens the menu", errors);
    }

    [Fact]
    public void A_display_that_nothing_answers_on_ends_with_exit_1_before_the_window_library_is_asked()
    {
        // A display counts as free when it has neither a socket nor a lock file. If 77 has either
        // one and 78 has none, the child gets DISPLAY=:78.
        int number = 77;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;

        // This run leaves out --headless, since only a run that wants a window needs the display.
        var (code, output, errors) = GameProcess.Run(["--frames", "1", "--data-dir", root], new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" });

        Assert.Equal(1, code);
        Assert.Contains($"DISPLAY=:{number}", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void A_store_with_unreadable_rows_is_rebuilt_from_its_readable_ones_and_the_game_runs()
    {
        // The store is made by hand before the first run, with one good row and one whose key and
        // type are NULL. Without pooling, leaving the block really closes the file, so the game
        // does not find it still held.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(root, "prefs.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (key TEXT, type TEXT, value); INSERT INTO prefs VALUES ('Coins', 'int', 9000), (NULL, NULL, 1);";
            cmd.ExecuteNonQuery();
        }

        var (code, output, _) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", root]);

        Assert.Equal(0, code);
        Assert.Contains("moved aside", output);
        Assert.Contains("1 readable value(s) of the damaged file were copied", GameProcess.ReadShared(Path.Combine(root, "wreckyard.log")));
        using var check = new SqliteConnection($"Data Source={Path.Combine(root, "prefs.db")};Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'Coins';";
        // SQLite hands integers back as long, hence 9000L.
        Assert.Equal(9000L, read.ExecuteScalar());
    }

    [Fact]
    public void A_car_given_on_the_command_line_is_never_stored()
    {
        var (code, _, _) = GameProcess.Run(["--headless", "--frames", "3", "--mode", "0", "--level", "1", "--car", "14", "--data-dir", root]);
        Assert.Equal(0, code);
        using var check = new SqliteConnection($"Data Source={Path.Combine(root, "prefs.db")};Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT count(*) FROM prefs WHERE key = 'SelectedCarNo';";
        // The query throws if the table is missing, so a count of 0 also shows that the run did
        // create its store.
        Assert.Equal(0L, read.ExecuteScalar());
    }
}
