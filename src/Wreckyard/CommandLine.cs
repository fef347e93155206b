/*
 * Turns the argument array into a HostOptions, or into a UsageException whose message tells the
 * player what was wrong. Parse walks the arguments once from left to right, letting small helpers
 * read and check each option's value and move the shared index past it, then tests the options
 * against each other. A null result means the arguments ask for a one-off request, which the
 * caller settles by passing the same array to RequestOf. The help text comes from a separate
 * table, so that table and the parser's switch have to be changed together.
 */
using System.Globalization;
using Wreckyard.Engine.Hosting;

namespace Wreckyard;

/// <summary>The command line: every option, its help line, and clear errors for bad values.</summary>
public static class CommandLine
{
    /// <summary>
    /// The message reaches the player as it stands, after a program-name prefix, and the run ends
    /// with exit code 2, so each throw has to read as a complete explanation.
    /// </summary>
    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    /// <summary>
    /// An empty value string marks a plain flag; anything else is the placeholder printed after the
    /// option's name. The car range comes from carCount, the same number Parse checks --car
    /// against.
    /// </summary>
    private static (string option, string value, string help)[] Options(int carCount) => new[]
    {
        ("--headless", "", "run without a window: nothing is drawn or heard (for tests and servers)"),
        ("--data-dir", "DIR", "keep progress, logs and analytics in DIR instead of the per-user data folder"),
        ("--scene", "NAME", "start in the named scene instead of the main menu (e.g. RenderDemo, DriveTest)"),
        ("--mode", "N", "start straight in a level of mode N (" + Wreckyard.Game.GameModes.Listing() + ")"),
        ("--level", "N", "the level to start with --mode (from 1)"),
        ("--car", "N", $"the car to drive in that level, for this run only, owned or not ({CarRange(carCount)}); default: the stored choice"),
        ("--frames", "N", "stop after N frames"),
        ("--screenshot", "FILE", "with --frames: write a PNG of the last frame to FILE, then exit"),
        ("--import", "FILE", "offer FILE (a progress export) for import when the menu opens: it shows what the file holds and asks first"),
        ("--device-memory", "MB", "pretend the machine has this much memory (tests the low-end path)"),
        ("--seed", "N", "seed every random draw of the game with N, for a repeatable run"),
        ("--no-ads", "", "keep every ad call and event but show no ad card; rewarded ads pay at once"),
        ("--autoplay", "", "the game plays itself: a median scripted player drives the player's car and closes the objective dialog"),
        ("--no-vsync", "", "draw as fast as possible: no vsync and no frame cap; headless, no waiting between frames (for benchmarks)"),
        ("--stats", "", "at exit, print the figures of play (from the first driving input to the end): frame time (median, p95, max), fixed step, allocations per frame; the scene switches' frames apart; the peak working set"),
        ("--verbose", "", "show every log line on the console, not only warnings and errors"),
        ("--content-dir", "DIR", "lay the content files of DIR over the shipped ones (a new level, track, car or paint; same layout as content/)"),
        ("--watch", "", "reload the content whenever one of its files changes, and start the level in play again (F5 in a level does it at once)"),
        ("--two-player", "", "with --mode 0, 1 or 2 and --level: two players on one screen (arena or whirlpool co-op, death race head to head); player one on the left keys in the --car car, player two on the right keys in the next car"),
        ("--split", "side|stacked", "with --two-player: the views side by side or one above the other (default: side by side on a wide window)"),
        ("--version", "", "print the game's version and exit"),
        ("--install-desktop-entry", "", "Linux: put the game (this copy, where it is now) into the application menu, with its icon, and exit"),
        ("--uninstall-desktop-entry", "", "Linux: take the game out of the application menu again and exit"),
        ("--help", "", "show this list and exit"),
    };

    /// <summary>What the exit codes mean, as the help and the README list them.</summary>
    public const string ExitCodes = "Exit codes: 0 done, 1 no window could open (no display, or none answering), 2 bad command line, "
        + "3 another game is using the data folder, 4 the data folder cannot be used (a file, read-only, cannot be created, or no home folder can be found at all), "
        + "5 the desktop entry could not be written or removed.";

