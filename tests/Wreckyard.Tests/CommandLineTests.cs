/*
 * Checks the command line on two levels. Parsing, help text and the choice between help and
 * version are called directly in this process, while exit codes, console text, logs and the store
 * are checked on child processes started through GameProcess. Tests that need a data folder pass a
 * name that does not exist yet, let the game create it, and delete it in a finally block.
 */
namespace Wreckyard.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--mode 9 --level 1", "--mode must be between 0 and 5, not 9")]
    [InlineData("--frames ten", "--frames takes a whole number, not 'ten'")]
    [InlineData("--level 2", "--mode and --level go together")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--content-dir /no/such/folder", "--content-dir: there is no folder '/no/such/folder'")]
    public void Bad_values_are_refused_with_a_clear_message(string args, string message)
    {
        // Parse reports a bad line by throwing instead of ending the process, which is what lets
        // the message be read here. Splitting on spaces works because no argument in these rows
        // contains one.
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(args.Split(" "), 15));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Help_lists_every_option_and_a_full_line_parses()
    {
        var help = CommandLine.HelpText(15);
        // Only the names in this array are looked for, so a new option has to be added here to be
        // covered.
        foreach (var option in new[] { "--headless", "--data-dir", "--scene", "--mode", "--level", "--car", "--frames", "--screenshot", "--device-memory", "--seed", "--no-ads", "--autoplay", "--no-vsync", "--stats" })
            Assert.Contains(option, help);
        // Null means there is nothing to play; RequestOf tells which text was asked for instead.
        Assert.Null(CommandLine.Parse(new[] { "--help" }, 15));

        var o = CommandLine.Parse("--headless --data-dir /tmp/x --mode 1 --level 3 --car 4 --frames 5 --device-memory 1536 --seed 7 --no-ads --autoplay".Split(" "), 15)!;
        // Comparing tuples checks the values in one assertion, so both sides must keep the same
        // order.
        Assert.Equal((true, "/tmp/x", 1, 3, 4, 5, 1536, 7, true, true), (o.Headless, o.DataDirectory, o.Mode, o.Level, o.Car, o.Frames, o.DeviceMemoryMb, o.Seed, o.NoAds, o.AutoPlay));
    }

    [Fact]
    public void Version_is_the_build_stamp_printed_alone_and_heads_the_log()
    {
        // The number, then the commit when the build saw the repository.
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]{10})?$", Wreckyard.Engine.GameVersion.Current);
        Assert.Null(CommandLine.Parse(new[] { "--version" }, 15));
        // RequestOf looks past other options and their values, and the first of --version and
        // --help on the line wins.
        Assert.Equal(CommandLine.Request.Version, CommandLine.RequestOf(new[] { "--seed", "3", "--version", "--help" }));
        Assert.Equal(CommandLine.Request.Help, CommandLine.RequestOf(new[] { "--help", "--version" }));

        var (code, output, _) = GameProcess.Run("--version");
        Assert.Equal(0, code);
        // The output holds both streams, so equality also shows that nothing was written to the
        // error stream.
        Assert.Equal($"Wreckyard {Wreckyard.Engine.GameVersion.Current}", output.Trim());

        var dir = GameProcess.NewFolderName();
        try
        {
            Assert.Equal(0, GameProcess.Run($"--headless --frames 2 --data-dir {dir}").code);
            Assert.StartsWith($"Wreckyard {Wreckyard.Engine.GameVersion.Current} on ", File.ReadLines(Path.Combine(dir, "wreckyard.log")).First());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_headless_run_without_vsync_prints_its_frame_figures_at_exit_with_stats()
    {
        var dir = GameProcess.NewFolderName();
        try
        {
            var (code, output, _) = GameProcess.Run($"--headless --no-vsync --stats --frames 120 --data-dir {dir}");
            Assert.Equal(0, code);
            // nothing was played: it says so, and every frame is either measured or a scene switch
            var measured = System.Text.RegularExpressions.Regex.Match(output, @"measured: the whole run, (\d+) frames \(no play began");
            var switches = System.Text.RegularExpressions.Regex.Match(output, @"scene switches: (\d+),");
            // Checked before the numbers are parsed, because a failed match gives empty groups
            // that int.Parse would throw on; the whole output serves as the failure message.
            Assert.True(measured.Success && switches.Success, output);
            // The two counts must add up to --frames: with 2 scene switches, 118 frames have to be
            // measured.
            Assert.Equal(120, int.Parse(measured.Groups[1].Value) + int.Parse(switches.Groups[1].Value));
            foreach (var figure in new[] { "frame time: median", "fixed step:", "allocated:", "peak working set:" })
                Assert.Contains(figure, output);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_headless_run_leaves_the_store_and_a_second_game_on_the_same_folder_is_refused_without_touching_its_files()
    {
        var dir = GameProcess.NewFolderName();
        try
        {
            var (code, quiet, _) = GameProcess.Run($"--headless --frames 10 --data-dir {dir}");
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
            // The console carries warnings and errors; the chatter is in the log file, and on the console with --verbose.
            Assert.DoesNotContain("Wreckyard started", quiet);
            Assert.Contains("Wreckyard started", File.ReadAllText(Path.Combine(dir, "wreckyard.log")));
            Assert.Contains("Wreckyard started", GameProcess.Run($"--headless --frames 1 --verbose --data-dir {dir}").output);

            var log = Path.Combine(dir, "wreckyard.log");
            var previous = Path.Combine(dir, "wreckyard.previous.log");
            // A known text in the previous log shows whether a later start has replaced it.
            File.WriteAllText(previous, "the run before");
            // With the old log gone, the start line found below can only come from the first game.
            File.Delete(log);
            // Without --frames this game does not end by itself after a set count, so it still
            // holds the folder when the second one starts.
            using var first = GameProcess.Start($"--headless --data-dir {dir}");
            // The && binds tighter than the ||, so the log is read only once it exists. ReadShared
            // is needed because the running game keeps the file open for writing.
            Assert.True(GameProcess.WaitFor(() => first.HasExited || File.Exists(log) && GameProcess.ReadShared(log).Contains("Wreckyard started"), 30), "the first game never started");
            var (second, output, _) = GameProcess.Run($"--headless --frames 1 --data-dir {dir}");
            // Read after the second game has ended but before the first is killed, so it shows
            // what the refused start left of the log.
            string firstLog = GameProcess.ReadShared(log);
            // Disposing a Process does not end it, so it is killed before the assertions; a
            // failing one would otherwise leave the game running.
            first.Kill();
            Assert.Equal(3, second);
            Assert.Contains(dir, output);
            // The refused copy leaves the running one's logs as they were.
            Assert.Contains("Wreckyard started", firstLog);
            Assert.Equal("the run before", File.ReadAllText(previous));

            Assert.Equal(2, GameProcess.Run("--mode 7 --level 1").code);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
