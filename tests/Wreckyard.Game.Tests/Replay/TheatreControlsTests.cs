/*
 * Holds the theatre's controls table against what the player sees and can press. The first test
 * compares the table with the rows of the settings page and switches between that list and the
 * driving bindings. The second opens the theatre on a short run and goes through the table: it
 * puts the theatre in a known state, presses an input and compares snapshots from before and
 * after. Free-camera controls are judged by how far the camera moves, and Exit comes last because
 * it closes the theatre.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

/// <summary>The theatre's controls: the keys it answers, its help strip and the settings' list all come from one table.</summary>
public sealed class TheatreControlsTests
{
    /// <summary>
    /// Finds a cell by its object name, made of the action and the column: 0 is the title, 1 the
    /// key, 2 the other key and 3 the gamepad input.
    /// </summary>
    private static string Cell(TheatreControl c, int column) => GameObject.Find($"Theatre_{c.Action}_{column}")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_controls_page_lists_every_theatre_control_with_its_keys_and_gamepad_input_beside_the_driving_bindings()
    {
        using var game = GameHarness.Start();
        Menus.MenuSteps.Open(game);
        game.Click("Settings");
        game.Click("SettingTabControls");
        Assert.True(Menus.MenuSteps.Shown("Bind_Throttle_Key"));
        Assert.False(Menus.MenuSteps.Shown("TheatreKeys"));

        game.Click("ControlsView");
        // Hidden buttons are filtered out by activeInHierarchy. Comparing names instead of a count
        // lets a failure say which button was still showing.
        var bindingsShown = Object.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy && b.gameObject.name.StartsWith("Bind", StringComparison.Ordinal));
        Assert.Empty(bindingsShown.Select(b => b.gameObject.name));
        Assert.False(Menus.MenuSteps.Shown("ControlsDefaults"));
        Assert.Equal(SettingsControls.TheatreHint, GameObject.Find("SettingHint")!.GetComponent<Text>()!.text);
        foreach (var c in TheatreControls.All)
        {
            Assert.Equal(c.Title, Cell(c, 0));
            Assert.Equal(c.KeyLabel, Cell(c, 1));
            Assert.Equal(c.OtherKeyLabel, Cell(c, 2));
            Assert.Equal(c.PadLabel, Cell(c, 3));
            // The main key may not be a bare dash, while the other key and the gamepad column are
            // free to show one.
            Assert.NotEqual("—", c.KeyLabel);
        }

        // Back to the bindings, and the page opens on them next time whatever it showed last.
        game.Click("ControlsView");
        Assert.True(Menus.MenuSteps.Shown("Bind_Throttle_Key"));
        game.Click("ControlsView");
        // The page is left while it shows the theatre's list, so coming back tests that the choice
        // isn't kept.
        game.Click("SettingTabSound");
        game.Click("SettingTabControls");
        Assert.True(Menus.MenuSteps.Shown("Bind_Throttle_Key"));
        Assert.False(Menus.MenuSteps.Shown("TheatreKeys"));
    }

    /// <summary>
    /// Feeds four gamepad states: held button down, both down, held button alone again, then
    /// nothing. Buttons are bits in a mask, so held 3 with button 1 gives 8, 10, 8, 0. The held
    /// button goes down first and comes up last, as in a real combination.
    /// </summary>
    private static void PadWithHeld(GameHarness game, int held, int button)
    {
        game.Pad(new GamepadState(true, default, default, 0f, 0f, 1u << held));
        game.Pad(new GamepadState(true, default, default, 0f, 0f, (1u << held) | (1u << button)));
        game.Pad(new GamepadState(true, default, default, 0f, 0f, 1u << held));
        game.Pad(new GamepadState(true, default, default, 0f, 0f, 0u));
    }

    /// <summary>
    /// A snapshot of what a control can change. Being a record struct it compares by value, so a
    /// change in any one field makes two snapshots unequal.
    /// </summary>
    private readonly record struct Look(
        int Step, bool Playing, bool Reverse, float Speed, ReplayCameraMode Camera, ReplayActor? Target, bool Strip,
        bool Reel, bool Open, string? Saved);

    private static Look LookAt(ReplayTheatre t) =>
        new(t.Step, t.Playing, t.Reverse, t.Speed, t.CameraMode, t.Target, t.helpStrip!.activeSelf, t.PlayingHighlights, t.IsOpen, t.LastSaved);

    [Fact]
    public void Every_theatre_control_answers_its_keys_gamepad_input_and_strip_button_and_the_help_strip_names_it()
    {
        const int seed = 5;
        using var game = GameHarness.Start(new HarnessOptions { Seed = seed });
        ReplayRun.Begin(game, 0, 1, seed);
        game.Advance(12);
        var hud = Hud();
        hud.ShowLevelCompleteAfterPickup();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 5));
        game.Click("CompleteReplay");
        var theatre = hud.theatre!;
        var recording = ReplayRecorder.current!.Recording;
        string strip = theatre.helpText!.text;

        // Paused at the middle (or the end: going back from there), 1×, behind the player's car.
        void Ready(int at)
        {
            theatre.Seek(at);
            // TogglePlay flips the state, so it is called only while playing; otherwise it would
            // start a paused theatre.
            if (theatre.Playing) theatre.TogglePlay();
            theatre.SetSpeed(1f);
            theatre.SetCamera(ReplayCameraMode.Follow);
            theatre.helpStrip!.SetActive(true);
        }
        int middle = (recording.FirstStep + recording.LastStep) / 2;
        // Flying is tested further down by camera distance, and Exit would close the theatre in
        // the middle of the loop.
        var presses = TheatreControls.All.Where(c => !TheatreControls.IsFreeCamera(c.Action) && c.Action != TheatreAction.Exit);
        foreach (var c in presses)
        {
            Assert.Contains(TheatreControls.StripKey(c.Key), strip);
            var inputs = new List<(string name, Action press)> { (c.KeyLabel, () => { game.KeyDown(c.Key); game.KeyUp(c.Key); }) };
            if (c.OtherKey != KeyCode.None) inputs.Add((c.OtherKeyLabel, () => { game.KeyDown(c.OtherKey); game.KeyUp(c.OtherKey); }));
            // A negative PadHeld means that the button works alone. Otherwise the next line
            // presses it together with the button to hold.
            if (c.Pad.kind == PadInput.Kind.Button && c.PadHeld < 0) inputs.Add((c.PadLabel, () => game.PadPress(c.Pad.index)));
            if (c.PadHeld >= 0) inputs.Add((c.PadLabel, () => PadWithHeld(game, c.PadHeld, c.Pad.index)));
            foreach (var (name, press) in inputs)
            {
                bool answered = false;
                // Some controls can't change anything at one of the places, such as a move forward
                // from the last step. One change at either place counts as an answer.
                foreach (int at in new[] { middle, recording.LastStep })
                {
                    Ready(at);
                    var before = LookAt(theatre);
                    press();
                    answered |= LookAt(theatre) != before;
                }
                Assert.True(answered, $"{name} did nothing for {c.Title}");
            }
        }

        // A button pressed with BACK held does its second control only: no play, and no car picked on letting BACK go.
        var save = TheatreControls.Of(TheatreAction.Save);
        Ready(middle);
        var plain = LookAt(theatre);
        PadWithHeld(game, save.PadHeld, save.Pad.index);
        // Saved is taken over from the present state, so it is free to change, while step,
        // playing, camera, target and the rest must be as before.
        Assert.Equal(plain with { Saved = theatre.LastSaved }, LookAt(theatre));

        // The strip's buttons, for the mouse; a strip hidden for a picture comes back with a click.
        Ready(middle);
        theatre.helpStrip!.SetActive(false);
        // The pointer is halfway across the screen and at 70% of its height. A step after the
        // press and another after the release let the game see both.
        InputFeed.PointerPosition(new Vector2(Screen.width / 2f, Screen.height * 0.7f));
        InputFeed.PointerButton(0, true);
        game.Step(1);
        InputFeed.PointerButton(0, false);
        game.Step(1);
        Assert.True(theatre.helpStrip.activeSelf, "a click did not bring the strip back");
        // ReplayExit is left out because clicking it would end the theatre before the other
        // buttons are tried.
        var buttons = GameObject.Find("ReplayButtons")!.GetComponentsInChildren<Button>().Select(b => b.gameObject.name).Where(n => n != "ReplayExit").ToList();
        // Guards the loop below, which would pass without checking anything if the search found no
        // buttons.
        Assert.True(buttons.Count >= 10, $"the strip has only {buttons.Count} buttons");
        foreach (var button in buttons)
        {
            bool answered = false;
            foreach (int at in new[] { middle, recording.LastStep })
            {
                Ready(at);
                var before = LookAt(theatre);
                game.Click(button);
                answered |= LookAt(theatre) != before;
            }
            Assert.True(answered, $"the strip's {button} did nothing");
        }

        // The free camera flies on its keys and the stick.
        Ready(middle);
        theatre.SetCamera(ReplayCameraMode.Free);
        var camera = theatre.TheatreCamera!.transform;
        // FlyFaster is skipped, since the check needs a control that moves the camera when pressed
        // alone.
        foreach (var c in TheatreControls.All.Where(c => TheatreControls.IsFreeCamera(c.Action) && c.Key != KeyCode.None && c.Action != TheatreAction.FlyFaster))
        {
            var from = camera.position;
            game.KeyDown(c.Key);
            game.Step(10);
            game.KeyUp(c.Key);
            Assert.True(Vector3.Distance(from, camera.position) > 0.5f, $"{c.KeyLabel} did not {c.Title}");
            if (c.Pad.kind != PadInput.Kind.Axis) continue;
            // Measured afresh, because the key has already moved the camera and that distance must
            // not count for the stick.
            from = camera.position;
            // The axis named by the control gets its sign and the other stays 0: LeftY with sign
            // -1 gives (0, -1), a full push along one axis.
            var stick = new Vector2(c.Pad.index == (int)PadAxis.LeftX ? c.Pad.sign : 0f, c.Pad.index == (int)PadAxis.LeftY ? c.Pad.sign : 0f);
            game.Pad(new GamepadState(true, stick, default, 0f, 0f, 0u));
            game.Step(10);
            game.Pad(new GamepadState(true, default, default, 0f, 0f, 0u));
            Assert.True(Vector3.Distance(from, camera.position) > 0.5f, $"{c.PadLabel} did not {c.Title}");
        }

        var exit = TheatreControls.Of(TheatreAction.Exit);
        Assert.Contains(TheatreControls.StripKey(exit.Key), strip);
        // Exit is pressed on the gamepad here and must both close the theatre and bring the
        // level-complete panel back.
        game.PadPress(exit.Pad.index);
        Assert.False(theatre.IsOpen);
        Assert.True(Shown(hud.LevelComplete));
    }
}
