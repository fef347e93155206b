using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>One camera shot: fly from the start pose to the end pose.</summary>
public class TransitionTween
{
    public Transform? startingTransform;
    public Transform? endingTransform;
    public float tweenDuration = 3f;
}

/// <summary>Flies a camera through a loop of shots, a second's pause between them, and slowly turns the sky.</summary>
public class CutsceneTweener : MonoBehaviour
{
    public const float PauseSeconds = 1f, SkyDegreesPerSecond = 0.4f;

    public GameObject? cameraObject;
    public List<TransitionTween> CameraTransform = new();
    public int index;

    private float startedAt;
    private TweenCallback? shotEnded;

    protected override void OnEnable()
    {
        startedAt = Time.time;
        index = 0;
        if (CameraTransform.Count == 0 || cameraObject is null) return;
        // A shot that ends as the camera is put away starts nothing more.
        shotEnded ??= () => { if (isActiveAndEnabled) StartCoroutine(Next()); };
        PlaceAtStart();
        PlayShot();
    }

    // Hidden, the camera stops where it is; shown again, it starts over from the first shot.
    protected override void OnDisable() => DOTween.Kill(this);

    protected override void Update()
    {
        var sky = RenderSettings.skybox;
        // Computed from elapsed time, so each enable restarts at 0 degrees; 60 s gives 24, a full
        // turn 900 s.
        if (sky is not null) sky.SetFloat("_Rotation", (Time.time - startedAt) * SkyDegreesPerSecond);
    }

    private void PlaceAtStart()
    {
        var shot = CameraTransform[index];
        // Without a start pose the camera stays put, so the shot leaves from where the last one
        // ended.
        if (shot.startingTransform is null || !shot.startingTransform || cameraObject is null) return;
        cameraObject.transform.SetPositionAndRotation(shot.startingTransform.position, shot.startingTransform.rotation);
    }

    private void PlayShot()
    {
        var shot = CameraTransform[index];
        var cam = cameraObject!.transform;
        var flight = DOTween.Sequence();
        if (shot.endingTransform is not null && shot.endingTransform)
        {
            flight.Append(cam.DOMove(shot.endingTransform.position, shot.tweenDuration));
            flight.Join(cam.DORotate(shot.endingTransform.eulerAngles, shot.tweenDuration, RotateMode.Fast));
        }
        else
        {
            // The empty interval still completes, so a shot without an end pose holds still and
            // the loop goes on.
            flight.AppendInterval(shot.tweenDuration);
        }
        flight.SetTarget(this).OnComplete(shotEnded!);
    }

    private IEnumerator Next()
    {
        // Three shots run 0, 1, 2, 0; an emptied list would divide by zero here.
        index = (index + 1) % CameraTransform.Count;
        yield return new WaitForSecondsRealtime(PauseSeconds);
        PlaceAtStart();
        PlayShot();
    }
}
