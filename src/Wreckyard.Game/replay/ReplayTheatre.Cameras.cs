/*
 * Builds and drives the camera that watches the replay. MakeCamera runs once per opening: it
 * switches off the scene's cameras, remembering them for Close, and makes one of its own that also
 * carries the sound voices. PlaceTracksidePoints follows once the cars are known. While the
 * theatre is open, ReadFreeCamera turns input into pivot, yaw, pitch and distance, and MoveCamera
 * later in the same Update places the camera from them, from the target car or from a trackside
 * point. All timing is in unscaled seconds, because game time stands still.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

// The theatre's camera: behind a car, free (orbit, zoom, fly), or cut between trackside points.
public sealed partial class ReplayTheatre
{
    public const float FollowDistance = 8f, FollowHeight = 3.2f;
    /// <summary>
    /// Pad orbit is in degrees per second at full stick, while mouse orbit is per pixel: a
    /// 400-pixel drag turns the view 100 degrees.
    /// </summary>
    public const float FlySpeed = 18f, OrbitDegreesPerPixel = 0.25f, PadOrbitDegrees = 120f;

    private void MakeCamera()
    {
        camerasOff.Clear();
        Camera? template = null;
        var all = Camera.allCameras;
        foreach (var c in all)
        {
            // Cameras that are not drawing are passed over, so Close does not switch on one that
            // was off before.
            if (!c.Exists() || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            // A camera drawing into a texture does not fill the screen, so it stays on.
            if (c.targetTexture is not null) continue;
            // The lowest depth wins, and the later camera on a tie: it draws first, so its
            // background and far plane are the ones to copy.
            if (template is null || c.depth <= template.depth) template = c;
            c.enabled = false;
            camerasOff.Add(c);
        }
        var go = new GameObject("ReplayCamera");
        theatreCamera = go.AddComponent<Camera>();
        theatreCamera.fieldOfView = 55f;
        theatreCamera.nearClipPlane = 0.2f;
        theatreCamera.farClipPlane = template is not null ? template.farClipPlane : 1000f;
        theatreCamera.clearFlags = template is not null ? template.clearFlags : CameraClearFlags.Skybox;
        theatreCamera.backgroundColor = template is not null ? template.backgroundColor : theatreCamera.backgroundColor;
        if (template is not null) go.transform.SetPositionAndRotation(template.transform.position, template.transform.rotation);
        go.AddComponent<AudioListener>();
        // The voices hang under the camera object, so destroying it in Close removes them too.
        // They must ignore the listener pause, since Begin pauses all other sound.
        for (int i = 0; i < voices.Length; i++)
        {
            var v = new GameObject("ReplayVoice").AddComponent<AudioSource>();
            v.transform.SetParent(go.transform, false);
            v.ignoreListenerPause = true;
            v.spatialBlend = 0f;
            voices[i] = v;
        }
        StartFreeCamera();
    }

    /// <summary>
    /// Takes over from where the camera stands now, so switching to free flight keeps roughly the
    /// same view. The pivot has to be set first, because distance is then measured to it; without a
    /// living target it lies ahead at the old distance.
    /// </summary>
    private void StartFreeCamera()
    {
        var t = theatreCamera!.transform;
        var target = Target;
        pivot = target is not null && target.Alive ? target.transform.position : t.position + t.forward * distance;
        var e = t.rotation.eulerAngles;
        yaw = e.y;
        // Euler angles come as 0 to 360, so a slight upward tilt of 355 is read as -5 before
        // clamping; unconverted, it would clamp to 80 and look steeply down.
        pitch = Math.Clamp(e.x > 180f ? e.x - 360f : e.x, -10f, 80f);
        distance = Math.Clamp(Vector3.Distance(t.position, pivot), 4f, 60f);
    }

    // Trackside points: round the ground the cars covered, a little outside it and above.
    private void PlaceTracksidePoints()
    {
        tracksidePoints.Clear();
        var r = recording!;
        // A frame of its own, so this scan leaves alone the shared frame that ShowPose reads
        // forward record by record.
        var read = new ReplayFrame(ReplayRecording.MaxBodies);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, y = 0f;
        int seen = 0;
        // Sampling one step per key interval is enough for the bounds and spares reading every
        // step.
        for (int s = r.FirstStep; s <= r.LastStep; s += ReplayRecording.KeyInterval)
        {
            r.Read(s, read);
            foreach (var c in cars)
            {
                if ((read.bodies[c.index].flags & ReplayFrame.ShownFlag) == 0) continue;
                var p = read.PositionOf(c.index);
                minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
                minZ = MathF.Min(minZ, p.z); maxZ = MathF.Max(maxZ, p.z);
                y += p.y;
                seen++;
            }
        }
        // With no car ever shown the bounds are still at their extremes; the list stays empty and
        // MoveCamera falls back to the free view.
        if (seen == 0) return;
        y /= seen;
        const float margin = 10f, height = 6f;
        float x0 = minX - margin, x1 = maxX + margin, z0 = minZ - margin, z1 = maxZ + margin;
        int perSide = 3;
        for (int i = 0; i < perSide; i++)
        {
            // Points sit at 1/6, 1/2 and 5/6 of each side, clear of the corners. For x from 0 to
            // 100, the widened side runs from -10 to 110 and its points fall at 10, 50 and 90.
            float f = (i + 0.5f) / perSide;
            tracksidePoints.Add(new Vector3(Mathf.Lerp(x0, x1, f), y + height, z0));
            tracksidePoints.Add(new Vector3(Mathf.Lerp(x0, x1, f), y + height, z1));
            tracksidePoints.Add(new Vector3(x0, y + height, Mathf.Lerp(z0, z1, f)));
            tracksidePoints.Add(new Vector3(x1, y + height, Mathf.Lerp(z0, z1, f)));
        }
    }

    private void ReadFreeCamera(in GamepadState pad, float dt)
    {
        if (scrubbing) return;
        var mouse = Input.mousePosition;
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        // Only the start of a drag is tested against the strip; one begun elsewhere carries on
        // across it.
        if (held && !dragging && !OverStrip(mouse)) { dragging = true; dragFrom = mouse; }
        if (!held) dragging = false;
        if (dragging)
        {
            var d = mouse - dragFrom;
            dragFrom = mouse;
            yaw += d.x * OrbitDegreesPerPixel;
            pitch = Math.Clamp(pitch - d.y * OrbitDegreesPerPixel, -10f, 85f);
        }
        float wheel = Input.mouseScrollDelta.y;
        // Zoom multiplies, so a notch feels alike near and far: one unit of wheel takes 12 to
        // 10.56.
        if (wheel != 0f) distance = Math.Clamp(distance * MathF.Pow(0.88f, wheel), 2f, 120f);

        yaw += pad.rightStick.x * PadOrbitDegrees * dt;
        pitch = Math.Clamp(pitch - pad.rightStick.y * PadOrbitDegrees * dt, -10f, 85f);
        float zoom = pad.rightTrigger - pad.leftTrigger;
        // A full trigger held for a second leaves 30% of the distance, 12 becoming 3.6, whatever
        // the frame rate.
        if (MathF.Abs(zoom) > 0.1f) distance = Math.Clamp(distance * MathF.Pow(0.3f, zoom * dt), 2f, 120f);

        // Yaw alone turns the movement, so looking down does not make forward flight sink.
        var flat = Quaternion.Euler(0f, yaw, 0f);
        var move = Vector3.forward * TheatreControls.Held(TheatreAction.FlyForward, pad)
                   + Vector3.back * TheatreControls.Held(TheatreAction.FlyBack, pad)
                   + Vector3.left * TheatreControls.Held(TheatreAction.FlyLeft, pad)
                   + Vector3.right * TheatreControls.Held(TheatreAction.FlyRight, pad)
                   + Vector3.up * TheatreControls.Held(TheatreAction.FlyUp, pad)
                   + Vector3.down * TheatreControls.Held(TheatreAction.FlyDown, pad);
        // Only longer vectors are shortened: diagonals are no faster, yet a half-pushed stick
        // still flies slowly.
        if (move.sqrMagnitude > 1f) move = move.normalized;
        float fast = TheatreControls.Held(TheatreAction.FlyFaster, pad) > 0f ? 3f : 1f;
        // Flight speed grows with distance: 18 units a second at 12, 90 at 60, and never under
        // half of FlySpeed.
        pivot += flat * move * (FlySpeed * fast * dt * MathF.Max(0.5f, distance / 12f));
    }

    private bool OverStrip(Vector3 mouse) =>
        root.Exists() && helpStrip.Exists() && helpStrip!.activeInHierarchy && helpStrip.transform is RectTransform rt
        && RectTransformUtility.RectangleContainsScreenPoint(rt, mouse);

    private void MoveCamera(float dt)
    {
        if (!theatreCamera.Exists()) return;
        var t = theatreCamera!.transform;
        var target = Target;
        // Follow and Trackside apply only with a living target, and Trackside also needs points;
        // otherwise the default case uses the free camera's values.
        switch (CameraMode)
        {
            case ReplayCameraMode.Follow when target is not null && target.Alive:
            {
                var car = target.transform;
                var back = car.forward;
                back.y = 0f;
                // A car standing on its nose or tail has almost no level heading, so a fixed
                // direction stands in for normalising a near-zero vector.
                if (back.sqrMagnitude < 1e-4f) back = Vector3.forward;
                back = back.normalized;
                var wanted = car.position - back * FollowDistance + Vector3.up * FollowHeight;
                // Eased in real time, so the camera glides at every playing speed and snaps on a seek far away.
                float ease = Vector3.Distance(t.position, wanted) > 40f ? 1f : 1f - MathF.Exp(-6f * dt);
                t.position = Vector3.Lerp(t.position, wanted, ease);
                t.LookAt(car.position + Vector3.up * 1f);
                break;
            }
            case ReplayCameraMode.Trackside when target is not null && target.Alive && tracksidePoints.Count > 0:
            {
                var car = target.transform.position;
                int nearest = 0;
                for (int i = 1; i < tracksidePoints.Count; i++)
                    if ((tracksidePoints[i] - car).sqrMagnitude < (tracksidePoints[nearest] - car).sqrMagnitude) nearest = i;
                // A cut, not a pan: each point is a camera standing by the action.
                trackside = nearest;
                t.position = tracksidePoints[nearest];
                t.LookAt(car);
                break;
            }
            default:
            {
                var rotation = Quaternion.Euler(pitch, yaw, 0f);
                // Stepping back along the view direction keeps the pivot in the centre of the
                // picture.
                t.SetPositionAndRotation(pivot - rotation * Vector3.forward * distance, rotation);
                break;
            }
        }
    }
}
