using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// Orbits the garage camera round the shown car while the pointer drags, lets it drift slowly when left
/// alone, zooms in while dragging and fades the garage's controls out during a long drag. The mouse wheel
/// moves the camera nearer or further within <see cref="nearest"/>..<see cref="furthest"/>. On a gamepad the
/// right stick orbits and the triggers zoom.
/// </summary>
public class GarageScroller : MonoBehaviour
{
    public Camera? targetCamera;
    public CanvasGroup? canvasGroup;
    public float cameraRotateSpeed = 2.75f;
    public float x;
    public float timeSpent;
    public bool isUIFadeSet;
    public bool isRotationAllowed = true;

    /// <summary>How near and far the wheel may bring the camera, in metres from its pivot.</summary>
    public float nearest = 4.5f, furthest = 11f;
    public float wheelStep = 0.6f;

    public const float HeldFieldOfView = 50f, RestingFieldOfView = 60f;

    private Action<Color>? started, ended;

    protected override void OnEnable()
    {
        started ??= _ => isRotationAllowed = false;
        ended ??= _ => isRotationAllowed = true;
        ColorPicker.onColorChangedStarted += started;
        ColorPicker.onColorChangedEnded += ended;
    }

    protected override void OnDisable()
    {
        if (started is not null) ColorPicker.onColorChangedStarted -= started;
        if (ended is not null) ColorPicker.onColorChangedEnded -= ended;
        isRotationAllowed = true;
    }

    protected override void Update()
    {
        if (!isRotationAllowed || !targetCamera) return;
        float dt = Time.deltaTime;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
        {
            if (canvasGroup.Exists()) canvasGroup.DOFade(1f, 0.5f);
            isUIFadeSet = false;
            timeSpent = 0f;
        }
        float zoomTarget;
        if (Input.GetMouseButton(0))
        {
            timeSpent += dt;
            float motion = Mathf.Clamp(Input.GetAxis("Mouse X"), -2f, 2f);
            x = Lerp(x, motion * cameraRotateSpeed, dt * 2.4f);
            targetCamera!.fieldOfView = Mathf.Clamp(targetCamera.fieldOfView, HeldFieldOfView, RestingFieldOfView);
            zoomTarget = HeldFieldOfView;
        }
        else if (PadSticks(out float orbit, out _) && orbit != 0f)
        {
            x = Lerp(x, orbit * 2f * cameraRotateSpeed, dt * 2.4f);
            zoomTarget = RestingFieldOfView;
        }
        else
        {
            x = Lerp(x, cameraRotateSpeed * 0.01f, dt * 5f);
            zoomTarget = RestingFieldOfView;
        }
        targetCamera!.fieldOfView = Lerp(targetCamera.fieldOfView, zoomTarget, dt);
        if (timeSpent > 0.5f && !isUIFadeSet)
        {
            isUIFadeSet = true;
            if (canvasGroup.Exists()) canvasGroup.DOFade(0f, 0.5f);
        }
        var pivot = targetCamera.transform.parent;
        if (pivot is not null) pivot.rotation = Quaternion.Euler(0f, x, 0f) * pivot.rotation;
        Wheel();
    }

    // The wheel dollies the camera along its own view line, towards or away from the car.
    private void Wheel()
    {
        float wheel = Input.mouseScrollDelta.y;
        if (PadSticks(out _, out float triggers)) wheel += triggers * PadZoomNotchesPerSecond * Time.deltaTime;
        if (wheel == 0f) return;
        var cam = targetCamera!.transform;
        float distance = cam.localPosition.magnitude;
        if (distance < 1e-3f) return;
        float wanted = Mathf.Clamp(distance - wheel * wheelStep, nearest, furthest);
        cam.localPosition = cam.localPosition * (wanted / distance);
    }

    private const float PadDeadZone = 0.2f, PadZoomNotchesPerSecond = 6f;

    // Any connected pad: the right stick's sideways push past the dead zone, and the right trigger less the left.
    private static bool PadSticks(out float orbit, out float zoom)
    {
        orbit = 0f; zoom = 0f;
        bool any = false;
        for (int i = 0; i < Input.MaxGamepads; i++)
        {
            var pad = Input.GetGamepad(i);
            if (!pad.connected) continue;
            any = true;
            if (MathF.Abs(pad.rightStick.x) > PadDeadZone) orbit += pad.rightStick.x;
            zoom += pad.rightTrigger - pad.leftTrigger;
        }
        orbit = Mathf.Clamp(orbit, -1f, 1f);
        zoom = Mathf.Clamp(zoom, -1f, 1f);
        return any;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Mathf.Clamp01(t);
}
