using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.TwoPlayer;

/// <summary>The two-player setup of the real menu: how MULTIPLAYER opens it, what it offers, and what it keeps.</summary>
public sealed class TwoPlayerSetupTests
{
    private static TwoPlayerSetup OpenSetup(GameHarness game)
    {
        Open(game);
        game.Click("Play");
        game.Click("MultiMode");
        Assert.True(Shown("TwoPlayerSetup"));
        return GameObject.Find("TwoPlayerSetup")!.GetComponent<TwoPlayerSetup>()!;
    }

    /// <summary>Presses a chooser's next button round once more than it has values, and gives what it showed.</summary>
    private static HashSet<T> GoRound<T>(GameHarness game, string button, Func<T> read, int atMost = 20)
    {
        var seen = new HashSet<T> { read() };
        for (int i = 0; i < atMost; i++)
        {
            game.Click(button);
            if (!seen.Add(read())) break;
        }
        return seen;
    }

    private static GamepadState PadHolding(uint buttons) => new(true, Vector2.zero, Vector2.zero, 0f, 0f, buttons);

    [Fact]
    public void Multiplayer_keeps_its_event_and_interstitial_opens_the_setup_and_offers_only_opened_levels_and_owned_cars()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt(GameModes.Arena.ProgressKey, 3);
        PlayerPrefs.SetInt(GameModes.Deadly.ProgressKey, 2);
        PlayerPrefs.SetInt(Constant.CarLockPrefix + 4, 1);
        Open(game);
        game.Click("Play");
        // The PLAY button's interstitial is still taken: a mode card's asks for the next one, which loads.
        game.Click("ArenaMode");
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        game.Advance(1.0);
        int interstitials = game.Ads.Count(Platform.AdFormat.Interstitial);
        game.Click("MultiMode");
        Assert.Contains("Multiplayer_Select", game.Analytics.Events);
        Assert.Equal(interstitials + 1, game.Ads.Count(Platform.AdFormat.Interstitial));
        Assert.True(Shown("TwoPlayerSetup"));
        Assert.False(Shown("ModeSelection"));
        var setup = GameObject.Find("TwoPlayerSetup")!.GetComponent<TwoPlayerSetup>()!;

        // The death race is still locked: only the two co-op games come round.
        Assert.Equal(new[] { TwoPlayerGame.ArenaCoop, TwoPlayerGame.WhirlpoolCoop }, GoRound(game, "TwoPlayerGameNext", () => setup.Game).Order());
        Assert.Equal(TwoPlayerGame.ArenaCoop, setup.Game);
        Assert.Equal(new[] { 1, 2, 3 }, GoRound(game, "TwoPlayerLevelNext", () => setup.Level).Order());
        var owned = Enumerable.Range(0, setup.carNames.Length).Where(c => c == 0 || PlayerPrefs.GetInt(Constant.CarLockPrefix + c, 0) == 1).ToArray();
        Assert.Equal(new[] { 0, 4 }, owned);
        Assert.Equal(owned, GoRound(game, "P1CarNext", () => setup.CarOf(0)).Order());
        Assert.Equal(owned, GoRound(game, "P2CarPrev", () => setup.CarOf(1)).Order());
        Assert.Equal(setup.carNames[setup.CarOf(0)].ToUpperInvariant(), TextOf("P1CarText"));

        game.Click("TwoPlayerGameNext");
        Assert.Equal(TwoPlayerGame.WhirlpoolCoop, setup.Game);
        Assert.Equal(new[] { 1, 2 }, GoRound(game, "TwoPlayerLevelPrev", () => setup.Level).Order());

