using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>
/// The car camera, a rig of three objects: this root follows the target car's position and heading, a
/// "Pivot" child is free for the game to tilt or shake, and the "Camera" under it sits behind and above
/// the car, smoothed, looking a little ahead of where the car is going. The distances are tuned for a
/// car of <see cref="referenceSize"/> and grow with the car that is followed, so a truck or a bus takes
/// about the room a hatchback does. A ray cast back from the car keeps the camera on the car's side of any
/// wall; where that would put it inside the car's own body (the car wedged against a wall or another car)
/// it rises over the roof instead.
/// </summary>
public class CarCamera : MonoBehaviour
{
    public CarController? playerCar;
    /// <summary>Made in Awake when the scene gives none, so never empty once the camera is awake.</summary>
    public Transform pivot = null!;
    public Transform cameraTransform = null!;
    public Camera? cam;

    /// <summary>Distance behind the middle of the car and height above its origin, metres, for a car of <see cref="referenceSize"/>.</summary>
    public float distance = 6.5f;
    public float height = 2.3f;
    /// <summary>Height above the car's origin of the point the camera looks at (for the reference car).</summary>
    public float targetHeight = 1.1f;
    /// <summary>The body the three figures above are tuned for: width, top above the origin, length (a compact hatchback).</summary>
    public Vector3 referenceSize = new(1.75f, 1.5f, 3.9f);
    /// <summary>Whether the rig takes its distances from the followed car's size.</summary>
    public bool fitToCar = true;
    /// <summary>How quickly the camera swings round behind the car and follows its height (per second).</summary>
    public float rotationDamping = 3.5f;
    public float heightDamping = 4f;
    /// <summary>Seconds of the car's motion the camera looks ahead by, and the most it looks ahead, metres.</summary>
    public float lookAhead = 0.25f;
    public float maxLookAhead = 4f;
    /// <summary>How far the camera stays off a wall it would otherwise pass through.</summary>
    public float wallOffset = 0.3f;
    /// <summary>How far the camera keeps out of the followed car's own body (more than the near plane reaches).</summary>
    public float bodyClearance = 0.6f;
    /// <summary>Layers that block the camera.</summary>
    public int occlusionMask = ~(1 << 2);
    /// <summary>The nearest the camera comes to the car when a wall stands behind it: it looks from higher or from the side instead.</summary>
    public float minimumDistance = 3f;
    /// <summary>Field of view at rest and the widening added at the car's top speed.</summary>
    public float baseFieldOfView = 60f;
    public float speedFieldOfView = 10f;

    private float yaw;
    private float currentHeight;
    private Vector3 lookPoint;
    private bool snapped;
    // The followed car's body box in its own axes, and the rig's figures fitted to it.
    private Vector3 bodyCenter, bodySize;
    private bool hasBody;

    /// <summary>The distance, height and look height in use for the car followed now.</summary>
    public float followDistance { get; private set; }
    public float followHeight { get; private set; }
    public float followTargetHeight { get; private set; }

    /// <summary>Whether the camera stands over the roof now because there was no room behind the car.</summary>
    public bool overRoof { get; private set; }

    /// <summary>Whether the camera has a car to follow (a destroyed car counts as none).</summary>
    public bool hasTarget => playerCar is not null && playerCar;

    protected override void Awake()
    {
        pivot ??= transform.Find("Pivot") ?? MakeChild("Pivot", transform);
        cameraTransform ??= pivot.Find("Camera") ?? MakeChild("Camera", pivot);
        cam ??= cameraTransform.GetComponent<Camera>();
        FitToBody();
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
        FitToBody();
    }

    /// <summary>Follows the car controller on this object (nothing when it has none).</summary>
    public void SetTarget(GameObject? car) => SetTarget(car is null ? null : car.GetComponent<CarController>());

    public void RemoveTarget() => SetTarget((CarController?)null);

