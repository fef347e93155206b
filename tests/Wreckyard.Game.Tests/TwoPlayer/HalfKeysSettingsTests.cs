/*
 * Drives the controls page of a running game: it compares both keyboard halves' labels with the
 * defaults, rebinds two keys and then restores the defaults. It is one long scenario, so each step
 * works on the bindings left by the step before. Results are read both as button text from the
 * scene and as stored strings from PlayerPrefs, which shows that screen and store agree.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.TwoPlayer;

/// <summary>The keyboard halves' columns on the real controls page.</summary>
public sealed class HalfKeysSettingsTests
{
    private static string Label(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    private static void Tap(GameHarness game, KeyCode key)
    {
        game.KeyDown(key);
        game.KeyUp(key);
    }

    [Fact]
    public void The_halves_are_listed_rebind_with_a_swap_question_and_come_back_with_the_defaults()
    {
        using var game = GameHarness.Start();
        Open(game);
        game.Click("Settings");
        game.Click("SettingTabControls");
        foreach (var half in new[] { KeyboardHalf.Left, KeyboardHalf.Right })
            foreach (var action in KeyboardHalves.Actions)
                Assert.Equal(KeyboardHalves.Label(KeyboardHalves.Default(half, action)), Label(KeyboardHalves.Prefix(half) + action + "_Key"));
        Assert.Null(GameObject.Find("BindLeft_Screenshot_Key", includeInactive: true));

        // A key the other half holds asks first; the swap gives that action this one's old key.
        game.Click("BindRight_Pause_Key");
        // The button turns into a prompt until the next key arrives, so the tap below is taken as
        // the new binding.
        Assert.Equal("PRESS A KEY", Label("BindRight_Pause_Key"));
        Tap(game, KeyCode.Q);
        Assert.True(Shown("ControlsConflict"));
        Assert.Contains("LEFT KEYS REAR VIEW", TextOf("ControlsConflictText"));
        game.Click("ControlsSwap");
        // Pause on the right half held Backspace and RearView on the left held Q, so after the
        // swap neither action is left without a key.
        Assert.Equal(("Q", "BACKSPACE"), (Label("BindRight_Pause_Key"), Label("BindLeft_RearView_Key")));
        Assert.Equal("Q", PlayerPrefs.GetString("BindRight_Pause"));

        // A free key binds at once; the single-player bindings are never written by either.
        game.Click("BindLeft_Repair_Key");
        Tap(game, KeyCode.F);
        Assert.Equal(KeyCode.F, KeyboardHalves.GetKey(KeyboardHalf.Left, ControlAction.Repair));
        foreach (var action in ControlBindings.Actions) Assert.False(PlayerPrefs.HasKey(ControlBindings.KeyPrefix + action));

        game.Click("ControlsDefaults");
        Assert.Equal(("BACKSPACE", "E"), (Label("BindRight_Pause_Key"), Label("BindLeft_Repair_Key")));
        // The test never rebinds this action, yet its value is read from the store: restoring the
        // defaults leaves them stored for the halves.
        Assert.Equal("Tab", PlayerPrefs.GetString("BindLeft_Pause"));
    }
}