        // Escape goes back to the mode cards; a death race opened since is offered the next time.
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.True(Shown("ModeSelection"));
        Assert.False(Shown("TwoPlayerSetup"));
        PlayerPrefs.SetInt(GameModes.DeathRace.ProgressKey, 3); // with the arena's 3: the six that open it
        game.Click("MultiMode");
        Assert.Contains(TwoPlayerGame.DeathRace, GoRound(game, "TwoPlayerGameNext", () => setup.Game));
    }

    [Fact]
    public void A_pad_joins_by_its_A_without_pressing_the_focused_button_and_clashing_hands_hold_START()
    {
        using var game = GameHarness.Start();
        var setup = OpenSetup(game);
        Assert.True(Pressable("TwoPlayerStart"));
        Assert.False(Shown("TwoPlayerWarningBox"));

        // Both on the left keys: START waits and says why.
        game.Click("P2InputNext"); // right keys → a gamepad
        game.Click("P2InputNext"); // → left keys
        Assert.Same(PlayerInputSource.KeyboardLeft(), setup.InputOf(1));
        Assert.False(Pressable("TwoPlayerStart"));
        Assert.True(Shown("TwoPlayerWarningBox"));
        Assert.Contains("LEFT KEYS", TextOf("TwoPlayerWarning"));
        setup.StartSession(); // as a key's press of it would
        Assert.Null(TwoPlayerLaunch.Last);

        game.Click("P2InputPrev"); // back to a gamepad, waiting for its A
        Assert.True(setup.IsWaitingForPad(1));
        Assert.Equal("GAMEPAD: PRESS A", TextOf("P2InputText"));
        Assert.False(Pressable("TwoPlayerStart"));

        // The keyboard's focus on a button: the pad's A joins and presses nothing.
        game.KeyDown(KeyCode.Tab);
        game.KeyUp(KeyCode.Tab);
        Assert.True(KeyboardNavigator.HasFocus);
        var before = (setup.Game, setup.Level, setup.CarOf(0), setup.CarOf(1), setup.InputOf(0));
        game.Pad(PadHolding(1u << PlayerInputSource.JoinButton), index: 2);
        game.Pad(PadHolding(0u), index: 2);
        Assert.True(Shown("TwoPlayerSetup"));
        Assert.Equal(before, (setup.Game, setup.Level, setup.CarOf(0), setup.CarOf(1), setup.InputOf(0)));
        Assert.Same(PlayerInputSource.Gamepad(2), setup.InputOf(1));
        Assert.Equal("GAMEPAD 3", TextOf("P2InputText"));
        Assert.True(Pressable("TwoPlayerStart"));

        // The pad leaving while the setup is up asks for its A again.
        game.Pad(GamepadState.Disconnected, index: 2);
        game.Step();
        Assert.True(setup.IsWaitingForPad(1));
        Assert.False(Pressable("TwoPlayerStart"));
    }

    [Fact]
    public void The_choices_are_stored_as_made_come_back_after_a_restart_and_START_hands_them_over()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wy-2p-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                PlayerPrefs.SetInt(GameModes.Deadly.ProgressKey, 3);
                PlayerPrefs.SetInt(Constant.CarLockPrefix + 6, 1);
                var singleBindings = ControlBindings.Actions.Select(a => PlayerPrefs.HasKey(ControlBindings.KeyPrefix + a)).ToArray();
                var setup = OpenSetup(game);
                game.Click("TwoPlayerGameNext"); // the whirlpool
                game.Click("TwoPlayerLevelPrev"); // level 2 of 3
                game.Click("P1CarNext"); // car 6
                game.Click("P1PaintNext"); // the palette's first
                game.Click("P2InputPrev"); // the left keys…
                game.Click("P1InputNext"); // …and player one to the right keys
                Assert.Equal((TwoPlayerGame.WhirlpoolCoop, 2, 6), (setup.Game, setup.Level, setup.CarOf(0)));
                Assert.Equal(TwoPlayerSetup.Palette[0].name, TextOf("P1PaintText"));

                game.Click("TwoPlayerStart");
                var handed = TwoPlayerLaunch.Last;
                Assert.NotNull(handed);
                Assert.Equal((TwoPlayerGame.WhirlpoolCoop, 2, GameModes.Deadly.Id), (handed!.Game, handed.Level, handed.Mode));
                Assert.Equal(new TwoPlayerSeat(6, TwoPlayerSetup.Palette[0].color, PlayerInputSource.KeyboardRight()), handed.PlayerOne);
                Assert.Equal(0, handed.PlayerTwo.Car);
                Assert.Same(PlayerInputSource.KeyboardLeft(), handed.PlayerTwo.Input);
                // Player two wears blue until a paint is chosen.
                Assert.Equal(TwoPlayerSetup.Palette[TwoPlayerSetup.PlayerTwoPaint].color, handed.PlayerTwo.Paint);
                // Nothing of the single-player bindings was written.
                Assert.Equal(singleBindings, ControlBindings.Actions.Select(a => PlayerPrefs.HasKey(ControlBindings.KeyPrefix + a)).ToArray());
            }
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                var setup = OpenSetup(game);
                Assert.Equal((TwoPlayerGame.WhirlpoolCoop, 2, 6, 0), (setup.Game, setup.Level, setup.CarOf(0), setup.CarOf(1)));
                Assert.Equal((PlayerInputSource.KeyboardRight(), PlayerInputSource.KeyboardLeft()), (setup.InputOf(0), setup.InputOf(1)));
                Assert.Equal(TwoPlayerSetup.Palette[0].name, TextOf("P1PaintText"));
                Assert.Equal("BLUE", TextOf("P2PaintText"));
                // "Its own" is the paint the garage stored for the car, else the catalogue's.
                for (int i = TwoPlayerSetup.PlayerTwoPaint; i < TwoPlayerSetup.Palette.Length; i++) game.Click("P2PaintNext");
                Assert.Equal("ITS OWN", TextOf("P2PaintText"));
                Assert.Equal(setup.carPaints[0], setup.Describe().PlayerTwo.Paint);
                CarPaint.Store(0, new Color(0f, 1f, 0f, 1f));
                Assert.Equal(new Color(0f, 1f, 0f, 1f), setup.Describe().PlayerTwo.Paint);

                // A stored pad that is not here waits for its A; a damaged store falls back with a log line.
                PlayerPrefs.SetString(TwoPlayerSetup.InputKeyPrefix + "1", "pad1");
                PlayerPrefs.SetString(TwoPlayerSetup.InputKeyPrefix + "2", "joystick");
                PlayerPrefs.SetInt(TwoPlayerSetup.CarKeyPrefix + "2", 6000);
                PlayerPrefs.SetInt(TwoPlayerSetup.LevelKeyPrefix + (int)TwoPlayerGame.WhirlpoolCoop, 9);
                game.Click("TwoPlayerBack");
                game.Click("MultiMode");
                Assert.True(setup.IsWaitingForPad(0));
                Assert.Same(PlayerInputSource.KeyboardRight(), setup.InputOf(1));
                Assert.Equal((0, 3), (setup.CarOf(1), setup.Level));
                Assert.Contains(game.Log, l => l.Contains("player 2") && l.Contains("joystick"));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