    /// <summary>
    /// Measures the followed car's body (its solid box colliders) and scales the rig to it: the gap behind
    /// the tail and the height over the roof grow with how tall or wide the car is, the distance also with
    /// its length, so every car fills about the same part of the picture.
    /// </summary>
    private void FitToBody()
    {
        followDistance = distance;
        followHeight = height;
        followTargetHeight = targetHeight;
        hasBody = false;
        if (!hasTarget) return;
        var car = playerCar!;
        var root = car.transform;
        Vector3 min = default, max = default;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            if (box.isTrigger) continue;
            var t = box.transform;
            var half = box.size * 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = box.center + new Vector3((corner & 1) != 0 ? half.x : -half.x, (corner & 2) != 0 ? half.y : -half.y, (corner & 4) != 0 ? half.z : -half.z);
                var p = ReferenceEquals(t, root) ? local : root.InverseTransformPoint(t.TransformPoint(local));
                if (!hasBody) { min = max = p; hasBody = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        }
        if (!hasBody) return;
        bodyCenter = (min + max) * 0.5f;
        bodySize = max - min;
        if (!fitToCar) return;

        float top = max.y, halfLength = bodySize.z * 0.5f;
        float refTop = MathF.Max(0.1f, referenceSize.y), refHalfLength = referenceSize.z * 0.5f;
        float scale = Math.Clamp(MathF.Max(top / refTop, bodySize.x / MathF.Max(0.1f, referenceSize.x)), 0.75f, 4f);
        followDistance = MathF.Max(0.5f, bodyCenter.z * -1f + halfLength) + MathF.Max(1f, distance - refHalfLength) * scale;
        followHeight = top + (height - refTop) * scale;
        followTargetHeight = targetHeight * top / refTop;
    }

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
        // Behind the car's heading whichever way it rolls: reversing keeps the view ahead of the bonnet (the
        // car's rear-view camera is the way to look back).
        float targetYaw = target.eulerAngles.y;

        if (!snapped)
        {
            yaw = targetYaw;
            currentHeight = carPosition.y + followHeight;
            lookPoint = carPosition + Vector3.up * followTargetHeight;
            snapped = true;
        }
        yaw = Mathf.LerpAngle(yaw, targetYaw, 1f - MathF.Exp(-rotationDamping * dt));
        currentHeight = Mathf.Lerp(currentHeight, carPosition.y + followHeight, 1f - MathF.Exp(-heightDamping * dt));
        var ahead = Vector3.ClampMagnitude(new Vector3(velocity.x, 0f, velocity.z) * lookAhead, maxLookAhead);
        var wantedLook = carPosition + Vector3.up * followTargetHeight + ahead;
        lookPoint = Vector3.Lerp(lookPoint, wantedLook, 1f - MathF.Exp(-8f * dt));

