using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>
/// The car camera, a rig of three objects: this root follows the target car's position and heading, a
/// "Pivot" child is free for the game to tilt or shake, and the "Camera" under it sits behind and above
/// the car, smoothed, looking a little ahead of where the car is going. A ray cast back from the car
/// keeps the camera on the car's side of any wall.
/// </summary>
public class CarCamera : MonoBehaviour
{
    public CarController? playerCar;
    /// <summary>Made in Awake when the scene gives none, so never empty once the camera is awake.</summary>
    public Transform pivot = null!;
    public Transform cameraTransform = null!;
    public Camera? cam;

    /// <summary>Distance behind and height above the car, metres.</summary>
    public float distance = 6.5f;
    public float height = 2.3f;
    /// <summary>Height above the car's origin of the point the camera looks at.</summary>
    public float targetHeight = 1.1f;
    /// <summary>How quickly the camera swings round behind the car and follows its height (per second).</summary>
    public float rotationDamping = 3.5f;
    public float heightDamping = 4f;
    /// <summary>Seconds of the car's motion the camera looks ahead by, and the most it looks ahead, metres.</summary>
    public float lookAhead = 0.25f;
    public float maxLookAhead = 4f;
    /// <summary>How far the camera stays off a wall it would otherwise pass through.</summary>
    public float wallOffset = 0.3f;
    /// <summary>Layers that block the camera.</summary>
    public int occlusionMask = ~(1 << 2);
    /// <summary>Field of view at rest and the widening added at the car's top speed.</summary>
    public float baseFieldOfView = 60f;
    public float speedFieldOfView = 10f;

    private float yaw;
    private float currentHeight;
    private Vector3 lookPoint;
    private bool snapped;

    /// <summary>Whether the camera has a car to follow (a destroyed car counts as none).</summary>
    public bool hasTarget => playerCar is not null && playerCar;

    protected override void Awake()
    {
        pivot ??= transform.Find("Pivot") ?? MakeChild("Pivot", transform);
        cameraTransform ??= pivot.Find("Camera") ?? MakeChild("Camera", pivot);
        cam ??= cameraTransform.GetComponent<Camera>();
    }

    private static Transform MakeChild(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>Follows this car from now on, starting right behind it.</summary>
    public void SetTarget(CarController? car)
    {
        playerCar = car;
        snapped = false;
    }

    /// <summary>Follows the car controller on this object (nothing when it has none).</summary>
    public void SetTarget(GameObject? car) => SetTarget(car is null ? null : car.GetComponent<CarController>());

    public void RemoveTarget() => SetTarget((CarController?)null);

    protected override void LateUpdate()
    {
        if (!hasTarget) return;
        Follow(Time.deltaTime);
    }

    /// <summary>Moves the rig one frame toward its place behind the target.</summary>
    public void Follow(float dt)
    {
        var car = playerCar!;
        var target = car.transform;
        var carPosition = target.position;
        var velocity = car.rigid is not null ? car.rigid.velocity : Vector3.zero;
        float targetYaw = target.eulerAngles.y;
        // Reversing fast, look the way the car is going.
        if (car.direction == -1 && car.speed > 15f && Vector3.Dot(velocity, target.forward) < 0f) targetYaw += 180f;

        if (!snapped)
        {
            yaw = targetYaw;
            currentHeight = carPosition.y + height;
            lookPoint = carPosition + Vector3.up * targetHeight;
            snapped = true;
        }
        yaw = Mathf.LerpAngle(yaw, targetYaw, 1f - MathF.Exp(-rotationDamping * dt));
        currentHeight = Mathf.Lerp(currentHeight, carPosition.y + height, 1f - MathF.Exp(-heightDamping * dt));
        var ahead = Vector3.ClampMagnitude(new Vector3(velocity.x, 0f, velocity.z) * lookAhead, maxLookAhead);
        var wantedLook = carPosition + Vector3.up * targetHeight + ahead;
        lookPoint = Vector3.Lerp(lookPoint, wantedLook, 1f - MathF.Exp(-8f * dt));

        var rotation = Quaternion.Euler(0f, yaw, 0f);
        transform.SetPositionAndRotation(carPosition, rotation);
        var wanted = carPosition - rotation * Vector3.forward * distance;
        wanted.y = currentHeight;
        cameraTransform.position = KeepOutOfWalls(carPosition + Vector3.up * targetHeight, wanted, car.rigid);
        cameraTransform.LookAt(lookPoint);
        if (cam is not null && cam && car.maxspeed > 0f)
            cam.fieldOfView = baseFieldOfView + speedFieldOfView * Math.Clamp(car.speed / car.maxspeed, 0f, 1f);
    }

    /// <summary>Where the camera can stand: the wanted place, or just short of the first wall between it and the car.</summary>
    public Vector3 KeepOutOfWalls(Vector3 from, Vector3 wanted, Rigidbody? ignore)
    {
        var toCamera = wanted - from;
        float length = toCamera.magnitude;
        if (length < 1e-4f) return wanted;
        var direction = toCamera / length;
        if (!Physics.Raycast(from, direction, out var hit, length + wallOffset, occlusionMask, ignore, QueryTriggerInteraction.Ignore)) return wanted;
        if (hit.collider is not null && hit.collider.isTrigger) return wanted;
        float stop = MathF.Max(0.2f, hit.distance - wallOffset);
        return stop < length ? from + direction * stop : wanted;
    }
}
