/*
 * Tests how keys, pointer and gamepad reach the car through the on-screen controls. DriveTestScene
 * loads the scene and returns the running game, its car and its DrivingButtons; the test disposes
 * the game. Input then goes in through the harness or InputFeed, presses a DrivingControl, and is
 * read back from the car's inputs. The later tests cover which car the buttons drive and what the
 * controller type hides.
 */
using Wreckyard.Content.Scenes;
using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Testing;

namespace Wreckyard.Vehicles.Tests;

/// <summary>The on-screen driving buttons: every device presses the same controls, and they drive one car.</summary>
public class DrivingButtonsTests
{
    /// <summary>Stands for a game's hook on a control: counts the presses it hears.</summary>
    private sealed class PressCounter : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public int downs, ups;
        public void OnPointerDown(PointerEventData eventData) => downs++;
        public void OnPointerUp(PointerEventData eventData) => ups++;
    }

    private static (GameHarness game, CarController car, DrivingButtons buttons) DriveTestScene()
    {
        var game = GameHarness.Start(new HarnessOptions { FrameSeconds = 0.02f });
        game.LoadScene(DriveTest.Name);
        // The buttons must already hold the car when a test begins, so the scene gets two steps
        // before anything is looked up.
        game.Step(2);
        var car = game.Find(DriveTest.CarName)!.GetComponent<CarController>()!;
        var buttons = Object.FindObjectOfType<DrivingButtons>()!;
        return (game, car, buttons);
    }

    [Theory]
    [InlineData(KeyCode.W, "Gas")]
    [InlineData(KeyCode.UpArrow, "Gas")]
    [InlineData(KeyCode.S, "Brake")]
    [InlineData(KeyCode.DownArrow, "Brake")]
    [InlineData(KeyCode.A, "Left")]
    [InlineData(KeyCode.LeftArrow, "Left")]
    [InlineData(KeyCode.D, "Right")]
    [InlineData(KeyCode.RightArrow, "Right")]
    [InlineData(KeyCode.Space, "Handbrake")]
    public void Key_presses_its_on_screen_control_and_runs_the_controls_press_hooks(KeyCode key, string control)
    {
        var (game, _, _) = DriveTestScene();
        // The underscores in the line above are discards, but this one is a real variable that
        // disposes the game when the test ends.
        using var _ = game;
        var go = game.Find(control)!;
        // Added to the finished control, as a game would do; the key press has to raise the same
        // pointer events as a touch.
        var hook = go.AddComponent<PressCounter>();
        var ctl = go.GetComponent<DrivingControl>()!;
        var rest = go.transform.localScale;

        game.KeyDown(key);
        Assert.True(ctl.pressed);
        Assert.Equal(1, hook.downs);
        Assert.NotEqual(rest, go.transform.localScale);

        game.KeyUp(key);
        Assert.False(ctl.pressed);
        Assert.Equal(1, hook.ups);
        // Compares exactly, so the press effect must restore the resting scale and leave no
        // remainder that would build up over many presses.
        Assert.Equal(rest, go.transform.localScale);
    }

    [Fact]
    public void Held_controls_become_the_cars_inputs_and_steering_eases_in()
    {
        var (game, car, buttons) = DriveTestScene();
        using var _ = game;
        Assert.Same(car, buttons.carController);

        game.PointerDown("Gas");
        Assert.Equal(1f, car.gasInput);
        InputFeed.KeyDown(KeyCode.D);
        game.Step(1);
        // After a single 0.02 s frame the steering must have begun to move but be nowhere near
        // full.
        Assert.InRange(car.steerInput, 0.01f, 0.5f);
        game.Step(25);
        // After 26 frames, about half a second, it must sit at exactly 1; letting go has 25 frames
        // to bring it back to exactly 0.
        Assert.Equal(1f, car.steerInput);
        game.KeyUp(KeyCode.D);
        game.Step(25);
        Assert.Equal(0f, car.steerInput);

        game.PointerUp("Gas");
        Assert.Equal(0f, car.gasInput);
    }

    [Fact]
    public void A_control_held_by_two_devices_stays_down_until_both_let_go()
    {
        var (game, car, _) = DriveTestScene();
        using var _ = game;
        var gas = game.Find("Gas")!.GetComponent<DrivingControl>()!;

        game.PointerDown("Gas");
        game.KeyDown(KeyCode.W);
        game.PointerUp("Gas");
        Assert.True(gas.pressed);
        // Equality with Keyboard alone shows that the pointer's hold was taken out while the key's
        // stayed.
        Assert.Equal(ControlSource.Keyboard, gas.heldBy);
        Assert.Equal(1f, car.gasInput);
        game.KeyUp(KeyCode.W);
        Assert.False(gas.pressed);
        Assert.Equal(0f, car.gasInput);
    }

    [Fact]
    public void Gamepad_triggers_stick_and_button_press_the_controls()
    {
        var (game, car, _) = DriveTestScene();
        using var _ = game;
        InputFeed.Gamepad(0, new GamepadState(true, new Vector2(-0.8f, 0f), Vector2.zero, 0f, 0.5f, 1u));
        game.Step(30);
        // An analogue value passes through as it is: 0.5 gives half gas and not a full press, and
        // the stick's −0.8 settles at a steering of −0.8.
        Assert.Equal(0.5f, car.gasInput, 3);
        Assert.True(game.Find("Left")!.GetComponent<DrivingControl>()!.pressed);
        Assert.InRange(car.steerInput, -0.81f, -0.79f);
        Assert.Equal(1f, car.handbrakeInput);

        // The 0.02 is a trigger almost at rest; it has to read as exactly no brake, or a worn pad
        // would drag on the car.
        InputFeed.Gamepad(0, new GamepadState(true, Vector2.zero, Vector2.zero, 0.02f, 0f, 0u));
        game.Step(1);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(0f, car.brakeInput);
        Assert.False(game.Find("Handbrake")!.GetComponent<DrivingControl>()!.pressed);
    }

    [Fact]
    public void Collecting_again_drives_the_new_player_car_and_leaves_AI_cars_alone()
    {
        var (game, car, buttons) = DriveTestScene();
        using var _ = game;
        var spare = Object.Instantiate(Content.Cars.CarBuilder.Template(new Content.Cars.DrivableCarDefinition { name = "Spare" }), new Vector3(10f, 0.05f, 0f), Quaternion.identity);
        var other = spare.GetComponent<CarController>()!;
        // Set before the next step, so the buttons never see the spare as a car for the player.
        other.AIController = true;
        game.Step(1);

        // Gas stays held to the end of the test, so the car that receives it shows which one the
        // buttons drive.
        game.PointerDown("Gas");
        buttons.GetVehicles();
        Assert.Same(car, buttons.carController);

        // An AI car is never taken, even tagged as the player's.
        car.tag = "Untagged";
        other.tag = "Player";
        buttons.GetVehicles();
        // With the tag moved to an AI car no other car qualifies, and the buttons keep the one
        // they had.
        Assert.Same(car, buttons.carController);

        other.AIController = false;
        buttons.GetVehicles();
        game.Step(1);
        Assert.Same(other, buttons.carController);
        Assert.Equal(1f, other.gasInput);
        // The car given up must have its gas released, or it would drive on with the last input it
        // got.
        Assert.Equal(0f, car.gasInput);
    }

    [Fact]
    public void Keyboard_controller_type_hides_the_buttons_but_keys_still_drive()
    {
        var (game, car, buttons) = DriveTestScene();
        using var _ = game;
        Assert.Equal(ControllerType.Mobile, VehicleSettings.controllerType);
        Assert.Equal(1f, buttons.GetComponent<CanvasGroup>()!.alpha);

        VehicleSettings.controllerType = ControllerType.Keyboard;
        game.KeyDown(KeyCode.W);
        // Hiding works through the group's alpha only, so the controls stay alive and the key
        // still reaches the car.
        Assert.Equal(0f, buttons.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1f, car.gasInput);
    }
}
