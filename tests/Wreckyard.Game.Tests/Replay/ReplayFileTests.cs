/*
 * Saves replays to disk and opens them again. The first test runs two game sessions over one data
 * folder: the first plays and saves a run, the second, started with another seed, finds the file
 * in the menu's list, opens it and compares the bodies with the poses that ReplayRun kept in
 * memory. The second test builds a recording by hand, encodes it and writes altered copies beside
 * the intact one, then follows each through the list, the labels, the log and the bytes on disk.
 */
using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Ten hex digits of a new GUID give each call its own folder, so saves from other tests or
    /// earlier runs don't turn up in the list, where the tests count entries exactly.
    /// </summary>
    private static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wy-replay-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_saved_replay_opens_after_a_restart_with_every_body_where_it_was_and_leaves_for_the_menu()
    {
        const int seed = 7;
        var dir = TempFolder();
        var run = new ReplayRun();
        string path;
        using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir, Seed = seed }))
        {
            // The paint is stored under the selected car's key before the level begins, so the run
            // is driven in this colour and the second session can look for it.
            Engine.Storage.PlayerPrefs.SetString(CarPaint.Key(Engine.Storage.PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0)), "#12AB34");
            ReplayRun.Begin(game, 0, 1, seed);
            // Six samples over 20 s, so the live poses are read about every 3.33 s.
            run.Play(game, 20, 6);
            var hud = Hud();
            hud.ShowLevelCompleteAfterPickup();
            Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 5));
            game.Click("CompleteReplay");
            game.Click("ReplaySave");
            path = hud.theatre!.LastSaved!;
            Assert.True(File.Exists(path), "no file saved: " + path);
            // Saving must leave no temporary file beside the finished one.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        }

        // The first game is disposed by now, so what this session knows of the run comes from the
        // shared folder. The new seed keeps a level that merely plays out again from passing for
        // the saved one.
        using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir, Seed = 99 }))
        {
            Menus.MenuSteps.Open(game);
            var listing = Assert.Single(ReplayFile.List());
            Assert.Null(listing.Problem);
            Assert.Equal((0, 1, GameVersion.Current), (listing.Header!.Mode, listing.Header.Level, listing.Header.GameVersion));
            Assert.True(listing.Header.Seconds > 20f);

            CarPaint.Store(listing.Header.Car, new Color(1f, 0f, 0f, 1f)); // painted again since
            game.Click("Replays");
            Assert.StartsWith(listing.Name.ToUpperInvariant() + " · ARENA LEVEL 1 · ", game.Find("ReplayLabel0")!.GetComponent<Engine.UI.Text>()!.text);
            Assert.Null(game.Find("ReplayRow1"));
            game.Click("ReplayOpen0");
            // Opening has to load the level first, hence the wait of up to 60 s and the
            // null-tolerant look at the HUD.
            Assert.True(game.AdvanceUntil(() => GamePlayHud.gph?.theatre is { IsOpen: true }, 60), "the saved replay did not open in its level");
            var theatre = Hud().theatre!;
            Assert.Equal(path, theatre.SavedPath);
            // The level's own recorder must hold no steps here: the poses checked below come from
            // the file and not from a fresh recording.
            Assert.Equal(0, ReplayRecorder.current!.Recording.StepCount);
            // The stored paint is red by now, so this colour can only be the one saved with the
            // replay.
            Assert.Equal("#12AB34", CarPaint.ToHex(LevelLoader.instance!.PlayerCar!.GetComponent<Wreckyard.Game.Vehicle>()!.vehicleMaterial!.color));
            run.Check("after a restart", (step, body) =>
            {
                theatre.Seek(step);
                var actor = theatre.Actors[body];
                // A body missing from the level fails here by number and description, with the
                // log's "left out" lines added to show the reason.
                Assert.True(actor is not null, $"body {body} ({ReplayRecorder.current.Recording.BodyInfo(body)}) is not found: " + string.Join(" | ", game.Log.Where(l => l.Contains("left out"))));
                var t = actor!.transform;
                return (t.position, t.rotation);
            });

            game.KeyDown(KeyCode.Escape);
            game.KeyUp(KeyCode.Escape);
            Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.HomeScreen, 30), "leaving the saved replay did not go back to the menu");
        }
    }

    [Fact]
    public void Damaged_cut_short_other_version_and_foreign_files_each_say_so_in_one_line_and_stay_as_they_were()
    {
        using var game = GameHarness.Start(new HarnessOptions { DataDirectory = TempFolder() });
        var recording = new ReplayRecording(bytes: 1 << 16, steps: 1000);
        int body = recording.AddBody(new ReplayBodyInfo("Car", true, 4, "0/1"));
        var frame = new ReplayFrame(ReplayRecording.MaxBodies);
        // Each step moves the body 0.2 along x and turns it 1° about y, so neighbouring steps
        // differ: step 150 is at x = 30, turned 150°.
        for (int s = 0; s < 300; s++)
        {
            frame.SetPose(body, new Vector3(s * 0.2f, 0.5f, 3f), Quaternion.Euler(0f, s, 0f));
            frame.bodies[body].flags = ReplayFrame.ShownFlag;
            recording.Append(frame);
        }
        var header = new ReplayHeader(0, 3, 2, "#FF8800", 5, GameVersion.Current, new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local), recording.StepCount, 0.02f);
        var good = ReplayFile.Encode(header, recording);

        var folder = ReplayFile.FolderPath;
        Directory.CreateDirectory(folder);
        var damaged = (byte[])good.Clone();
        // XOR with a non-zero value is sure to change the byte, while the length stays the same,
        // so this copy can't be told from the good one by its size.
        damaged[^20] ^= 0x5a;
        var newer = (byte[])good.Clone();
        newer[8] = 2;
        var cases = new (string name, byte[] bytes, string says)[]
        {
            ("damaged", damaged, "is damaged"),
            ("cut", good[..(good.Length / 2)], "is cut short"),
            ("newer", newer, "another version of the game"),
            ("foreign", "just some text"u8.ToArray(), "is not a replay"),
        };
        foreach (var c in cases) File.WriteAllBytes(Path.Combine(folder, c.name + ReplayFile.Extension), c.bytes);
        File.WriteAllBytes(Path.Combine(folder, "good" + ReplayFile.Extension), good);

        Menus.MenuSteps.Open(game);
        game.Click("Replays");
        var listed = ReplayFile.List();
        Assert.Equal(cases.Length + 1, listed.Count);
        // Labels are gathered by row number and later searched by text, so the order in which the
        // list shows the files doesn't matter.
        var labels = Enumerable.Range(0, listed.Count).Select(i => game.Find("ReplayLabel" + i)!.GetComponent<Engine.UI.Text>()!.text).ToList();
        foreach (var (name, bytes, says) in cases)
        {
            var entry = listed.Single(l => l.Name == name);
            Assert.Null(entry.Header);
            Assert.Contains(says, entry.Problem);
            Assert.Contains(name + ReplayFile.Extension, entry.Problem);
            Assert.DoesNotContain('\n', entry.Problem!);
            Assert.Contains(entry.Problem, labels);
            // Starting the file directly must refuse it with the same text that the list gives,
            // and the log must carry that text too.
            Assert.False(ReplayTheatre.StartSaved(entry.Path, out var problem));
            Assert.Equal(entry.Problem, problem);
            Assert.Contains(game.Log, l => l.Contains(entry.Problem!, StringComparison.Ordinal));
            Assert.Equal(bytes, File.ReadAllBytes(entry.Path));
        }

        var back = new ReplayRecording(bytes: 1 << 16, steps: 1000);
        var read = ReplayFile.Read(listed.Single(l => l.Name == "good").Path, back);
        // Record equality compares the remaining fields in one go. The date is copied over first
        // and checked by itself below, so a wrong date fails on its own line.
        Assert.Equal(header with { Date = read.Date }, read);
        Assert.Equal(header.Date, read.Date);
        Assert.Equal(recording.StepCount, back.StepCount);
        var a = new ReplayFrame(ReplayRecording.MaxBodies);
        var b = new ReplayFrame(ReplayRecording.MaxBodies);
        // The first two steps, the middle and the last of the 300, numbered 0 to 299.
        foreach (int s in new[] { 0, 1, 150, 299 })
        {
            recording.Read(s, a);
            back.Read(s, b);
            // The poses must match exactly, without a tolerance: both sides are read from a
            // recording, so any rounding done on appending is already in each.
            Assert.Equal(a.bodies[body], b.bodies[body]);
        }
    }
}
