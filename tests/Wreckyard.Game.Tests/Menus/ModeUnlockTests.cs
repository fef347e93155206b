/*
 * Checks how stored level counts decide which mode cards can be pressed, and how the menu shows a
 * lock, its opening and its message. The tests write PlayerPrefs or static flags after the harness
 * starts and before Open loads the menu, then click Play and move the game clock on. Several waits
 * are chosen around the lock's timing: its picture sequence is running at 2.1 seconds and done by
 * 3.1. The last two tests cover returning to the menu with Constant.Isnext set and the switching
 * of episode panels.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>Which modes the menu opens, by the sums of unlocked levels, and the lock's one-time opening.</summary>
public sealed class ModeUnlockTests
{
    /// <summary>
    /// Each mode has a row one below its sum and a row exactly on it, which pins the comparison as
    /// "at least". The stunt race count enters only the free style sum: raising S from 1 to 3 moves
    /// that sum from 10 to 12 and opens nothing else.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool, bool> Sums => new()
    {
        // A, D, R, S → death race (A+R ≥ 6), stunt race (A+D+R ≥ 9), free style (A+D+S+R ≥ 12) open
        { 1, 1, 1, 1, false, false, false }, // a fresh install
        { 4, 1, 1, 1, false, false, false }, // 5
        { 5, 1, 1, 1, true, false, false },  // 6
        { 5, 2, 1, 1, true, false, false },  // 8
        { 5, 3, 1, 1, true, true, false },   // 9
        { 5, 3, 1, 2, true, true, false },   // 11
        { 5, 3, 1, 3, true, true, true },    // 12
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Play_opens_each_mode_once_its_sum_is_reached_and_only_then(int a, int d, int r, int s, bool deathRace, bool stuntRace, bool freeStyle)
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", a);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", d);
        PlayerPrefs.SetInt("deathraceUnlockedLevels", r);
        PlayerPrefs.SetInt("stuntraceUnlockedLevels", s);
        var menu = Open(game);

        game.Click("Play");
        // Newly earned cards turn pressable only after the lock's opening, so the wait outlasts
        // it; checking right after Play would find them still shut.
        game.Advance(3.2);

        Assert.Equal((deathRace, stuntRace, freeStyle), (Pressable("DeathRaceMode"), Pressable("StuntRaceMode"), Pressable("FreeStyleMode")));
        // The overlays must be the exact opposite of the pressable cards, so no card is left both
        // open and covered, or shut with no lock on it.
        Assert.Equal((!deathRace, !stuntRace, !freeStyle), (Shown(menu.deathraceLocked), Shown(menu.stuntraceLocked), Shown(menu.FreeStyleLocked)));
        // The death race entry checks only its visible flag, because its unlocked flag is 1 in
        // every row and is asserted separately below.
        Assert.Equal((deathRace, stuntRace, freeStyle), (
            PlayerPrefs.GetInt("DeathRaceModeUnlockingVisible", 0) == 1,
            PlayerPrefs.GetInt("StuntRaceUnlocked", 0) == 1 && PlayerPrefs.GetInt("StuntRaceModeUnlockingVisible", 0) == 1,
            PlayerPrefs.GetInt("FreeStyleUnlocked", 0) == 1 && PlayerPrefs.GetInt("FreeStyleModeUnlockingVisible", 0) == 1));
        // Death race is stored open at every menu start; the mud race waits for its day.
        Assert.Equal(1, PlayerPrefs.GetInt("DeathRaceUnlocked", 0));
        Assert.False(Pressable("MudRaceMode"));
        Assert.True(Pressable("ArenaMode"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void A_locked_mode_card_keeps_its_name_in_the_clear(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        var menu = Open(game);
        game.Click("Play");
        var overlays = new[] { menu.deathraceLocked, menu.stuntraceLocked, menu.mudRaceLocked, menu.FreeStyleLocked };
        // Keeps the loop from passing on nothing: with no level counts stored, at least one lock
        // must be up.
        Assert.Contains(overlays, o => Shown(o));
        foreach (var overlay in overlays.Where(o => Shown(o)))
        {
            // The overlay hangs under its card, so the card's Title is found through the overlay's
            // parent.
            var name = overlay!.transform.parent!.Find("Title")!;
            Assert.False(Box(overlay.transform).Overlaps(Box(name)), $"the lock covers '{name.GetComponent<Wreckyard.Engine.UI.Text>()!.text}' at {width}x{height}");
            foreach (var part in new[] { "Lock", "LockHint", "LockFooter" })
                Assert.True(Inside(Box(overlay.transform.Find(part)!), Box(overlay.transform)), $"{part} hangs out of its lock at {width}x{height}");
            Assert.False(Box(overlay.transform.Find("Lock")!).Overlaps(Box(overlay.transform.Find("LockFooter")!)));
        }
    }

    private static Rect Box(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Half a pixel of slack on each side: an inner edge at 100.4 against an outer one at 100 still
    /// counts as inside, 100.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Fact]
    public void The_lock_opens_with_its_animation_on_the_first_visit_and_at_once_on_later_ones()
    {
        using var game = GameHarness.Start();
        // With the unset counts standing at 1, as on a fresh install, death race has 5 + 1 = 6 and
        // stunt race 5 + 3 + 1 = 9, both exactly on their thresholds.
        PlayerPrefs.SetInt("Level", 5);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", 3);
        var menu = Open(game);

        game.Click("Play");
        // Death race: its overlay goes at once (it is stored open), its card turns pressable only when the lock has opened.
        // Stunt race: the overlay stays until then.
        Assert.False(Shown(menu.deathraceLocked));
        Assert.True(Shown(menu.stuntraceLocked));
        Assert.False(Pressable("StuntRaceMode"));
        var stuntLock = menu.stuntraceLocked!.transform.GetChild(0).GetComponent<SpriteAnimation>()!;
        // Just past the two seconds the lock rests before its pictures start, so the sequence is
        // running while the card is still shut.
        game.Advance(2.1);
        Assert.True(stuntLock.enabled, "the lock's picture sequence did not start after 2 s");
        Assert.False(Pressable("StuntRaceMode"));
        game.Advance(1.0);
        Assert.True(Pressable("StuntRaceMode"));
        Assert.True(Pressable("DeathRaceMode"));
        // The counter reaching the number of sprites shows that the sequence ran through to its
        // end and was not cut short.
        Assert.Equal(stuntLock.sprites.Count, stuntLock.counter);

        // The next visit opens both at once and plays no lock.
        game.LoadScene("MainMenu");
        game.Step();
        // The reload made a new controller, so the old menu reference must be replaced before its
        // overlays are read.
        menu = MainMenuScript.instance!;
        game.Click("Play");
        Assert.True(Pressable("StuntRaceMode") && Pressable("DeathRaceMode"));
        Assert.False(Shown(menu.stuntraceLocked));
        // As long as a whole first opening takes, so a sequence that started late would have been
        // noticed.
        game.Advance(3.2);
        Assert.False(menu.stuntraceLocked!.transform.GetChild(0).GetComponent<SpriteAnimation>()!.enabled);
    }

    [Fact]
    public void A_locked_card_flashes_its_message_for_three_seconds()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        game.Click("Play");
        menu.FreeStylemessage(); // the overlay's press (modes not in the game yet are covered by "coming soon")
        game.Step();
        Assert.True(Shown(menu.freestylemassege));
        // 2.8 and then 0.3 seconds bracket the three seconds: still up just before, gone just
        // after.
        game.Advance(2.8);
        Assert.True(Shown(menu.freestylemassege));
        game.Advance(0.3);
        Assert.False(Shown(menu.freestylemassege));
    }

    [Fact]
    public void Coming_back_by_next_opens_mode_selection_without_an_interstitial_and_stores_the_first_car_before_the_first_frame()
    {
        using var game = GameHarness.Start();
        // A static flag, not a stored preference. It is set before Open because the menu acts on
        // it while starting; going back to the front panel clears it.
        Constant.Isnext = true;
        var menu = Open(game);
        Assert.Equal(1, PlayerPrefs.GetInt("CarLock0", 0));
        Assert.True(Shown(menu.ModeSelection));
        Assert.False(Shown(menu.menuCanvas));
        Assert.Equal(0, game.Ads.Count(Platform.AdFormat.Interstitial));
        // The event is logged although nobody clicked Play: coming back by next counts as a press
        // of it.
        Assert.Contains("PlayBTN", game.Analytics.Events);

        // Back to the front panel clears it, so the next Play shows the interstitial.
        game.Click("ModesBack");
        Assert.False(Constant.Isnext);
        game.Click("Play");
        // The count runs from the start of the harness, so 1 means that this Play showed the only
        // interstitial.
        Assert.Equal(1, game.Ads.Count(Platform.AdFormat.Interstitial));
    }

    [Fact]
    public void Level_selection_shows_the_panel_of_the_index_and_an_index_out_of_range_hides_them_all()
    {
        using var game = GameHarness.Start();
        var menu = Open(game);
        // Comparing with six values also fixes the number of episodes at six, which makes 6 the
        // first index past the end.
        menu.LevelSelectionManager(1);
        Assert.Equal(new[] { false, true, false, false, false, false }, menu.episodes.Select(e => e!.activeSelf));
        // Panel 1 is still up from the call before, so an index out of range must actively hide it
        // and not just return.
        menu.LevelSelectionManager(6);
        Assert.All(menu.episodes, e => Assert.False(e!.activeSelf));
        menu.LevelSelectionManager(-1);
        Assert.All(menu.episodes, e => Assert.False(e!.activeSelf));
    }
}
