/*
 * Drives the settings' controls page through a game harness and then checks the bindings in the
 * page's labels, in ControlBindings, in PlayerPrefs and in a running level. The tests share a
 * short path: OpenControls reaches the page, Rebind or a gamepad state fed to InputFeed answers a
 * capture, and Label reads back what the button says. Input states and preferences belong to the
 * running game, so each test starts its own harness and disposes of it. The restart test runs two
 * harnesses one after the other on a single data directory.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The controls page of the real menu's settings, and what its bindings do in a level.</summary>
public sealed class SettingsControlsTests
{
    /// <summary>
    /// The closing assertion makes a failed navigation show up here, rather than later as a missing
    /// button or a wrong label.
    /// </summary>
    private static void OpenControls(GameHarness game)
    {
        Open(game);
        game.Click("Settings");
        game.Click("SettingTabControls");
        Assert.True(Shown("ControlsPage"));
    }

    private static string Label(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Down and up both go through the harness, so the key is not left held for the steps that
    /// follow.
    /// </summary>
    private static void Tap(GameHarness game, KeyCode key)
    {
        game.KeyDown(key);
        game.KeyUp(key);
    }

    /// <summary>
    /// The label has to read "PRESS" before the key is sent, which proves that the click started a
    /// capture. The outcome is left unchecked because it varies: a free key is bound at once, while
    /// a taken one opens the swap question.
    /// </summary>
    private static void Rebind(GameHarness game, string button, KeyCode key)
    {
        game.Click(button);
        Assert.Contains("PRESS", Label(button));
        Tap(game, key);
    }

    /// <summary>
    /// Feeds a connected pad with the left stick, triggers and buttons at rest, so the right
    /// stick's horizontal axis is the one input a capture or the car can react to. The tests step
    /// the game afterwards to have it read.
    /// </summary>
    private static void Stick(float rightX) => InputFeed.Gamepad(0, new GamepadState(true, Vector2.zero, new Vector2(rightX, 0f), 0f, 0f, 0u));

    [Theory]
    [InlineData(1024, 600, 0.8f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1280, 1024, 1.5f)]
    [InlineData(1920, 1080, 1f)]
    public void The_swap_question_shows_the_whole_name_of_a_taken_stick(int width, int height, float scale)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        // The scale is stored before the menu is opened, so the page and its question are laid out
        // under it.
        PlayerPrefs.SetFloat(DisplaySettings.UiScaleKey, scale);
        OpenControls(game);
        game.Click("Bind_SteerRight_Pad");
        InputFeed.Gamepad(0, new GamepadState(true, new Vector2(-0.9f, 0f), Vector2.zero, 0f, 0f, 0u)); // the left stick, left: steer left's
        game.Step();
        // Centring the stick ends the gesture, so it is not still deflected while the question is
        // measured.
        InputFeed.Gamepad(0, new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 0f, 0u));
        game.Step();
        game.Advance(0.5);
        Assert.True(Shown("ControlsConflict"));
        var question = GameObject.Find("ControlsConflictText")!.GetComponent<Text>()!;
        Assert.StartsWith("L-STICK LEFT", question.text);
        // A preferred height above the rectangle's own means that the wrapped text needs more
        // lines than fit. One unit of slack absorbs rounding.
        Assert.True(question.preferredHeight <= question.rectTransform.rect.height + 1f, $"'{question.text}' is cut at {width}x{height}");
        var box = Box(question.rectTransform);
        Assert.True(box.xMin >= 0 && box.xMax <= width && box.yMin >= 0 && box.yMax <= height, $"the question runs off a {width}x{height} screen: {box}");
        // Nothing that clips its children cuts the question either.
        for (var t = question.transform.parent; t is not null; t = t.parent)
            if (t.GetComponent<RectMask2D>() is not null)
            {
                // The loop climbs through all the ancestors, so a mask far above the text is
                // tested as well as its direct parent. Half a pixel is tolerated on each side.
                var clip = Box((RectTransform)t);
                Assert.True(box.xMin >= clip.xMin - 0.5f && box.xMax <= clip.xMax + 0.5f && box.yMin >= clip.yMin - 0.5f && box.yMax <= clip.yMax + 0.5f, $"{t.name} cuts the question at {width}x{height}");
            }
    }

    /// <summary>
    /// GetWorldCorners fills the array from bottom left clockwise, so corners 0 and 2 are opposite
    /// ones and give the minimum and maximum of an unrotated rectangle.
    /// </summary>
    private static Rect Box(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Bindings are made in the menu and then used in a level of the same session, which shows that
    /// the level reads what the page stored.
    /// </summary>
    [Fact]
    public void A_rebound_throttle_and_a_gamepad_axis_with_its_dead_zone_drive_the_car_in_a_level()
    {
        using var game = GameHarness.Start();
        OpenControls(game);
        Rebind(game, "Bind_Throttle_Key", KeyCode.I);
        Assert.Equal("I", Label("Bind_Throttle_Key"));
        Rebind(game, "Bind_SteerLeft_Key", KeyCode.J);

        // A gamepad capture is answered by a deflection: the stick is pushed to -0.9 for one step,
        // then centred so that it doesn't go on steering.
        game.Click("Bind_SteerLeft_Pad");
        Stick(-0.9f);
        game.Step();
        Stick(0f);
        game.Step();
        Assert.Equal("R-STICK LEFT", Label("Bind_SteerLeft_Pad"));
        GameObject.Find("DeadZone")!.GetComponent<Slider>()!.value = 0.3f;
        Assert.Equal("30 %", TextOf("DeadZoneValue"));

        game.StartLevel(mode: 0, level: 1);
        // The HUD and the player's car appear some time after the level starts. The lookups below
        // need both, so the wait covers both and gives up after 30 seconds.
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } h && h.isActiveAndEnabled && LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
        game.Advance(0.5);
        CloseObjective(game);
        var hud = Hud();
        var car = PlayerCar().GetComponent<CarController>()!;
        var left = game.Find("Left")!.GetComponent<DrivingControl>()!;

        // A steering key is a steering arrow: it does not hand the car over.
        game.KeyDown(KeyCode.J);
        Assert.True(left.pressed);
        game.KeyUp(KeyCode.J);
        Assert.True(hud.isFirstInput);

        Stick(-0.25f); // inside the 30 % dead zone
        game.Step(3);
        Assert.False(left.pressed);
        // The dead zone is 0.3, so the earlier deflection of 0.25 is ignored while this one of 0.5
        // passes it and presses the left arrow.
        Stick(-0.5f);
        game.Step(3);
        Assert.True(left.pressed);
        Stick(0f);
        game.Step(3);

        game.KeyDown(KeyCode.W); // the old throttle key drives no more
        game.Step(5);
        Assert.True(hud.isFirstInput);
        game.KeyUp(KeyCode.W);
        // The throttle's new key ends the first-input state on the press itself, without a step in
        // between. The gas value is then given ten steps to pass 0.9.
        game.KeyDown(KeyCode.I);
        Assert.False(hud.isFirstInput);
        game.Step(10);
        Assert.True(car.gasInput > 0.9f, $"gas {car.gasInput}");
        game.KeyUp(KeyCode.I);

        // The pause and the screenshot have bindings of their own (a window-less run has nothing to save).
        Tap(game, KeyCode.P);
        Assert.True(Shown(hud.PauseDialog));
        Tap(game, KeyCode.F12);
        game.Step();
        Assert.Contains(game.Log, l => l.Contains("No screenshot written") && l.Contains("screenshots"));
    }

    /// <summary>
    /// Walks one session through swap, refusal, gamepad swap, cancelled capture and reset. The
    /// order matters, as each stage starts from the bindings the one before it left.
    /// </summary>
    [Fact]
    public void A_taken_key_asks_first_a_swap_leaves_every_action_bound_and_defaults_come_back()
    {
        using var game = GameHarness.Start();
        OpenControls(game);

        Rebind(game, "Bind_Throttle_Key", KeyCode.S);
        Assert.True(Shown("ControlsConflict"));
        Assert.Contains("BRAKE / REVERSE", TextOf("ControlsConflictText"));
        game.Click("ControlsSwap");
        Assert.False(Shown("ControlsConflict"));
        // Throttle held W and brake held S. Accepting the swap exchanges them, so brake receives W
        // instead of losing its key.
        Assert.Equal(KeyCode.S, ControlBindings.GetKey(ControlAction.Throttle, 0));
        Assert.Equal(KeyCode.W, ControlBindings.GetKey(ControlAction.Brake, 0));
        Assert.Equal("W", Label("Bind_Brake_Key"));

        // Declined: nothing moves.
        Rebind(game, "Bind_Throttle_Alt", KeyCode.Space);
        game.Click("ControlsKeep");
        Assert.Equal(KeyCode.UpArrow, ControlBindings.GetKey(ControlAction.Throttle, 1));
        Assert.Equal(KeyCode.Space, ControlBindings.GetKey(ControlAction.Handbrake, 0));

        // A gamepad input taken by another action swaps the same way.
        game.Click("Bind_Handbrake_Pad");
        // The shift sets bit 7 of the button mask, the input that PadInput.Button(7) names below.
        // The handbrake's former button 0 goes to the pause in exchange.
        InputFeed.Gamepad(0, new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 0f, 1u << 7)); // start: the pause's
        game.Step();
        game.Click("ControlsSwap");
        Assert.Equal(PadInput.Button(7), ControlBindings.GetPad(ControlAction.Handbrake));
        Assert.Equal(PadInput.Button(0), ControlBindings.GetPad(ControlAction.Pause));

        // Either key slot may be empty, but not both, or the action could no longer be reached
        // from the keyboard.
        foreach (var action in ControlBindings.Actions)
            Assert.True(ControlBindings.GetKey(action, 0) != KeyCode.None || ControlBindings.GetKey(action, 1) != KeyCode.None, $"{action} lost its key");

        // Escape gives up a capture and leaves the settings open.
        game.Click("Bind_Reset_Key");
        // Escape is used up by the capture: the reset key stays R, and the settings dialog does
        // not close.
        Tap(game, KeyCode.Escape);
        Assert.True(Shown("Setting"));
        Assert.Equal("R", Label("Bind_Reset_Key"));

        game.Click("ControlsDefaults");
        foreach (var action in ControlBindings.Actions)
        {
            var (first, second, pad) = ControlBindings.Default(action);
            Assert.Equal((first, second, pad), (ControlBindings.GetKey(action, 0), ControlBindings.GetKey(action, 1), ControlBindings.GetPad(action)));
        }
        Assert.Equal("W", Label("Bind_Throttle_Key"));
        // Restoring defaults also writes them to storage, in the same text form that Format
        // produces for two keys and a pad input.
        Assert.Equal(ControlBindings.Format(KeyCode.W, KeyCode.UpArrow, PadInput.Axis(PadAxis.RightTrigger, 1)), PlayerPrefs.GetString("Bind_Throttle"));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_a_garbage_one_falls_back_with_a_log_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wy-bind-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposing of the first game before the second starts means that the later values can
            // come only from the data directory.
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                OpenControls(game);
                Rebind(game, "Bind_Throttle_Key", KeyCode.I);
                // Three kinds of damage are stored here and below: a text with an unknown key
                // name, an integer where a text belongs, and a dead zone of 7, which the second
                // run rejects in favour of the default.
                PlayerPrefs.SetString("Bind_Brake", "S,Banana|a9+");
                PlayerPrefs.SetInt("Bind_Pause", 3);
                // Stored when F5 was still a key like any other: it reloads the content now.
                PlayerPrefs.SetString("Bind_Repair", "F5,K|");
                PlayerPrefs.SetFloat(ControlBindings.DeadZoneKey, 7f);
            }
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                OpenControls(game);
                Assert.Equal("I", Label("Bind_Throttle_Key"));
                Assert.Equal(ControlBindings.Default(ControlAction.Brake).first, ControlBindings.GetKey(ControlAction.Brake, 0));
                Assert.Equal(ControlBindings.Default(ControlAction.Pause).pad, ControlBindings.GetPad(ControlAction.Pause));
                Assert.Equal(ControlBindings.DefaultDeadZone, ControlBindings.DeadZone);
                Assert.Contains(game.Log, l => l.Contains("BRAKE / REVERSE") && l.Contains("S,Banana|a9+"));
                Assert.Contains(game.Log, l => l.Contains("PAUSE") && l.Contains("default"));
                Assert.Contains(game.Log, l => l.Contains(ControlBindings.DeadZoneKey) && l.Contains("7"));
                // Just the reserved key is replaced: "F5,K|" yields the default first key, while K
                // survives in the second slot.
                Assert.Equal((ControlBindings.Default(ControlAction.Repair).first, KeyCode.K), (ControlBindings.GetKey(ControlAction.Repair, 0), ControlBindings.GetKey(ControlAction.Repair, 1)));
                Assert.Contains(game.Log, l => l.Contains("F5") && l.Contains("REPAIR"));
                Assert.False(ControlBindings.SetKey(ControlAction.Repair, 0, KeyCode.F5), "F5 is the content's key");
            }
        }
        finally
        {
            // An IOException during clean-up is swallowed so that a file still in use cannot fail
            // the test or hide its real result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