    /// <summary>
    /// Cars are numbered from 0, so a catalogue of 12 gives "0-11". A count of 0 has no range to
    /// print, so words take its place.
    /// </summary>
    private static string CarRange(int carCount) => carCount > 0 ? $"0-{carCount - 1}" : "a number of the car list";

    /// <param name="carCount">How many cars the catalogue holds (0 when it cannot be read).</param>
    public static string HelpText(int carCount)
    {
        var lines = new List<string>
        {
            "Wreckyard — a car-combat game.",
            "",
            "usage: wreckyard [options]",
            "",
        };
        // The option and its placeholder are padded to 22 columns. A longer one, such as the 25
        // characters of --uninstall-desktop-entry, is not cut but pushes its help text to the
        // right.
        foreach (var (option, value, help) in Options(carCount))
            lines.Add($"  {(option + (value.Length > 0 ? " " + value : "")),-22} {help}");
        lines.Add("");
        lines.Add(ExitCodes);
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The line <c>--version</c> prints.</summary>
    public static string VersionText => $"Wreckyard {Wreckyard.Engine.GameVersion.Current}";

    /// <summary>A start that does one thing and exits instead of playing.</summary>
    public enum Request { Help, Version, InstallDesktopEntry, UninstallDesktopEntry }

    /// <summary>What a command line that Parse gave null for asks: the first such option on it.</summary>
    public static Request RequestOf(string[] args)
    {
        // Order decides: "--version --help" prints the version, "--help --version" the help.
        foreach (var a in args)
            switch (a)
            {
                case "--version": return Request.Version;
                case "--install-desktop-entry": return Request.InstallDesktopEntry;
                case "--uninstall-desktop-entry": return Request.UninstallDesktopEntry;
                case "--help" or "-h": return Request.Help;
            }
        // A fallback for arguments that hold none of these options; Parse returns null only after
        // meeting one of them.
        return Request.Help;
    }

    /// <summary>Parses the arguments; null means the command line asks for one thing instead of a game (see <see cref="RequestOf"/>).</summary>
    /// <param name="carCount">How many cars the catalogue holds, the range of --car (0 when it cannot be read: any car number passes here).</param>
    public static HostOptions? Parse(string[] args, int carCount)
    {
        var o = new HostOptions();
        // The helpers take i by reference and leave it on the value they consumed, so this loop's
        // own step lands on the next option.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Returns at once, so later arguments and the combination checks are skipped:
                // "--version --bogus" gives null, while "--bogus --version" throws at the first
                // argument.
                case "--help" or "-h" or "--version" or "--install-desktop-entry" or "--uninstall-desktop-entry": return null;
                case "--headless": o.Headless = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--autoplay": o.AutoPlay = true; break;
                case "--no-vsync": o.VSync = false; o.FrameCap = 0; break;
                case "--stats": o.Stats = true; break;
                case "--verbose": o.Verbose = true; break;
                // The folder need not exist here, unlike the one for --content-dir; only a blank
                // name is refused.
                case "--data-dir": o.DataDirectory = Name(args, ref i, "a folder"); break;
                case "--content-dir": o.ContentDirectory = ExistingFolder(args, ref i); break;
                case "--watch": o.WatchContent = true; break;
                case "--two-player": o.TwoPlayer = true; break;
                case "--split": o.Split = Choice(args, ref i, "side", "stacked"); break;
                case "--scene": o.StartScene = Value(args, ref i); break;
                case "--screenshot": o.ScreenshotPath = Name(args, ref i, "a file"); break;
                case "--import": o.ImportPath = Name(args, ref i, "a file"); break;
                case "--mode": o.Mode = Int(args, ref i, 0, Wreckyard.Game.GameModes.All.Count - 1); break;
                case "--level": o.Level = Int(args, ref i, 1, 999); break;
                // With an unreadable catalogue the ceiling is 999, which lets the run go on
                // without a real range to check.
                case "--car": o.Car = Int(args, ref i, 0, carCount > 0 ? carCount - 1 : 999); break;
                case "--frames": o.Frames = Int(args, ref i, 1, int.MaxValue); break;
                case "--device-memory": o.DeviceMemoryMb = Int(args, ref i, 1, int.MaxValue); break;
                case "--seed": o.Seed = Int(args, ref i, int.MinValue, int.MaxValue); break;
                default: throw new UsageException($"unknown option '{a}' (see --help)");
            }
        }
        // True when exactly one of the two is missing. These checks wait for the end of the loop
        // so that options may come in any order, and the ones below can test Mode alone, knowing
        // Level came with it.
        if (o.Mode is null != o.Level is null) throw new UsageException("--mode and --level go together");
        if (o.Mode is not null && o.StartScene is not null) throw new UsageException("give either --scene or --mode/--level, not both");
        if (o.Car is not null && o.Mode is null) throw new UsageException("--car needs --mode and --level");
        // --frames accepts nothing below 1, so a 0 here means it was not given.
        if (o.ScreenshotPath is not null && o.Frames == 0) throw new UsageException("--screenshot needs --frames N");
        if (o.ImportPath is not null && (o.Mode is not null || o.StartScene is not null)) throw new UsageException("--import opens the menu: give it without --scene or --mode/--level");
        // A missing mode is null, which fails this pattern too, so --two-player on its own is
        // refused as well as mode 3.
        if (o.TwoPlayer && o.Mode is not (0 or 1 or 2)) throw new UsageException("--two-player needs --mode 0, 1 or 2 and --level");
        if (o.Split is not null && !o.TwoPlayer) throw new UsageException("--split goes with --two-player");
        return o;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "stacked" passes, "Stacked" is refused with the list
    /// of choices.
    /// </summary>
    private static string Choice(string[] args, ref int i, params string[] choices)
    {
        // Kept before Value moves i on; afterwards args[i] is the value and the error would name
        // the wrong thing.
        string option = args[i];
        string text = Value(args, ref i);
        if (Array.IndexOf(choices, text) < 0) throw new UsageException($"{option} takes {string.Join(" or ", choices)}, not '{text}'");
        return text;
    }