        var rotation = Quaternion.Euler(0f, yaw, 0f);
        transform.SetPositionAndRotation(carPosition, rotation);
        var wanted = carPosition - rotation * Vector3.forward * followDistance;
        wanted.y = currentHeight;
        var from = carPosition + Vector3.up * followTargetHeight;
        var place = KeepOutOfWalls(from, wanted, car.rigid);
        float room = MathF.Min(minimumDistance, (wanted - from).magnitude);
        blocked = (place - from).sqrMagnitude < (room - 0.05f) * (room - 0.05f);
        if (blocked) place = ClearView(from, wanted - from, rotation, car.rigid);
        overRoof = InsideBody(target, place);
        if (overRoof) place = OverRoof(target, from, car.rigid);
        cameraTransform.position = place;
        // Seen from a place found round a wall, the car itself is what the camera looks at, so all of it stays in view.
        cameraTransform.LookAt(overRoof ? from + rotation * Vector3.forward * MathF.Max(2f, bodySize.z) : blocked ? from : lookPoint, Vector3.up);
        // The look ahead trails a sudden turn: where it would leave part of the car out of the picture, the camera looks at the car.
        if (!overRoof && !blocked && !WholeCarInView(target)) cameraTransform.LookAt(target.TransformPoint(bodyCenter), Vector3.up);
        if (cam is not null && cam && car.maxspeed > 0f)
            cam.fieldOfView = baseFieldOfView + speedFieldOfView * Math.Clamp(car.speed / car.maxspeed, 0f, 1f);
    }

    /// <summary>Whether every corner of the followed car's body is inside the picture.</summary>
    public bool WholeCarInView(Transform car)
    {
        if (!hasBody || cam is null || !cam) return true;
        var half = bodySize * 0.5f;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = bodyCenter + new Vector3((corner & 1) != 0 ? half.x : -half.x, (corner & 2) != 0 ? half.y : -half.y, (corner & 4) != 0 ? half.z : -half.z);
            var v = cam.WorldToViewportPoint(car.TransformPoint(local));
            if (v.z <= 0f || v.x < 0f || v.x > 1f || v.y < 0f || v.y > 1f) return false;
        }
        return true;
    }

    /// <summary>Whether a wall behind the car sent the camera round it this frame.</summary>
    public bool blocked { get; private set; }

    // Where to look from when the place behind the car is walled in, in order: higher up behind it, then
    // lower, then from either side. Degrees of pitch (up) and of turn about the car.
    private static readonly (float pitch, float turn)[] viewsRoundAWall =
    {
        (15f, 0f), (30f, 0f), (45f, 0f), (60f, 0f), (75f, 0f), (-15f, 0f), (-30f, 0f), (-45f, 0f),
        (0f, 35f), (0f, -35f), (30f, 35f), (30f, -35f), (0f, 70f), (0f, -70f), (30f, 70f), (30f, -70f), (0f, 110f), (0f, -110f),
    };

    /// <summary>
    /// A place at the camera's distance with a clear line to the car, turned up, down or round from the
    /// place behind it; where every one is walled in, the one that gets furthest from the car.
    /// </summary>
    private Vector3 ClearView(Vector3 from, Vector3 offset, Quaternion heading, Rigidbody? ignore)
    {
        var right = heading * Vector3.right;
        var best = KeepOutOfWalls(from, from + offset, ignore);
        float bestLength = (best - from).sqrMagnitude;
        for (int i = 0; i < viewsRoundAWall.Length; i++)
        {
            var (pitch, turn) = viewsRoundAWall[i];
            var turned = Quaternion.AngleAxis(turn, Vector3.up) * (Quaternion.AngleAxis(pitch, right) * offset);
            var wanted = from + turned;
            var place = KeepOutOfWalls(from, wanted, ignore);
            if ((place - wanted).sqrMagnitude < 1e-6f) return wanted;
            float length = (place - from).sqrMagnitude;
            if (length > bestLength) (best, bestLength) = (place, length);
        }
        return best;
    }

    /// <summary>Whether a point lies in the followed car's body or closer to it than <see cref="bodyClearance"/>.</summary>
    public bool InsideBody(Transform car, Vector3 point)
    {
        if (!hasBody) return false;
        var d = car.InverseTransformPoint(point) - bodyCenter;
        var reach = bodySize * 0.5f + new Vector3(bodyClearance, bodyClearance, bodyClearance);
        return MathF.Abs(d.x) < reach.x && MathF.Abs(d.y) < reach.y && MathF.Abs(d.z) < reach.z;
    }

    // Straight up from the car, clear of its body whichever way up it lies, below any roof over it.
    private Vector3 OverRoof(Transform car, Vector3 from, Rigidbody? ignore)
    {
        float reach = (car.TransformPoint(bodyCenter) - car.position).magnitude + bodySize.magnitude * 0.5f;
        var wanted = car.position + Vector3.up * (reach + bodyClearance + 0.8f);
        return KeepOutOfWalls(from, wanted, ignore);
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
