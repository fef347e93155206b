using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Tells the player how to get going again when the car is stuck: hung up with every wheel off the ground
/// (on a ramp's edge, on a wreck), or held against something while the player drives it on, and in either
/// case hardly moving for <see cref="StuckSeconds"/>. It names the reset's bound key (or the RESET button
/// while the mouse drives) and goes as soon as the car moves again.
/// </summary>
public class StuckHint : MonoBehaviour
{
    public GameObject? hint;
    public Text? label;
    /// <summary>Which of the driving screen's looks is up: buttons or key hints.</summary>
    public HudKeyHints? keyHints;

    /// <summary>Below this speed (m/s) the car counts as not getting anywhere.</summary>
    public const float SlowSpeed = 1f;
    /// <summary>Seconds stuck before the hint shows (well inside the three a player waits before giving up).</summary>
    public const float StuckSeconds = 2f;
    /// <summary>Pedal travel that counts as the player trying to drive.</summary>
    public const float Trying = 0.1f;

    private float stuckFor;
    private bool pointerLabel, labelled;
    private int bindingsVersion = -1;

    /// <summary>Seconds the car has been stuck now; 0 while it moves.</summary>
    public float StuckFor => stuckFor;

    protected override void Update()
    {
        stuckFor = IsStuck() ? stuckFor + Time.deltaTime : 0f;
        bool show = stuckFor >= StuckSeconds;
        if (show) Label();
        if (hint.Exists() && hint.activeSelf != show) hint.SetActive(show);
    }

    private static bool IsStuck()
    {
        var hud = GamePlayHud.gph;
        if (!hud.Exists() || !hud.isCloseObjective || hud.isFirstInput || hud.Ended || Time.timeScale < 1f) return false;
        var loader = LevelLoader.instance;
        var car = loader.Exists() ? loader.PlayerCar : null;
        if (!car.Exists()) return false;
        var controller = car.GetComponent<CarController>();
        var body = car.GetComponent<Rigidbody>();
        if (!controller.Exists() || !body.Exists() || body.isKinematic) return false;
        if (body.velocity.magnitude >= SlowSpeed) return false;
        bool driving = MathF.Abs(controller.gasInput) > Trying || MathF.Abs(controller.brakeInput) > Trying;
        return controller.groundedWheels == 0 || driving;
    }

    private void Label()
    {
        bool pointer = keyHints.Exists() && keyHints.ButtonsShown;
        ControlBindings.Load();
        if (labelled && pointer == pointerLabel && bindingsVersion == ControlBindings.Version) return;
        labelled = true;
        pointerLabel = pointer;
        bindingsVersion = ControlBindings.Version;
        var key = ControlBindings.GetKey(ControlAction.Reset, 0);
        if (key == KeyCode.None) key = ControlBindings.GetKey(ControlAction.Reset, 1);
        string how = pointer || key == KeyCode.None ? "RESET" : ControlBindings.KeyLabel(key);
        if (label.Exists()) label.text = "Stuck? Press " + how + " to put the car back on its wheels";
    }
}
