/*
 * Runs two-player sessions through GameHarness: co-op in the arena and whirlpool, the head-to-head
 * race, pausing, separate controls, split views, dialogs and the way in from the menu. Most tests
 * begin with StartCoop, which builds a session with Setup, closes the objective dialog and makes
 * the first key press. Results are then read from the shared GamePlayHud and LevelLoader, whose
 * per-player arrays are indexed by player number, 1 or 2. Tests that check storage take a snapshot
 * with FromTheMenu before the session and compare it with Stored afterwards.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>Two players on one screen, on the scenes the real builders make, driven by scripted players.</summary>
public sealed class TwoPlayerTests
{
    /// <summary>
    /// The seats differ in paint and in their part of the keyboard: W and Space act for player one,
    /// the up arrow and right Ctrl for player two.
    /// </summary>
    private static TwoPlayerSessionSetup Setup(TwoPlayerGame game, int level = 1) => new(game, level,
        new TwoPlayerSeat(0, new Color(0.9f, 0.2f, 0.1f, 1f), PlayerInputSource.KeyboardLeft()),
        new TwoPlayerSeat(1, new Color(0.1f, 0.5f, 1f, 1f), PlayerInputSource.KeyboardRight()));

    private static GameObject CarTwo() => LevelLoader.instance!.PlayerCarTwo ?? throw new InvalidOperationException("player two has no car");

    // The window's size and mode are kept by any scene that opens the window: a setting, not progress.
    private static readonly string[] WindowKeys = { DisplaySettings.FullScreenKey, DisplaySettings.WidthKey, DisplaySettings.HeightKey };

    /// <summary>Every stored key with its type and value: what must read the same after a two-player session.</summary>
    private static Dictionary<string, string> Stored()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        // A key whose description is null is still entered, as empty text, so its appearance or
        // loss changes the comparison. Dictionaries are compared by content, so the order of keys
        // does not matter.
        foreach (var key in PlayerPrefs.Store.Snapshot().Keys)
            if (Array.IndexOf(WindowKeys, key) < 0) all[key] = PlayerPrefs.Describe(key) ?? "";
        return all;
    }

    /// <summary>The players come from the menu, where the setup panel is: what is stored by then is what must stay.</summary>
    private static Dictionary<string, string> FromTheMenu(GameHarness game)
    {
        game.LoadScene(Constant.HomeScreen);
        game.Advance(1);
        return Stored();
    }

    /// <summary>
    /// The order matters: CloseObjective asserts that the dialog is up, and FirstPress asserts that
    /// no driving key has been taken yet. The press is W, player one's gas, and it is released
    /// again, so no key is held when a test goes on.
    /// </summary>
    private static void StartCoop(GameHarness game, TwoPlayerGame kind, int level = 1)
    {
        game.StartTwoPlayer(Setup(kind, level));
        CloseObjective(game);
        FirstPress(game);
    }

    /// <summary>
    /// One call has to be enough, since callers read the player's state straight after it without
    /// stepping the game.
    /// </summary>
    private static void Wreck(GameObject car) => car.GetComponent<HealthScript>()!.Damage(10000f, false);

    [Fact]
    public void Two_scripted_players_clear_arena_level_1_together_and_nothing_is_stored_paid_or_reported()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 7 });
        var before = FromTheMenu(game);
        // Counted after the menu has opened, so that only events and ads of the session itself can
        // raise the numbers.
        int eventsBefore = game.Analytics.Events.Count, adsBefore = game.Ads.Shown.Count;
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        var hud = Hud();
        var one = PlayerCar();
        var two = CarTwo();
        // Player two carries a tag of its own, which keeps a search for "Player" answering with
        // player one's car.
        Assert.Equal(TwoPlayerSession.PlayerTwoTag, two.tag);
        Assert.NotSame(one, two);
        Assert.Same(one, GameObject.FindWithTag("Player"));
        // The cars are driven by scripts that write the car inputs. Fixed seeds, one for each
        // driver, are set before play goes on.
        foreach (var (car, seed) in new[] { (one, 7), (two, 8) })
        {
            var driver = car.AddComponent<ScriptedOpponentSeeker>();
            driver.writeCarInputs = true;
            driver.Reseed(seed);
        }

        Assert.True(game.AdvanceUntil(() => Shown(hud.TwoPlayerResults), maxSeconds: 240), "the two players did not clear the level");
        Assert.Equal(GamePlayHud.CoopWonTitle, hud.twoPlayerTitle!.text);
        Assert.False(Shown(hud.LevelComplete));
        // The team's count must be the sum of the two players' own, held at indexes 1 and 2; 3 and
        // 4 hits, for instance, must show as 7.
        Assert.Equal(hud.hits_Nmbr, hud.playerHits[1] + hud.playerHits[2]);
        Assert.True(hud.hits_Nmbr >= 2, $"two opponents were wrecked with {hud.playerHits[1]} and {hud.playerHits[2]} counted hits");
        Assert.Contains(GamePlayHud.HitsLine(hud.playerHits[2]), hud.twoPlayerLines!.text);
        Assert.Equal(GamePlayHud.HitsLine(hud.playerHits[1]), hud.hitsTextOne!.text);
        Assert.Equal(GamePlayHud.HitsLine(hud.playerHits[2]), hud.hitsTextTwo!.text);
        // Six more seconds on the results give a late event or ad the time to show up before the
        // counts are compared.
        game.Advance(6);
        Assert.Equal(eventsBefore, game.Analytics.Events.Count);
        Assert.Equal(adsBefore, game.Ads.Shown.Count);

        game.Click("TwoPlayerHome");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.HomeScreen, maxSeconds: 30));
        Assert.False(TwoPlayerSession.Active);
        // Compared only after going home, so that anything written while leaving the session is
        // caught too.
        Assert.Equal(before, Stored());
    }

    [Fact]
    public void Opponents_ram_the_nearer_player()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        game.Advance(1);
        var opponent = LevelLoader.instance!.levelObject!.GetComponentInChildren<LevelBaseTask>()!.EnemyObject[0]!;
        var driver = opponent.GetComponent<AICarController>()!;
        // The second pass swaps the cars. Player two is the near one first, so an opponent that
        // only knows player one fails at once, and one that keeps its first target fails on the
        // swap.
        foreach (var (near, far) in new[] { (CarTwo(), PlayerCar()), (PlayerCar(), CarTwo()) })
        {
            // The near car stands 8 units in front of the opponent and the far one 60 behind, both
            // raised by one unit above its height. The three steps that follow let the driver
            // choose its target again.
            near.transform.position = opponent.transform.position + opponent.transform.forward * 8f + Vector3.up;
            far.transform.position = opponent.transform.position - opponent.transform.forward * 60f + Vector3.up;
            game.Step(3);
            Assert.Same(near, driver.Player);
        }
    }

    [Fact]
    public void A_wrecked_arena_player_comes_back_while_the_other_drives_and_the_level_fails_when_both_are_down()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        var hud = Hud();
        var loader = LevelLoader.instance!;
        game.Advance(1);

        // Each player is wrecked in turn while the other still has a car, so the level must not
        // end in either pass.
        foreach (int player in new[] { 2, 1 })
        {
            var car = player == 2 ? CarTwo() : PlayerCar();
            Wreck(car);
            Assert.Equal(PlayerState.Respawning, hud.playerStates[player]);
            // A respawn shows as the loader pointing to a different car object, so the wrecked one
            // is kept for comparison. Half a second is allowed beyond the respawn delay.
            Assert.True(game.AdvanceUntil(() => (player == 2 ? loader.PlayerCarTwo : loader.PlayerCar) != car, maxSeconds: LevelResults.RespawnDelay + 0.5), $"player {player} got no fresh car");
            var fresh = player == 2 ? CarTwo() : PlayerCar();
            Assert.Equal(player == 2 ? TwoPlayerSession.PlayerTwoTag : "Player", fresh.tag);
            Assert.Equal(PlayerState.Driving, hud.playerStates[player]);
            Assert.False(hud.Ended);
        }

        // One down and waiting, the other wrecked meanwhile: both are down.
        Wreck(CarTwo());
        // A single step keeps player two inside the respawn delay when player one is wrecked,
        // which leaves nobody driving.
        game.Step(1);
        Wreck(PlayerCar());
        Assert.True(game.AdvanceUntil(() => Shown(hud.TwoPlayerResults), maxSeconds: 5), "no results once both were down");
        Assert.Equal(GamePlayHud.BothDownTitle, hud.twoPlayerTitle!.text);
        Assert.False(Shown(hud.LevelFail));
        // This test does not go through the menu, so the list is expected to be wholly empty
        // rather than unchanged.
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void Whirlpool_players_share_the_spare_cars_and_fail_when_both_are_out()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 4 });
        StartCoop(game, TwoPlayerGame.WhirlpoolCoop);
        var hud = Hud();
        game.Advance(1);
        // Two spare cars for the pair: one each here, then each player is out on the next wreck.
        var expected = new[] { (1, PlayerState.Respawning), (2, PlayerState.Respawning), (1, PlayerState.Out), (2, PlayerState.Out) };
        foreach (var (player, state) in expected)
        {
            Wreck(player == 2 ? CarTwo() : PlayerCar());
            Assert.Equal(state, hud.playerStates[player]);
            // True only for the fourth wreck. After the third, player one is out but player two
            // still drives, so the level must go on.
            bool last = player == 2 && state == PlayerState.Out;
            Assert.Equal(last, hud.Ended);
            // Waiting slightly longer than the respawn delay puts the fresh car in place before
            // the next wreck; otherwise that wreck would hit the old car.
            game.Advance(LevelResults.RespawnDelay + 0.3);
        }
        Assert.True(Shown(hud.TwoPlayerResults));
        Assert.Equal(GamePlayHud.BothDownTitle, hud.twoPlayerTitle!.text);
    }

    [Fact]
    public void A_head_to_head_death_race_has_no_opponents_and_is_won_by_the_faster_player()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5 });
        var before = FromTheMenu(game);
        int eventsBefore = game.Analytics.Events.Count, adsBefore = game.Ads.Shown.Count;
        game.StartTwoPlayer(Setup(TwoPlayerGame.DeathRace));
        var loader = LevelLoader.instance!;
        // Two separate checks: the task's own list, and a search of the scene for a tagged
        // opponent that the list does not hold.
        Assert.Empty(loader.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        game.Advance(2.7);
        var hud = Hud();
        hud.CloseObjectiveDialog();
        FirstPress(game);
        // Player two is the faster: player one's car is held back.
        foreach (var (car, top) in new[] { (PlayerCar(), 55f), (CarTwo(), 125f) })
        {
            var driver = car.AddComponent<ScriptedTrackDriver>();
            driver.writeCarInputs = true;
            driver.topSpeed = top;
            // Turning speed follows top speed, giving 27.5 for player one and 62.5 for player two.
            driver.turnSpeed = top * 0.5f;
        }

        Assert.True(game.AdvanceUntil(() => Shown(hud.TwoPlayerResults), maxSeconds: 400), "the race did not end");
        Assert.Equal(2, hud.winner);
        Assert.Equal("PLAYER 2 WINS!", hud.twoPlayerTitle!.text);
        string lines = hud.twoPlayerLines!.text;
        Assert.Contains("PLAYER 2   " + LevelResults.RaceTimeText(hud.finishTimes[2]), lines);
        Assert.Contains("PLAYER 1   ", lines);
        // A negative time means that the player has not finished. The race may end before player
        // one does, so the times are compared only when both exist, and the results line above is
        // checked only for its label.
        if (hud.finishTimes[1] >= 0f) Assert.True(hud.finishTimes[1] > hud.finishTimes[2]);
        Assert.Equal(eventsBefore, game.Analytics.Events.Count);
        Assert.Equal(adsBefore, game.Ads.Shown.Count);
        Assert.Equal(before, Stored());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Either_players_pause_stops_both_cars(int player)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 6 });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        var hud = Hud();
        game.Advance(1);
        // The pause goes through the player's own action rather than the shared button, so each
        // row proves that this player can stop the game.
        hud.PlayerAction(player, ControlAction.Pause);
        Assert.True(Shown(hud.PauseDialog));
        Assert.Equal(GamePlayHud.PausedTimeScale, Time.timeScale);
        var one = PlayerCar().transform.position;
        var two = CarTwo().transform.position;
        // Gas is set on both cars by hand after the pause, so a car that stays put is held by the
        // pause and not merely idle.
        foreach (var car in new[] { PlayerCar(), CarTwo() }) car.GetComponent<CarController>()!.gasInput = 1f;
        game.Advance(1);
        Assert.InRange((PlayerCar().transform.position - one).magnitude, 0f, 0.01f);
        Assert.InRange((CarTwo().transform.position - two).magnitude, 0f, 0.01f);
        hud.OnResumePressed();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Each_players_keys_drive_only_their_own_car_even_held_together()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 8 });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        game.Advance(1);
        var one = PlayerCar().GetComponent<CarController>()!;
        var two = CarTwo().GetComponent<CarController>()!;
        // One key alone comes first: player two must get gas while player one's stays exactly
        // zero. The up arrow is then left down, so the second half runs with four keys held, two
        // for each player.
        game.KeyDown(KeyCode.UpArrow);
        game.Step(2);
        Assert.True(two.gasInput > 0f, "the right-hand keys drive player two");
        Assert.Equal(0f, one.gasInput);
        game.KeyDown(KeyCode.W);
        game.KeyDown(KeyCode.Space);
        game.KeyDown(KeyCode.RightControl);
        game.Step(2);
        Assert.True(one.gasInput > 0f && one.handbrakeInput > 0f, "player one's keys, held with player two's");
        Assert.True(two.gasInput > 0f && two.handbrakeInput > 0f, "player two's keys, held with player one's");
    }

    [Fact]
    public void A_players_gamepad_going_away_pauses_and_asks_for_it_until_it_is_back()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 9 });
        // A connected pad at rest: sticks centred and the other values zero. The same state is fed
        // again later to bring the pad back.
        var pad = new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 0f, 0u);
        // Fed before the session starts, so the seat finds its pad connected. The pad index 1
        // belongs to player two, whose number in the titles is 2.
        InputFeed.Gamepad(1, pad);
        var setup = Setup(TwoPlayerGame.ArenaCoop) with { PlayerTwo = new TwoPlayerSeat(1, Color.blue, PlayerInputSource.Gamepad(1)) };
        game.StartTwoPlayer(setup);
        CloseObjective(game);
        FirstPress(game);
        var hud = Hud();
        game.Advance(1);
        Assert.False(Shown(hud.PauseDialog));

        InputFeed.Gamepad(1, GamepadState.Disconnected);
        game.Step(2);
        Assert.True(Shown(hud.PauseDialog), "the pad went away and play went on");
        Assert.Equal(GamePlayHud.PausedTimeScale, Time.timeScale);
        var title = hud.PauseDialog!.transform.Find("Panel")!.Find("Title")!.GetComponent<Wreckyard.Engine.UI.Text>()!;
        Assert.Equal(TwoPlayerControls.ReconnectTitle(2), title.text);
        // Pressing resume must not get past a missing pad: two steps later the dialog has to be
        // up.
        hud.OnResumePressed();
        game.Step(2);
        Assert.True(Shown(hud.PauseDialog), "resumed with the pad still away");

        InputFeed.Gamepad(1, pad);
        game.Step(2);
        // With the pad back, a resume press closes the dialog for good, and the title returns to
        // its ordinary wording so that a later pause does not ask for the pad.
        hud.OnResumePressed();
        game.Step(2);
        Assert.False(Shown(hud.PauseDialog));
        Assert.Equal(TwoPlayerControls.PausedTitle, title.text);
    }

    [Fact]
    public void Each_players_cameras_and_radar_keep_to_their_view_as_the_layout_setting_and_the_window_say()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 10, ScreenWidth = 1920, ScreenHeight = 1080 });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        var hud = Hud();
        var views = hud.GetComponent<SplitScreenViews>()!;

        // Gives a layout change two steps to take effect, then checks that each player's main
        // camera and radar use exactly the same rectangle and that the rear-view camera sits inset
        // within it. A part that missed the change would draw over the other player's half.
        void Expect(SplitLayout layout)
        {
            game.Step(2);
            foreach (var (player, car, camera) in new[] { (1, PlayerCar(), views.cameraOne!), (2, CarTwo(), views.cameraTwo!) })
            {
                var view = TwoPlayerSession.ViewRect(player, layout);
                Assert.Equal(view, camera.rect);
                Assert.Equal(view, car.GetComponent<RadarSystem>()!.viewRect);
                var rear = car.GetComponent<HealthScript>()!.BackCameraObject!.GetComponent<Wreckyard.Engine.Rendering.Camera>()!;
                Assert.Equal(SplitScreenViews.Within(view, SplitScreenViews.SplitRearViewInset), rear.rect);
            }
        }

        Expect(SplitLayout.SideBySide);
        game.Resize(1024, 768);
        Expect(SplitLayout.Stacked); // by the window's shape: not wide enough for two side by side
        // The layout button is on the pause dialog, so the game stays paused from here on and the
        // views must follow the setting even then.
        hud.OnPausePressed();
        game.Advance(0.5);
        // Each press switches to the other layout. Two presses end on Stacked, which the window's
        // shape had already given, but now as a stored choice.
        game.Click("PauseLayout");
        Expect(SplitLayout.SideBySide);
        game.Click("PauseLayout");
        Expect(SplitLayout.Stacked);
        Assert.Equal((int)SplitLayout.Stacked, PlayerPrefs.GetInt(TwoPlayerSession.LayoutKey, 0));
        // This is the size that gave SideBySide at the start, so Stacked here can only come from
        // the stored choice.
        game.Resize(1920, 1080);
        Expect(SplitLayout.Stacked); // a choice holds whatever the window's shape
    }

    [Theory]
    [InlineData(1280, 720, "TwoPlayerResults")]
    [InlineData(1024, 600, "TwoPlayerResults")]
    [InlineData(1280, 720, "PauseDialog")]
    [InlineData(1024, 600, "PauseDialog")]
    public void The_two_player_dialogs_are_readable_and_every_button_can_be_pressed(int width, int height, string dialog)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 11, ScreenWidth = width, ScreenHeight = height });
        StartCoop(game, TwoPlayerGame.ArenaCoop);
        var hud = Hud();
        if (dialog == "PauseDialog") hud.OnPausePressed();
        else hud.ShowFailedDialog();
        game.Advance(0.6);
        var shown = game.Find(dialog)!;
        // Font sizes are in canvas units, and multiplying by this factor gives the drawn size in
        // pixels.
        float scale = hud.GetComponent<Canvas>()!.scaleFactor;
        var buttons = new List<string>();
        foreach (var b in shown.GetComponentsInChildren<Wreckyard.Engine.UI.Button>()) buttons.Add(b.name);
        Assert.NotEmpty(buttons);
        foreach (var name in buttons) game.ScreenPointOf(name); // throws, naming why, where a player could not press it
        // Starting j after i compares each pair once and no button with itself: three buttons give
        // three comparisons.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(ScreenRect(game.Find(buttons[i])!).Overlaps(ScreenRect(game.Find(buttons[j])!)), $"'{buttons[i]}' overlaps '{buttons[j]}'");
        var panel = ScreenRect(shown.transform.Find("Panel")!.gameObject);
        foreach (var name in buttons)
        {
            var r = ScreenRect(game.Find(name)!);
            // Half a pixel of slack on each side absorbs rounding from the canvas scale.
            Assert.True(r.xMin >= panel.xMin - 0.5f && r.xMax <= panel.xMax + 0.5f && r.yMin >= panel.yMin - 0.5f && r.yMax <= panel.yMax + 0.5f, $"'{name}' hangs out of {dialog}");
        }
        foreach (var text in shown.GetComponentsInChildren<Wreckyard.Engine.UI.Text>())
        {
            Assert.True(text.preferredHeight <= text.rectTransform.rect.height + 1f, $"'{text.name}' ({text.text}) does not fit its box");
            // A font size of 20 at scale 0.75 is drawn at 15 px and fails, while 24 gives 18 px
            // and passes.
            Assert.True(text.fontSize * scale >= 16f, $"'{text.name}' is drawn at {text.fontSize * scale:0.#} px");
        }
    }

    private static Rect ScreenRect(GameObject go)
    {
        // GetWorldCorners starts at the bottom left and goes clockwise, so corners 0 and 2 are
        // opposite and enough to span an upright rectangle.
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    [Fact]
    public void The_setup_panels_start_brings_both_players_into_the_level_and_home_ends_the_session()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 12 });
        Menus.MenuSteps.Open(game);
        game.Click("Play");
        game.Click("MultiMode");
        game.Click("TwoPlayerStart");
        // The scene's name can match before its cars are built, so the wait also asks for player
        // two's car.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.GameplayScreen && LevelLoader.instance is { PlayerCarTwo: not null }, maxSeconds: 60),
            "START did not bring the two players into the arena");
        // The setup handed over by the panel must be the very object the session runs on, and its
        // choices must reach the level: player one's car in the loader, player two's paint on the
        // material.
        var handed = TwoPlayerLaunch.Last!;
        Assert.Same(handed, TwoPlayerSession.Current);
        Assert.Equal(handed.PlayerOne.Car, LevelLoader.instance!.vehicle);
        Assert.Equal(handed.PlayerTwo.Paint, CarTwo().GetComponent<Wreckyard.Game.Vehicle>()!.vehicleMaterial!.color);
        CloseObjective(game);
        Hud().OnHomePressed();
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.HomeScreen, maxSeconds: 30));
        Assert.False(TwoPlayerSession.Active);
        // A loader that is null or already destroyed counts as having no second car; one that is
        // still alive must have let go of it.
        Assert.Null(LevelLoader.instance is { } loader && loader ? loader.PlayerCarTwo : null);
    }
}
