using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>
/// The on-screen driving buttons and the one car they drive. Every device goes through the buttons: a
/// finger or the mouse presses them directly; the keys and gamepad inputs bound to each control
/// (W/A/S/D, the arrows and Space; the triggers, left stick and A by default) press the same controls (see <see cref="DrivingControl.Press"/>). Each
/// frame the held controls become the car's gas, brake, handbrake and (eased) steering inputs, unless the
/// car is driven by an AI; while no control is touched the car's inputs are left as they are.
/// <para>
/// The car is found by <see cref="GetVehicles"/> when the buttons start; call it again whenever the
/// car to drive changes. A game that picks its car differently overrides it.
/// </para>
/// </summary>
public partial class DrivingButtons : MonoBehaviour
{
    /// <summary>The car the buttons drive (null: none).</summary>
    public CarController? carController;

    public DrivingControl? gas;
    public DrivingControl? brake;
    public DrivingControl? left;
    public DrivingControl? right;
    public DrivingControl? handbrake;

    /// <summary>How fast the steering input follows the left/right controls, and how fast it returns to centre, per second.</summary>
    public float steerSpeed = 3.5f;
    public float steerReturnSpeed = 6f;

    public KeyCode[] gasKeys = { KeyCode.W, KeyCode.UpArrow };
    public KeyCode[] brakeKeys = { KeyCode.S, KeyCode.DownArrow };
    public KeyCode[] leftKeys = { KeyCode.A, KeyCode.LeftArrow };
    public KeyCode[] rightKeys = { KeyCode.D, KeyCode.RightArrow };
    public KeyCode[] handbrakeKeys = { KeyCode.Space };
    /// <summary>Which gamepad drives, and its dead zone for the sticks.</summary>
    public int gamepadIndex;
    public float stickDeadZone = 0.2f;
    /// <summary>What on the gamepad presses each control: the triggers, the left stick and A unless a game binds others.</summary>
    public PadInput gasPad = PadInput.Axis(PadAxis.RightTrigger, 1);
    public PadInput brakePad = PadInput.Axis(PadAxis.LeftTrigger, 1);
    public PadInput leftPad = PadInput.Axis(PadAxis.LeftX, -1);
    public PadInput rightPad = PadInput.Axis(PadAxis.LeftX, 1);
    public PadInput handbrakePad = PadInput.Button(0);

    /// <summary>Seconds the buttons take to fade out when a key or the gamepad drives, and back in for the pointer.</summary>
    public float fadeSeconds = 0.25f;

    private float steer;
    private bool wasActive;
    // The mouse or a touch was used last (the buttons show), rather than a key or the gamepad (they fade).
    private bool pointerDriving = true;

    /// <summary>Whether the mouse or a touch drove last (the buttons show), rather than a key or the gamepad.</summary>
    public virtual bool PointerDriving => pointerDriving;

    /// <summary>The eased steering the buttons hand to the car, −1..1.</summary>
    public float steering => steer;

    protected override void Awake() => FindControls();

    protected override void Start() => GetVehicles();

    /// <summary>Finds the controls among the children by their kind, where they are not set.</summary>
    public void FindControls()
    {
        var controls = GetComponentsInChildren<DrivingControl>(true);
        foreach (var c in controls)
        {
            switch (c.kind)
            {
                case DrivingControlKind.Gas: gas ??= c; break;
                case DrivingControlKind.Brake: brake ??= c; break;
                case DrivingControlKind.Left: left ??= c; break;
                case DrivingControlKind.Right: right ??= c; break;
                case DrivingControlKind.Handbrake: handbrake ??= c; break;
            }
        }
    }

    /// <summary>
    /// Picks the car to drive: the car tagged "Player" that a person can control, else the first car a person
    /// can control. With no such car the buttons drive nothing.
    /// </summary>
    public virtual void GetVehicles()
    {
        CarController? pick = null;
        foreach (var car in FindObjectsOfType<CarController>())
        {
            if (car.AIController || !car.canControl) continue;
            if (car.CompareTag("Player")) { pick = car; break; }
            pick ??= car;
        }
        DriveCar(pick);
    }

    /// <summary>Drives this car from now on (null: none). The previous car is let go with its inputs at rest.</summary>
    public void DriveCar(CarController? car)
    {
        if (ReferenceEquals(carController, car)) return;
        if (carController is not null && carController && !carController.AIController)
        {
            carController.gasInput = carController.brakeInput = carController.handbrakeInput = carController.steerInput = 0f;
        }
        carController = car;
        steer = 0f;
    }

    protected override void Update()
    {
        if (Input.touchCount > 0 || Input.mouseDelta != Vector2.zero || Input.GetMouseButtonDown(0)) pointerDriving = true;
        ReadKeyboard();
        ReadGamepad();
        ShowForControllerType();
        float target = (right?.value ?? 0f) - (left?.value ?? 0f);
        float rate = MathF.Abs(target) < MathF.Abs(steer) || MathF.Sign(target) != MathF.Sign(steer) ? steerReturnSpeed : steerSpeed;
        steer = Mathf.MoveTowards(steer, target, rate * Time.deltaTime);
        var car = carController;
        if (car is null || !car || car.AIController) return;
        // Untouched controls leave the car's inputs alone (once they are back at rest), so a script or a
        // game routine can steer the car while the player keeps their hands off.
        bool active = steer != 0f || Held(gas) || Held(brake) || Held(left) || Held(right) || Held(handbrake);
        if (!active && !wasActive) return;
        wasActive = active;
        car.gasInput = gas?.value ?? 0f;
        car.brakeInput = brake?.value ?? 0f;
        car.handbrakeInput = handbrake?.value ?? 0f;
        car.steerInput = steer;
    }

    private static bool Held(DrivingControl? control) => control is not null && control.pressed;

    private void ReadKeyboard()
    {
        Key(gas, gasKeys);
        Key(brake, brakeKeys);
        Key(left, leftKeys);
        Key(right, rightKeys);
        Key(handbrake, handbrakeKeys);
    }

    private void Key(DrivingControl? control, KeyCode[] keys)
    {
        if (control is null) return;
        bool held = false;
        for (int i = 0; i < keys.Length; i++) held |= Input.GetKey(keys[i]);
        if (held) pointerDriving = false;
        bool holding = (control.heldBy & ControlSource.Keyboard) != 0;
        if (held != holding) control.Press(ControlSource.Keyboard, held ? 1f : 0f);
    }

    private void ReadGamepad()
    {
        var pad = Input.GetGamepad(gamepadIndex);
        Pad(gas, gasPad.Read(pad, stickDeadZone));
        Pad(brake, brakePad.Read(pad, stickDeadZone));
        Pad(left, leftPad.Read(pad, stickDeadZone));
        Pad(right, rightPad.Read(pad, stickDeadZone));
        Pad(handbrake, handbrakePad.Read(pad, stickDeadZone));
    }

    private static void Pad(DrivingControl? control, float amount)
    {
        if (control is null) return;
        bool holding = (control.heldBy & ControlSource.Gamepad) != 0;
        if (amount > 0f || holding) control.Press(ControlSource.Gamepad, amount);
    }

    /// <summary>Lets go of every control (when the buttons are hidden, a held key must not keep driving).</summary>
    public void ReleaseAll()
    {
        gas?.ReleaseAll();
        brake?.ReleaseAll();
        left?.ReleaseAll();
        right?.ReleaseAll();
        handbrake?.ReleaseAll();
        steer = 0f;
    }

    protected override void OnDisable() => ReleaseAll();
}
