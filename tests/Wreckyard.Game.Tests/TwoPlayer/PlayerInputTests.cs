/*
 * Checks how PlayerInputSource turns keys and pads into driving values, first on the source
 * itself, then through GameDrivingButtons to the car's gasInput and through the HUD to its pause
 * dialog. The remaining tests cover joining by pad, storing the halves' keys and reading damaged
 * ones. Input fed through InputFeed is read only after a later frame, which lets several keys or
 * pads change together. The harness's own Pad call shows its result without a further Step.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.TwoPlayer;

/// <summary>Each player's hands in a real level: the keyboard halves, one pad per player, a pad leaving.</summary>
public sealed class PlayerInputTests
{
    /// <summary>
    /// Gives a running arena level with the objective closed. It waits up to 30 game seconds for
    /// both the HUD and the player's car, since the tests use them at once. The caller owns the
    /// returned game and disposes it.
    /// </summary>
    private static GameHarness StartArena()
    {
        var game = GameHarness.Start();
        game.StartLevel(mode: 0, level: 1);
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } h && h.isActiveAndEnabled && LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
        game.Advance(0.5);
        CloseObjective(game);
        return game;
    }

    private static GameDrivingButtons Buttons() => Object.FindObjectOfType<GameDrivingButtons>()!;

    /// <summary>
    /// A connected pad with centred sticks, no buttons and only the right trigger set; 1 gives full
    /// throttle and 0 is an idle pad, which differs from a disconnected one.
    /// </summary>
    private static GamepadState Trigger(float right) => new(true, Vector2.zero, Vector2.zero, 0f, right, 0u);

    [Fact]
    public void Both_keyboard_halves_held_at_once_each_register_and_neither_reads_the_other()
    {
        using var game = StartArena();
        var left = PlayerInputSource.KeyboardLeft();
        var right = PlayerInputSource.KeyboardRight();
        KeyCode[] leftHeld = { KeyCode.W, KeyCode.A, KeyCode.Space };
        KeyCode[] rightHeld = { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.RightControl };
        // All six keys go down before the single Step, so both halves are read in the same frame.
        foreach (var k in leftHeld) InputFeed.KeyDown(k);
        foreach (var k in rightHeld) InputFeed.KeyDown(k);
        game.Step();
        // W gives throttle 1, A gives steer -1 and Space gives handbrake 1. Brake stays 0 because
        // S is not held.
        Assert.Equal((1f, -1f, 1f, 0f), (left.Throttle, left.Steer, left.Handbrake, left.Brake));
        Assert.Equal((1f, 1f, 1f, 0f), (right.Throttle, right.Steer, right.Handbrake, right.Brake));

        // One half's keys alone move only that half.
        foreach (var k in leftHeld) InputFeed.KeyUp(k);
        game.Step();
        Assert.Equal((0f, 0f, 0f), (left.Throttle, left.Steer, left.Handbrake));
        Assert.Equal((1f, 1f, 1f), (right.Throttle, right.Steer, right.Handbrake));
        foreach (var k in rightHeld) InputFeed.KeyUp(k);
        game.Step();

        // The presses of the driving screen, each half on its own keys, all in one frame.
        (ControlAction action, KeyCode leftKey, KeyCode rightKey)[] presses =
        {
            (ControlAction.Reset, KeyCode.R, KeyCode.RightShift),
            (ControlAction.Repair, KeyCode.E, KeyCode.Slash),
            (ControlAction.RearView, KeyCode.Q, KeyCode.Period),
            (ControlAction.Pause, KeyCode.Tab, KeyCode.Backspace),
        };
        // Eight presses land in one frame. Down holds for the frame of the press, so a Step
        // between them would end the earlier ones before the check.
        foreach (var (_, l, r) in presses) { InputFeed.KeyDown(l); InputFeed.KeyDown(r); }
        game.Step();
        foreach (var (action, _, _) in presses)
            Assert.True(left.Down(action) && right.Down(action), $"{action} is lost when both halves press it together");
        foreach (var (_, l, r) in presses) { InputFeed.KeyUp(l); InputFeed.KeyUp(r); }
        game.Step();
        foreach (var (action, _, _) in presses) Assert.False(left.Down(action) || right.Down(action));
    }

    [Fact]
    public void A_keyboard_half_drives_the_levels_car_and_the_other_half_does_not()
    {
        using var game = StartArena();
        var buttons = Buttons();
        // The source is replaced on the level's own buttons, so from here the car should follow
        // the right half only.
        buttons.input = PlayerInputSource.KeyboardRight();
        var car = PlayerCar().GetComponent<CarController>()!;
        var hud = Hud();

        game.KeyDown(KeyCode.W);
        game.Step(5);
        // The flag still being true shows that the HUD took no input at all from W, a stricter
        // check than the gas value alone.
        Assert.True(hud.isFirstInput, "the left half's throttle reached the right half's car");
        Assert.Equal(0f, car.gasInput);
        game.KeyUp(KeyCode.W);

        game.KeyDown(KeyCode.UpArrow);
        game.Step(5);
        Assert.False(hud.isFirstInput);
        Assert.True(car.gasInput > 0.9f, $"gas {car.gasInput}");
        game.KeyUp(KeyCode.UpArrow);

        // The driving screen's pause answers its player's half only.
        hud.playerInput = PlayerInputSource.KeyboardRight();
        game.KeyDown(KeyCode.P);
        game.KeyUp(KeyCode.P);
        Assert.False(Shown(hud.PauseDialog));
        game.KeyDown(KeyCode.Backspace);
        game.KeyUp(KeyCode.Backspace);
        Assert.True(Shown(hud.PauseDialog));
    }

    [Fact]
    public void A_player_on_pad_one_ignores_pad_zero_and_a_pad_leaving_is_seen()
    {
        using var game = StartArena();
        var buttons = Buttons();
        var pad1 = PlayerInputSource.Gamepad(1);
        buttons.input = pad1;
        var car = PlayerCar().GetComponent<CarController>()!;
        // Pad 1 is fed an idle state first, so it counts as present while pad 0 holds full
        // throttle. Without it the PadMissing check below would fail for a pad that never arrived.
        InputFeed.Gamepad(1, Trigger(0f));
        game.Pad(Trigger(1f), index: 0);
        game.Step(5);
        Assert.Equal(0f, pad1.Throttle);
        Assert.Equal(0f, car.gasInput);
        Assert.False(pad1.PadMissing);

        // No key reaches a pad player either.
        game.KeyDown(KeyCode.W);
        game.Step(3);
        Assert.Equal(0f, car.gasInput);
        game.KeyUp(KeyCode.W);

        game.Pad(Trigger(1f), index: 1);
        game.Step(5);
        Assert.Equal(1f, pad1.Throttle);
        Assert.True(car.gasInput > 0.9f, $"gas {car.gasInput}");

        game.Pad(GamepadState.Disconnected, index: 1);
        // PadLeftNow marks only the frame in which the pad goes and is false after one Step, while
        // PadMissing lasts until the pad returns.
        Assert.True(pad1.PadLeftNow);
        Assert.True(pad1.PadMissing);
        Assert.Equal(0f, pad1.Throttle);
        game.Step();
        Assert.False(pad1.PadLeftNow);
        Assert.True(pad1.PadMissing, "a pad still away stops being missed");
        // Pad 0 is still connected from the start of the test, and a keyboard source has no pad to
        // miss.
        Assert.False(PlayerInputSource.Gamepad(0).PadMissing);
        Assert.False(PlayerInputSource.KeyboardLeft().PadMissing);

        game.Pad(Trigger(0f), index: 1);
        Assert.False(pad1.PadMissing);
    }

    [Fact]
    public void A_pad_joins_with_A_skipping_the_pad_already_taken()
    {
        using var game = GameHarness.Start();
        var a = new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 0f, 1u << PlayerInputSource.JoinButton);
        // Holds bit 1 instead of the join button's bit, so a press of some other button must not
        // count as joining.
        var b = new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 0f, 1u << 1);
        game.Pad(b, index: 2);
        Assert.Equal(-1, PlayerInputSource.PadJoiningNow());
        // Pad 2 changes without a frame of its own, so its join press falls in the same frame as
        // pad 3's.
        InputFeed.Gamepad(2, a);
        game.Pad(a, index: 3);
        // With both pads pressing, the lower index is given. Passing 2 as taken skips it and gives
        // 3.
        Assert.Equal(2, PlayerInputSource.PadJoiningNow());
        Assert.Equal(3, PlayerInputSource.PadJoiningNow(taken: 2));
        game.Step();
        Assert.Equal(-1, PlayerInputSource.PadJoiningNow()); // held, not pressed again
    }

    [Fact]
    public void The_single_player_source_is_todays_bindings_and_the_halves_store_apart_from_them()
    {
        using var game = GameHarness.Start();
        var single = PlayerInputSource.SinglePlayer;
        foreach (var action in KeyboardHalves.Actions)
        {
            var (first, second, pad) = ControlBindings.Default(action);
            // A default may have no second key. None is left out of the expected list, so KeysOf
            // must give one key there and not a None entry.
            var expected = second == KeyCode.None ? new[] { first } : new[] { first, second };
            Assert.Equal(expected, single.KeysOf(action));
            Assert.Equal(pad, single.PadOf(action));
        }
        Assert.Equal(0, single.DrivingPadIndex);

        // Rebinding a half (a swap inside the halves included) writes only the halves' keys.
        Assert.True(KeyboardHalves.SetKey(KeyboardHalf.Right, ControlAction.Pause, KeyCode.Q));
        Assert.Equal(KeyCode.Backspace, KeyboardHalves.GetKey(KeyboardHalf.Left, ControlAction.RearView));
        Assert.Equal("Q", PlayerPrefs.GetString("BindRight_Pause"));
        Assert.Equal("Backspace", PlayerPrefs.GetString("BindLeft_RearView"));
        foreach (var action in ControlBindings.Actions) Assert.False(PlayerPrefs.HasKey(ControlBindings.KeyPrefix + action));
        // Escape cannot be bound to a half; SetKey reports this by returning false.
        Assert.False(KeyboardHalves.SetKey(KeyboardHalf.Left, ControlAction.Throttle, KeyCode.Escape));

        // The stored choice of a source reads back as the same source; anything else is refused.
        foreach (var s in new[] { single, PlayerInputSource.KeyboardLeft(), PlayerInputSource.KeyboardRight(), PlayerInputSource.Gamepad(3) })
        {
            Assert.True(PlayerInputSource.TryParse(s.ToString(), out var back));
            // Parsing gives back the very same instance, so sources can be compared by reference.
            Assert.Same(s, back);
        }
        // Pad 3 reads back above but pad4 is refused, as are a missing or negative index and a
        // name in capitals.
        foreach (var bad in new[] { "", "pad4", "pad", "LEFT", "pad-1" }) Assert.False(PlayerInputSource.TryParse(bad, out _), bad);
    }

    [Fact]
    public void Damaged_or_doubled_half_keys_fall_back_with_a_log_line()
    {
        using var game = GameHarness.Start();
        // The values go straight into the store, past SetKey's checks, so they take effect only
        // through the Reload below.
        PlayerPrefs.SetString("BindLeft_Throttle", "Banana");
        PlayerPrefs.SetString("BindRight_Brake", "W"); // the left half's throttle default
        PlayerPrefs.SetString("BindRight_Reset", "Escape");
        KeyboardHalves.Reload();
        // Banana names no key, so the left throttle falls back to W. That makes the right brake's
        // stored W a double, and it returns to DownArrow. Escape is a real key but not one a half
        // may use, so Reset returns to RightShift.
        Assert.Equal(KeyCode.W, KeyboardHalves.GetKey(KeyboardHalf.Left, ControlAction.Throttle));
        Assert.Equal(KeyCode.DownArrow, KeyboardHalves.GetKey(KeyboardHalf.Right, ControlAction.Brake));
        Assert.Equal(KeyCode.RightShift, KeyboardHalves.GetKey(KeyboardHalf.Right, ControlAction.Reset));
        Assert.Contains(game.Log, l => l.Contains("LEFT KEYS") && l.Contains("Banana"));
        Assert.Contains(game.Log, l => l.Contains("two actions of the keyboard halves"));
    }
}
