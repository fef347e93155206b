using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>One stretch of a scripted drive: hold these inputs for this many seconds.</summary>
public struct DriveStep
{
    public float seconds;
    public float gas;
    public float brake;
    public float steer;
    public float handbrake;

    public DriveStep(float seconds, float gas = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        this.seconds = seconds;
        this.gas = gas;
        this.brake = brake;
        this.steer = steer;
        this.handbrake = handbrake;
    }
}

/// <summary>
/// Plays a fixed sequence of inputs into its car, counted in physics steps so a drive repeats exactly. It
/// writes the inputs as a person's hands would (the car still switches into reverse by itself) unless
/// <see cref="actAsAI"/> is set. When the script ends the car is left with its inputs at rest; with no script it writes nothing.
/// </summary>
public class ScriptedDriver : MonoBehaviour
{
    public CarController? carController;
    public List<DriveStep> steps = new();
    public bool actAsAI;
    /// <summary>Start again from the first step after the last.</summary>
    public bool loop;

    private int index;
    private bool restApplied;
    private float elapsedInStep;

    /// <summary>Seconds of script played so far.</summary>
    public float elapsed { get; private set; }
    public bool finished => index >= steps.Count;

    protected override void Awake()
    {
        carController ??= GetComponent<CarController>();
        if (actAsAI && carController is not null) carController.AIController = true;
    }

    protected override void FixedUpdate()
    {
        var car = carController;
        if (car is null || !car) return;
        float dt = Time.fixedDeltaTime;
        if (steps.Count == 0) return;
        if (index >= steps.Count)
        {
            if (!loop)
            {
                if (!restApplied) Apply(car, default);
                restApplied = true;
                return;
            }
            index = 0;
        }
        var step = steps[index];
        Apply(car, step);
        elapsed += dt;
        elapsedInStep += dt;
        if (elapsedInStep + 1e-5f >= step.seconds)
        {
            index++;
            elapsedInStep = 0f;
        }
    }

    private static void Apply(CarController car, DriveStep step)
    {
        car.gasInput = step.gas;
        car.brakeInput = step.brake;
        car.steerInput = step.steer;
        car.handbrakeInput = step.handbrake;
    }

    /// <summary>Replaces the script and starts it from the beginning.</summary>
    public void Play(params DriveStep[] script)
    {
        steps.Clear();
        steps.AddRange(script);
        index = 0;
        elapsedInStep = 0f;
        elapsed = 0f;
        restApplied = false;
    }
}
