/*
 * Drives the settings' progress page against a real store on disk: backup and restore, export and
 * import, refused files and recovery from a damaged database. Each test has its own temporary
 * folder, and harnesses started within one test share it, which is how a restart is played.
 * Changes go through a question panel: Yes applies them and the game starts over, No or Escape
 * leaves things as they were. Files to import are handed in through DroppedFiles and picked up on
 * the next step.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>SETTINGS → PROGRESS on the real menu and store: a restore, an export and an import, a refused file, and the recovery of a damaged store.</summary>
public sealed class ProgressTransferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case an empty
    /// store of its own, while repeated Start calls within a case reopen the same one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wy-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException; swallowing it keeps
        // clean-up from failing a test that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // The window's first size, where the rows are tightest.
    private GameHarness Start() => GameHarness.Start(new HarnessOptions { DataDirectory = dir, ScreenWidth = 1280, ScreenHeight = 720 });

    private static void OpenProgress(GameHarness game)
    {
        game.Click("Settings");
        game.Click("SettingTabProgress");
    }

    /// <summary>After a restore or an import the game starts over on the main menu's front panel.</summary>
    private static void AssertStartedOver(GameHarness game)
    {
        // The restart loads the menu again, which takes a few frames, so the checks must not run
        // in the frame of the click.
        game.Step(3);
        Assert.Contains(game.Log, l => l.Contains("The game starts over"));
        Assert.NotNull(MainMenuScript.instance);
        Assert.True(Shown(MainMenuScript.instance!.menuCanvas!.name));
        Assert.False(Shown("Setting"));
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_backup_is_listed_with_what_it_holds_and_restored_after_a_question_keeping_the_progress_before_it()
    {
        using var game = Start();
        PlayerPrefs.SetInt("Coins", 12000);
        PlayerPrefs.SetInt("CarLock3", 1);
        Assert.NotNull(PlayerPrefs.Store.BackUpNow(out _));
        // Changed after the backup, so that 7 stands for the present progress and 12000 for the
        // saved one in all that follows.
        PlayerPrefs.SetInt("Coins", 7);
        Open(game);
        OpenProgress(game);
        // Counted right before the restore, so backups made earlier do not disturb the + 1
        // expected below.
        int before = PlayerPrefs.Store.Backups.Count;

        Assert.Contains("12,000 coins, 6 open levels, 2 cars", TextOf("Backup0"));
        game.Click("BackupRestore0");
        Assert.True(Shown("ProgressQuestion"));
        Assert.Contains("12,000 coins", TextOf("ProgressQuestionText"));
        // Escape is no: the question closes, the settings stay open, nothing changes.
        game.KeyDown(KeyCode.Escape); game.KeyUp(KeyCode.Escape);
        Assert.False(Shown("ProgressQuestion"));
        Assert.True(Shown("Setting"));
        Assert.Equal(7, PlayerPrefs.GetInt("Coins"));

        game.Click("BackupRestore0");
        game.Click("ProgressYes");
        AssertStartedOver(game);
        Assert.Equal((12000, 1), (PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetInt("CarLock3")));
        var backups = PlayerPrefs.Store.Backups;
        // A restore first backs up what it is about to replace. That newest copy is at index 0 and
        // holds the 7 coins, so the restore can itself be undone.
        Assert.Equal(before + 1, backups.Count);
        Assert.Equal(7, PreferenceStore.ReadBackup(backups[0].Path, out _)!.GetInt("Coins"));
    }

    [Fact]
    public void An_export_names_its_full_path_and_a_dropped_export_is_shown_then_imported_whole()
    {
        using var game = Start();
        PlayerPrefs.SetInt("Coins", 5500);
        PlayerPrefs.SetInt(Constant.level, 4);
        PlayerPrefs.SetFloat(SoundSettings.MusicKey, 0.25f);
        Open(game);
        OpenProgress(game);
        game.Click("ProgressExport");
        string said = TextOf("ProgressStatus");
        // Cuts the fixed prefix off the status line to get the path. If the wording changes, the
        // rest is no rooted path and the next assertion shows the whole message.
        string path = said["Exported to ".Length..];
        Assert.True(Path.IsPathRooted(path) && File.Exists(path), said);
        Assert.Equal(Path.Combine(dir, "exports"), Path.GetDirectoryName(path));
        Assert.Contains($"\"version\": \"{GameVersion.Current}\"", File.ReadAllText(path));

        // The import must do more than merge: Coins has to go back to 5500, and Junk, which the
        // export does not hold, has to vanish.
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.SetInt("Junk", 1);
        DroppedFiles.Add(path);
        game.Step();
        // An untouched store is listed with 6 open levels in the restore test; raising one count
        // from 1 to 4 adds 3 and gives 9.
        Assert.Contains("5,500 coins, 9 open levels", TextOf("ProgressQuestionText"));
        game.Click("ProgressYes");
        AssertStartedOver(game);
        Assert.Equal((5500, 4, 0.25f, false), (PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetInt(Constant.level), PlayerPrefs.GetFloat(SoundSettings.MusicKey), PlayerPrefs.HasKey("Junk")));
    }

    /// <summary>
    /// Each row pairs a file with the words its refusal must contain. The first fails on its
    /// version, the next four on one value each, and the last lacks two closing braces, so it
    /// cannot be parsed at all.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{\"game\": \"Wreckyard\", \"version\": \"999.0\", \"values\": {\"Coins\": {\"int\": 100}}}", "later version" },
        { "{\"game\": \"Wreckyard\", \"version\": \"0.1\", \"values\": {\"Coins\": {\"int\": -5}}}", "\"Coins\" holds -5" },
        { "{\"game\": \"Wreckyard\", \"version\": \"0.1\", \"values\": {\"Level\": {\"int\": 999}}}", "\"Level\" holds 999" },
        { "{\"game\": \"Wreckyard\", \"version\": \"0.1\", \"values\": {\"Coins\": {\"string\": \"lots\"}}}", "\"Coins\" holds \"lots\"" },
        { "{\"game\": \"Wreckyard\", \"version\": \"0.1\", \"values\": {\"Volume_Music\": {\"float\": 3}}}", "\"Volume_Music\" holds 3" },
        { "{\"game\": \"Wreckyard\", \"version\": \"0.1\", \"values\": {\"Coins\": {\"int\": 1}", "not readable JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_future_or_out_of_range_file_is_refused_naming_why_and_nothing_changes(string file, string why)
    {
        using var game = Start();
        PlayerPrefs.SetInt("Coins", 321);
        Open(game);
        string path = Path.Combine(dir, "dropped.json");
        File.WriteAllText(path, file);
        int backups = PlayerPrefs.Store.Backups.Count;

        DroppedFiles.Add(path);
        game.Step();

        Assert.Contains("cannot be imported", TextOf("ProgressQuestionText"));
        Assert.Contains(why, TextOf("ProgressQuestionText"));
        // A refused file leaves nothing to agree to, so the panel offers only No.
        Assert.False(Shown("ProgressYes"));
        game.Click("ProgressNo");
        // Two more frames give a restart wrongly set off by the drop time to reach the log before
        // it is checked.
        game.Step(2);
        Assert.Equal(321, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(backups, PlayerPrefs.Store.Backups.Count);
        Assert.DoesNotContain(game.Log, l => l.Contains("The game starts over"));
    }

    [Fact]
    public void A_damaged_store_comes_back_from_its_backup_at_the_next_start_and_the_player_is_told_once()
    {
        using (var game = Start())
        {
            PlayerPrefs.SetInt("Coins", 8000);
            PlayerPrefs.SetInt("CarLock5", 1);
            // The recovery below depends on this copy, so the test stops here if none was made.
            Assert.NotNull(PlayerPrefs.Store.BackUpNow(out _));
        }
        string db = Path.Combine(dir, PreferenceStore.DatabaseFileName);
        // The first harness is disposed by now, so its files can be deleted. The pattern also
        // takes SQLite's -wal and -shm companions, which would otherwise lie beside the new file.
        foreach (var f in Directory.GetFiles(dir, "prefs.db*")) File.Delete(f);
        // What SQLite calls not a database (the rows a damaged file still gives are the store's own tests').
        File.WriteAllText(db, "this is not a database, just some text that happens to be long enough to fill a header page....");

        using (var game = Start())
        {
            Open(game);
            Assert.Equal((8000, 1), (PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetInt("CarLock5")));
            Assert.True(Shown("ProgressQuestion"));
            Assert.Contains("restored from the backup", TextOf("ProgressQuestionText"));
            game.Click("ProgressNo");
        }
        // The damaged file is set aside under a new name, not thrown away. Its -wal and -shm
        // companions match the pattern too and are left out, so exactly one must remain.
        Assert.Single(Directory.GetFiles(dir, "prefs.db.corrupt-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        // The third start finds a sound store, so the notice must not come back.
        using (var game = Start())
        {
            Open(game);
            Assert.False(Shown("ProgressQuestion"));
        }
    }
}
