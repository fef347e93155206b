/*
 * Changes content under a running game and checks what the player then sees. Each test has a
 * temporary overlay folder, and most write altered copies of shipped files there, point
 * ContentSnapshot.Overlay at it once the harness is running, and reload before starting a level.
 * Later changes are picked up by the reload key, by the file watcher or by a direct call to
 * Reload, and show in the HUD, the menu or the log. The overlay and the watch switch are static,
 * so Dispose has to put them back for the tests that follow.
 */
using Wreckyard.Content;
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Content;

/// <summary>Content read again while the game runs (F5, --watch) and a folder laid over the shipped content (--content-dir), on the real scenes.</summary>
public sealed class ContentReloadTests : IDisposable
{
    private readonly string overlay = Path.Combine(Path.GetTempPath(), "wreckyard-overlay-" + Guid.NewGuid().ToString("N"));

    public ContentReloadTests() => Directory.CreateDirectory(Path.Combine(overlay, "levels"));

    public void Dispose()
    {
        // The statics are reset before the level texts are read again, so the texts don't come
        // from the overlay, and the folder is deleted only after that.
        StaticResetRegistry.ResetAll();
        LevelTextFields.LoadAll();
        Directory.Delete(overlay, recursive: true);
    }

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(ContentSnapshot.Shipped, file));

    private void Lay(string file, string text) => File.WriteAllText(Path.Combine(overlay, file), text);

    /// <summary>
    /// The first arena level's shipped objective, used as the search text when a test swaps in
    /// other words.
    /// </summary>
    private static readonly string FirstArenaText = LevelTextFields.Load(GameModes.Arena, ContentSnapshot.Shipped)[0].Objective;

    /// <summary>
    /// Starts from the shipped file each time, not from the overlay's copy. After one change the
    /// copy no longer holds the text to search for, so a second change made there would do nothing.
    /// </summary>
    private void ArenaSays(string objective) => Lay("levels/arena.json", Shipped("levels/arena.json").Replace(FirstArenaText, objective));

    /// <summary>
    /// The key is held for one step so that a frame sees it down, then released so that the next
    /// call is a new press.
    /// </summary>
    private static void PressReload(GameHarness game)
    {
        game.KeyDown(ControlBindings.ContentReloadKey);
        game.Step(1);
        game.KeyUp(ControlBindings.ContentReloadKey);
    }

    /// <summary>
    /// Returns a running game whose first arena level already shows the overlay's words. The caller
    /// must dispose of it.
    /// </summary>
    private GameHarness StartArena(string objective)
    {
        ArenaSays(objective);
        var game = GameHarness.Start();
        ContentSnapshot.Overlay = overlay;
        // Reload returns the error, so null means the content was accepted.
        Assert.Null(ContentSnapshot.Reload());
        game.StartLevel(GameModes.Arena.Id, 1);
        Assert.Equal(objective, Hud().Objective!.text);
        return game;
    }

    [Fact]
    public void F5_in_a_level_restarts_it_with_the_changed_text_and_a_broken_file_shows_its_error_while_play_goes_on()
    {
        using var game = StartArena("Wreck them all");
        var first = Hud();
        ArenaSays("Now wreck them again");
        PressReload(game);
        // A new HUD object shows that the level was started again; new words on the old HUD would
        // not be enough.
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } hud && hud != first && hud.Objective!.text == "Now wreck them again", 30),
            "the level did not start again with the new text");
        Assert.Equal(1, Constant.Selected_Level);

        // A file that cannot be used: the last good content stays, the error is on screen and in the log, the level plays on.
        var playing = Hud();
        // Puts a number where text is required. The file is still valid JSON, so the error has to
        // name the field.
        Lay("levels/arena.json", Shipped("levels/arena.json").Replace($"\"objective\": \"{FirstArenaText}\"", "\"objective\": 5"));
        PressReload(game);
        game.Advance(2);
        const string expected = "levels/arena.json: levels[0].objective: must be text, not 5";
        // The same HUD object means that the level was not restarted.
        Assert.Same(playing, GamePlayHud.gph);
        Assert.True(ContentReloader.instance!.errorBox!.activeInHierarchy, "the error is not on screen");
        Assert.Contains(expected, ContentReloader.instance.errorText!.text);
        Assert.Contains(game.Log, l => l.Contains(expected));
        Assert.Equal("Now wreck them again", LevelTexts.Get(GameModes.Arena.Id, 1)!.Objective);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void F5_in_the_replay_theatre_saves_the_replay_and_the_ended_level_stays_under_it()
    {
        // Inside the overlay, so the replay saved here is deleted with it in Dispose.
        var data = Path.Combine(overlay, "data");
        using var game = GameHarness.Start(new HarnessOptions { DataDirectory = data });
        game.StartLevel(GameModes.Arena.Id, 1);
        CloseObjective(game);
        FirstPress(game);
        game.Advance(3);
        var hud = Hud();
        // Ends the level straight from the HUD, with no need to wreck the opponents first.
        hud.ShowLevelCompleteAfterPickup();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 5));
        game.Click("CompleteReplay");

        PressReload(game);
        game.Advance(1);
        Assert.Same(hud, GamePlayHud.gph);
        Assert.True(hud.theatre is { IsOpen: true }, "the theatre closed");
        Assert.True(hud.theatre!.LastSaved is { } saved && File.Exists(saved), "F5 saved no replay");
        // In the theatre the key saves the replay instead, so no reload may appear in the log.
        Assert.DoesNotContain(game.Log, l => l.Contains("Content: reloaded"));
    }

    [Fact]
    public void With_watch_a_saved_file_restarts_the_level_once_the_folder_is_quiet()
    {
        ArenaSays("Wreck them all");
        using var game = GameHarness.Start();
        ContentSnapshot.Overlay = overlay;
        ContentReloader.watch = true;
        Assert.Null(ContentSnapshot.Reload());
        game.StartLevel(GameModes.Arena.Id, 1);
        var first = Hud();

        // Saved the way editors do: a temporary file, then a rename over the real one.
        var temporary = Path.Combine(overlay, "levels", "arena.json.tmp");
        File.WriteAllText(temporary, Shipped("levels/arena.json").Replace(FirstArenaText, "Watched words"));
        File.Move(temporary, Path.Combine(overlay, "levels", "arena.json"), overwrite: true);

        // The watcher's events come on its own thread, in real time.
        for (int i = 0; i < 2000 && !(GamePlayHud.gph is { } hud && hud != first && hud.Objective!.text == "Watched words"); i++)
        {
            game.Step(1);
            // 2000 rounds of at least 5 ms give the watcher 10 s or more of real time, however
            // fast the game steps.
            Thread.Sleep(5);
        }
        Assert.Equal("Watched words", Hud().Objective!.text);
        // Writing and renaming can raise several file events, yet they must lead to one reload
        // only.
        Assert.Equal(1, game.Log.Count(l => l.Contains("Content: reloaded")));
    }

    [Fact]
    public void A_content_folder_adds_a_level_and_a_broken_car_list_is_said_on_the_menus_screen()
    {
        var deadly = GameModes.Deadly;
        var levels = Shipped($"levels/{deadly.LevelFile}.json");
        int count = ShippedLevels.Count(deadly);
        // Finds the last closing brace before the list's end, which closes the last level. This
        // holds as long as the file's last ] is the one that ends the levels.
        int at = levels.LastIndexOf('}', levels.LastIndexOf(']'));
        // The leading comma joins the entry to the level before it, and doubled braces stand for
        // single ones in an interpolated string. Levels must be numbered without gaps, hence count
        // + 1.
        string extra = $",\n    {{\"level\": {count + 1}, \"objective\": \"An extra level\", \"night\": true, \"waves\": [1], \"opponents\": [[\"0\"]]}}";
        Lay($"levels/{deadly.LevelFile}.json", levels.Insert(at + 1, extra));

        using var game = GameHarness.Start();
        ContentSnapshot.Overlay = overlay;
        Assert.Null(ContentSnapshot.Reload());
        game.StartLevel(deadly.Id, count + 1);
        Assert.Equal("An extra level", Hud().Objective!.text);
        Assert.DoesNotContain(game.Log, l => l.Contains("can't be played"));

        Lay("cars.json", "{ \"cars\": [ ] }");
        // The check refuses the empty car list and returns its error, which is why the menu has to
        // be made to read the folder directly below.
        Assert.StartsWith("cars.json: cars: must have at least 1 entry", ContentSnapshot.Reload()!.Message);
        // Read past the check (a file changed after it): the menu opens without its garage and says why.
        ContentFiles.Override = overlay;
        game.LoadScene(Constant.HomeScreen);
        game.Step(3);
        var notice = MainMenuScript.instance!.notice!;
        Assert.True(notice.gameObject.activeInHierarchy || notice.transform.parent!.gameObject.activeInHierarchy);
        Assert.Contains("cars.json", notice.text);
    }
}
