using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>A camera that orbits a target at a fixed distance, turned by the drag axes "Mouse X" and "Mouse Y".</summary>
public class CameraOrbit : MonoBehaviour
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    /// <summary>Yaw and pitch, degrees.</summary>
    public float x;
    public float y;
    /// <summary>Move in physics steps rather than after each frame.</summary>
    public bool isFixedUpadate;

    /// <summary>The turn step after a frame is taken as a fixed 0.02.</summary>
    public const float FrameStep = 0.02f;

    protected override void Awake()
    {
        var angles = transform.eulerAngles;
        x = angles.y;
        // Angles read back in 0..360: a camera tipped slightly up reads 350, which is −10 to the pitch limits.
        y = angles.x > 180f ? angles.x - 360f : angles.x;
    }

    protected override void LateUpdate()
    {
        if (!isFixedUpadate) Orbit(FrameStep);
    }

    protected override void FixedUpdate()
    {
        if (isFixedUpadate) Orbit(Time.fixedDeltaTime);
    }

    private void Orbit(float t)
    {
        if (!target.Exists()) return;
        x += Input.GetAxis("Mouse X") * xSpeed * t;
        y -= Input.GetAxis("Mouse Y") * ySpeed * t;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quaternion.Euler(y, x, 0f);
        transform.SetPositionAndRotation(target.position + rotation * new Vector3(0f, 0f, -distance), rotation);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