    private static string Value(string[] args, ref int i)
    {
        // A following word that starts with two dashes counts as the next option, so "--level
        // --car 2" reports that --level needs a value. A single dash passes, which is what lets
        // "--seed -5" work.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>A file or folder name: an empty one is a bad command line, not a path to fail on later.</summary>
    private static string Name(string[] args, ref int i, string what)
    {
        string option = args[i];
        string name = Value(args, ref i);
        if (string.IsNullOrWhiteSpace(name)) throw new UsageException($"{option} needs {what}, not an empty name");
        return name;
    }

    /// <summary>
    /// Adds an existence check to Name and returns a full path, so the result no longer depends on
    /// the working directory.
    /// </summary>
    private static string ExistingFolder(string[] args, ref int i)
    {
        string option = args[i];
        string folder = Name(args, ref i, "a folder");
        if (!Directory.Exists(folder)) throw new UsageException($"{option}: there is no folder '{folder}'");
        return Path.GetFullPath(folder);
    }

    /// <summary>
    /// Both bounds are inclusive. Text that is no number and a number out of range get different
    /// messages.
    /// </summary>
    private static int Int(string[] args, ref int i, int min, int max)
    {
        string option = args[i];
        string text = Value(args, ref i);
        // The invariant culture makes the sign read alike on every machine. Surrounding spaces and
        // a leading sign are accepted, decimals and thousands separators are not. A number too big
        // for an int, such as 3000000000, fails here rather than at the range check.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new UsageException($"{option} takes a whole number, not '{text}'");
        if (v < min || v > max)
            throw new UsageException($"{option} must be between {min} and {max}, not {v}");
        return v;
    }
}
