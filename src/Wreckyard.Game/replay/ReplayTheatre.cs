using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

public enum ReplayCameraMode { Follow, Free, Trackside }

/// <summary>
/// The replay theatre: opened from the complete or fail panel, it shows the level's recording over the
/// scene as it ended. Nothing is simulated while it is open (game time stands still and the bodies are only
/// posed from the recording); it plays forward or back at 1/8× to 4×, seeks, steps, and watches through a
/// follow camera on any car, a free camera or the trackside cameras. On leaving, the scene is put back as
/// it was and the panel comes back.
/// </summary>
public sealed partial class ReplayTheatre : MonoBehaviour
{
    /// <summary>The theatre open now.</summary>
    public static ReplayTheatre? current;

    public static readonly float[] Speeds = { 0.125f, 0.25f, 0.5f, 1f, 2f, 4f };
    public const float SeekSeconds = 5f;

    // Wired by the scene's builder.
    public GameObject? root;
    public RectTransform? timeline;
    public RectTransform? timelineFill;
    public Text? timeText, speedText, cameraText, noticeText, helpText, playLabel;
    public GameObject? helpStrip;

    /// <summary>The step shown.</summary>
    public int Step { get; private set; }
    public bool Playing { get; private set; }
    public bool Reverse { get; private set; }
    public float Speed => PlayingHighlights ? reelSpeed : Speeds[speedIndex];
    private float reelSpeed = 1f;
    public ReplayCameraMode CameraMode { get; private set; }
    /// <summary>The car the follow and trackside cameras watch.</summary>
    public ReplayActor? Target => cars.Count > 0 ? cars[targetIndex % cars.Count] : null;
    public bool IsOpen { get; private set; }
    public Camera? TheatreCamera => theatreCamera;
    /// <summary>The scene objects the recording's bodies stand for, by body number (null: not in this scene).</summary>
    public IReadOnlyList<ReplayActor?> Actors => actors;

    private int speedIndex = 3;
    private double cursor;
    private int shownStep = -1, dentsApplied;
    private bool scrubbing;
    private ReplayRecorder? recorder;
    private ReplayRecording? recording;
    private IReadOnlyList<ReplayActor?> actors = Array.Empty<ReplayActor?>();
    private IReadOnlyList<AudioClip?> clipObjects = Array.Empty<AudioClip?>();
    private readonly ReplayFrame frame = new(ReplayRecording.MaxBodies);
    private readonly List<ReplayActor> cars = new(32);
    private int targetIndex;
    private GameObject? panel;
    private float timeScaleBefore;
    private Random.State randomBefore;
    private Camera? theatreCamera;
    private readonly List<Camera> camerasOff = new(8);
    private readonly List<(GameObject go, bool active)> shownBefore = new(256);
    private readonly List<(Transform t, Vector3 p, Quaternion r)> posesBefore = new(256);
    private readonly List<(Mesh mesh, Vector3[] vertices)> meshesBefore = new(64);
    private readonly List<Vector3> tracksidePoints = new(16);
    private int trackside = -1;
    private readonly AudioSource?[] voices = new AudioSource?[8];
    private int nextVoice, soundEvent;

    // The free camera: a pivot with yaw, pitch and distance.
    private Vector3 pivot;
    private float yaw, pitch = 20f, distance = 12f;
    private Vector3 dragFrom;
    private bool dragging;

    /// <summary>Set by an interstitial that came due while the theatre was open: it shows once the theatre closes.</summary>
    public static bool interstitialHeld;

    [StaticReset]
    private static void ResetStatics()
    {
        current = null;
        interstitialHeld = false;
    }

    protected override void Awake() => ReplayFrameHook.Install();

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Whether a recording is there to watch.</summary>
    public static bool CanOpen => ReplayRecorder.current is { } r && r && r.Recording.StepCount > 1;

    /// <summary>Opens the theatre over <paramref name="fromPanel"/> (hidden until the theatre closes).</summary>
    public bool Open(GameObject? fromPanel)
    {
        if (IsOpen) return true;
        recorder = ReplayRecorder.current;
        if (!recorder.Exists() || recorder!.Recording.StepCount <= 1)
        {
            Debug.LogWarning("The replay has nothing to show: this level was not recorded.");
            return false;
        }
        recording = recorder.Recording;
        actors = recorder.Actors;
        clipObjects = recorder.Clips;
        recorder.Pause();
        return Begin(fromPanel);
    }

    // The theatre over a recording whose bodies and clips are known.
    private bool Begin(GameObject? fromPanel)
    {
        var recording = this.recording!;
        IsOpen = true;
        current = this;
        panel = fromPanel;
        if (panel.Exists()) panel!.SetActive(false);

        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        randomBefore = Random.state;
        AudioListener.pause = true;
        TakeSnapshot();
        TakeEffects();
        MakeCamera();

        cars.Clear();
        targetIndex = 0;
        foreach (var a in actors)
        {
            if (a is null || !a.IsCar || !a.Alive) continue;
            if (a.gameObject.CompareTag("Player")) targetIndex = cars.Count;
            cars.Add(a);
        }
        PlaceTracksidePoints();

        speedIndex = 3;
        Reverse = false;
        Playing = true;
        CameraMode = ReplayCameraMode.Follow;
        // The cars end the level dented: the recording makes their dents again from undamaged bodies.
        RestoreEveryCar();
        shownStep = -1;
        highlights = null;
        reelIndex = -1;
        Seek(recording.FirstStep);
        if (root.Exists()) root!.SetActive(true);
        if (saved is not null) Notice("REPLAY · " + System.IO.Path.GetFileNameWithoutExtension(saved.Path).ToUpperInvariant());
        else if (noticeText.Exists())
            noticeText!.text = recording.Wrapped ? "REPLAY · THE LAST " + Clock(recording.StepCount) + " OF THE LEVEL" : "REPLAY";
        Debug.Log($"Replay theatre opened: {recording.StepCount} steps, {recording.BodyCount} bodies.");
        return true;
    }

    /// <summary>Back to the panel: the scene as it ended, time as it ran.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (root.Exists()) root!.SetActive(false);
        StopVoices();
        StopReel();
        // Every dent made again sets each car's own damage state as it was; the snapshot then puts back the exact shapes.
        ShowDents(int.MaxValue);
        RestoreEffects();
        RestoreSnapshot();
        if (theatreCamera.Exists()) Object.Destroy(theatreCamera!.gameObject);
        theatreCamera = null;
        foreach (var c in camerasOff) if (c.Exists()) c.enabled = true;
        camerasOff.Clear();
        AudioListener.pause = false;
        Random.state = randomBefore;
        Time.timeScale = timeScaleBefore;
        if (panel.Exists()) panel!.SetActive(true);
        if (current == this) current = null;
        if (saved is not null)
        {
            saved = null;
            if (GamePlayHud.gph is { } home && home) home.OnReplayOfFileClosed();
            return;
        }
        recorder?.Resume();
        if (GamePlayHud.gph is { } hud && hud) hud.OnReplayClosed();
    }

    // ---- the controls ----

    public void TogglePlay()
    {
        if (!Playing && !Reverse && Step >= recording!.LastStep) cursor = recording.FirstStep;
        if (!Playing && Reverse && Step <= recording!.FirstStep) cursor = recording.LastStep;
        Playing = !Playing;
    }

    public void PlayForward()
    {
        Reverse = false;
        Playing = true;
    }

    /// <summary>Plays backwards (or forward again, when it already does).</summary>
    public void ToggleReverse()
    {
        StopReel();
        Reverse = !Reverse;
        Playing = true;
    }

    public void Faster() => speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
    public void Slower() => speedIndex = Math.Max(0, speedIndex - 1);

    /// <summary>Sets the speed to the nearest of <see cref="Speeds"/>.</summary>
    public void SetSpeed(float speed)
    {
        int best = 0;
        for (int i = 1; i < Speeds.Length; i++)
            if (MathF.Abs(Speeds[i] - speed) < MathF.Abs(Speeds[best] - speed)) best = i;
        speedIndex = best;
    }

    /// <summary>Shows step <paramref name="step"/> (kept to the recording), without sounds.</summary>
    public void Seek(int step)
    {
        if (recording is null) return;
        cursor = Math.Clamp(step, recording.FirstStep, recording.LastStep);
        Step = (int)cursor;
        soundEvent = FirstEventAfter(Step);
        ClearBlasts();
        effectsRunning = false;
        ShowPose();
    }

    /// <summary>A seek by hand: the reel stops, playing goes on.</summary>
    public void SeekBy(int steps)
    {
        StopReel();
        Seek((int)Math.Clamp((long)Step + steps, int.MinValue, int.MaxValue));
    }

    public void SeekBySeconds(float seconds) => SeekBy(SecondsToSteps(seconds));

    public void StepBy(int steps)
    {
        StopReel();
        Playing = false;
        Seek(Step + steps);
    }

    public void NextCamera()
    {
        CameraMode = (ReplayCameraMode)(((int)CameraMode + 1) % 3);
        if (CameraMode == ReplayCameraMode.Free && theatreCamera.Exists()) StartFreeCamera();
        trackside = -1;
    }

    public void NextCar()
    {
        if (cars.Count == 0) return;
        targetIndex = (targetIndex + 1) % cars.Count;
        trackside = -1;
    }

    public void SetCamera(ReplayCameraMode mode)
    {
        CameraMode = mode;
        if (mode == ReplayCameraMode.Free) StartFreeCamera();
        trackside = -1;
    }

    protected override void Update()
    {
        if (!IsOpen || recording is null) return;
        ReadControls();
        if (PlayingHighlights) reelSpeed = ReelSpeed();
        if (Playing && !scrubbing)
        {
            double steps = Time.unscaledDeltaTime / Time.fixedDeltaTime * Speed;
            int before = Step;
            cursor += Reverse ? -steps : steps;
            if (cursor >= recording.LastStep) { cursor = recording.LastStep; Playing = false; }
            if (cursor <= recording.FirstStep) { cursor = recording.FirstStep; Playing = false; }
            Step = (int)cursor;
            if (!Reverse) PlaySounds(before, Step);
            else soundEvent = FirstEventAfter(Step);
        }
        RunEffects();
        MoveCamera(Time.unscaledDeltaTime);
        ShowReadout();
    }

    private void ReadControls()
    {
        var pad = Input.GetGamepad(0);
        if (TheatreControls.Down(TheatreAction.Exit)) { Close(); return; }
        if (TheatreControls.Down(TheatreAction.PlayPause)) TogglePlay();
        if (TheatreControls.Down(TheatreAction.Reverse)) ToggleReverse();
        if (TheatreControls.Down(TheatreAction.Faster)) Faster();
        if (TheatreControls.Down(TheatreAction.Slower)) Slower();
        if (TheatreControls.Down(TheatreAction.StepForward)) StepBy(1);
        if (TheatreControls.Down(TheatreAction.StepBack)) StepBy(-1);
        if (TheatreControls.Down(TheatreAction.SeekForward)) SeekBySeconds(SeekSeconds);
        if (TheatreControls.Down(TheatreAction.SeekBack)) SeekBySeconds(-SeekSeconds);
        if (TheatreControls.Down(TheatreAction.ToStart)) SeekBy(int.MinValue / 2);
        if (TheatreControls.Down(TheatreAction.ToEnd)) SeekBy(int.MaxValue / 2);
        if (TheatreControls.Down(TheatreAction.Camera)) NextCamera();
        if (TheatreControls.Down(TheatreAction.Car)) NextCar();
        if (TheatreControls.Down(TheatreAction.HelpStrip) && helpStrip.Exists()) helpStrip!.SetActive(!helpStrip.activeSelf);
        if (TheatreControls.Down(TheatreAction.NextHighlight)) NextHighlight();
        if (TheatreControls.Down(TheatreAction.PreviousHighlight)) PreviousHighlight();
        if (TheatreControls.Down(TheatreAction.Reel)) PlayHighlights();
        if (TheatreControls.Down(TheatreAction.Save)) Save();
        ReadHiddenStripClick();
        ReadTimeline();
        if (CameraMode == ReplayCameraMode.Free) ReadFreeCamera(pad, Time.unscaledDeltaTime);
    }

    // With the strip hidden for a clean picture, a click that is no drag brings it back (for the mouse).
    private void ReadHiddenStripClick()
    {
        if (!helpStrip.Exists() || helpStrip!.activeSelf) return;
        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) clickFrom = mouse;
        else if (Input.GetMouseButtonUp(0) && (mouse - clickFrom).sqrMagnitude < 36f) helpStrip.SetActive(true);
    }

    private Vector3 clickFrom;

    private static int SecondsToSteps(float seconds) => (int)MathF.Round(seconds / Time.fixedDeltaTime);

    // The timeline bar: pressed and dragged, it seeks (sounds stay off while scrubbing).
    private void ReadTimeline()
    {
        if (!timeline.Exists() || recording is null) return;
        var mouse = (Vector2)Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && RectTransformUtility.RectangleContainsScreenPoint(timeline!, mouse)) scrubbing = true;
        if (!Input.GetMouseButton(0)) scrubbing = false;
        if (!scrubbing) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(timeline!, mouse, null, out var local)) return;
        var r = timeline!.rect;
        float share = Math.Clamp((local.x - r.xMin) / Math.Max(1f, r.width), 0f, 1f);
        StopReel();
        Seek(recording.FirstStep + (int)MathF.Round(share * (recording.StepCount - 1)));
    }

    private void ShowReadout()
    {
        if (recording is null) return;
        if (timelineFill.Exists())
        {
            float share = recording.StepCount > 1 ? (Step - recording.FirstStep) / (float)(recording.StepCount - 1) : 0f;
            timelineFill!.anchorMax = new Vector2(share, 1f);
        }
        if (timeText.Exists()) SetText(timeText!, Clock(Step - recording.FirstStep) + " / " + Clock(recording.StepCount - 1));
        if (speedText.Exists()) SetText(speedText!, PlayingHighlights ? "HIGHLIGHTS · " + SpeedLabel() : SpeedLabel());
        if (cameraText.Exists()) SetText(cameraText!, CameraLabel());
        if (playLabel.Exists()) SetText(playLabel!, Playing ? "PAUSE" : "PLAY");
    }

    private static void SetText(Text text, string value)
    {
        if (text.text != value) text.text = value;
    }

    private string SpeedLabel()
    {
        string s = Speed switch { 0.125f => "1/8×", 0.25f => "1/4×", 0.5f => "1/2×", 1f => "1×", 2f => "2×", _ => "4×" };
        if (!Playing) return "PAUSED · " + s;
        return (Reverse ? "← " : "→ ") + s;
    }

    private string CameraLabel() => CameraMode switch
    {
        ReplayCameraMode.Follow => "FOLLOW · " + TargetName(),
        ReplayCameraMode.Trackside => "TRACKSIDE · " + TargetName(),
        _ => "FREE CAMERA",
    };

    private string TargetName()
    {
        var target = Target;
        if (target is null || !target.Alive) return "-";
        if (target.gameObject.CompareTag("Player")) return "YOU";
        string name = target.gameObject.name;
        if (name.StartsWith("Enemy", StringComparison.OrdinalIgnoreCase) && name.Length > 5) name = name[5..];
        return name.ToUpperInvariant();
    }

    public static string Clock(int steps)
    {
        float seconds = Math.Max(0, steps) * Time.fixedDeltaTime;
        int minutes = (int)(seconds / 60f);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - minutes * 60f).ToString("00.0", CultureInfo.InvariantCulture);
    }

    // ---- showing the recording ----

    /// <summary>Poses the scene at the step shown (after every LateUpdate, so nothing moves it again before drawing).</summary>
    public void ShowPose()
    {
        if (!IsOpen || recording is null) return;
        if (Step == shownStep + 1 && shownStep >= recording.FirstStep && Step % ReplayRecording.KeyInterval != 0) recording.ReadRecord(Step, frame);
        else if (Step != shownStep) recording.Read(Step, frame);
        shownStep = Step;
        int count = Math.Min(actors.Count, recording.BodyCount);
        for (int i = 0; i < count; i++) actors[i]?.Show(frame);
        ShowDents(Step);
    }

    // A step earlier than the dents shown rebuilds every car from its undamaged mesh.
    private void ShowDents(int step)
    {
        if (dentsApplied > 0 && recording!.Dent(dentsApplied - 1).step > step) RestoreEveryCar();
        while (dentsApplied < recording!.DentCount && recording.Dent(dentsApplied).step <= step)
        {
            int index = dentsApplied++;
            ref readonly var d = ref recording.Dent(index);
            if (d.body < 0 || d.body >= actors.Count || actors[d.body] is not { Alive: true } a) continue;
            var t = a.transform;
            // A dent's crumple is drawn at random: each dent draws from its own numbers, so it comes out the
            // same shape however often a seek makes it again (the game's own numbers come back on closing).
            Random.state = JitterOf(index);
            if (a.deformation.Exists())
            {
                if (d.repair) a.deformation!.Repair(d.share / Math.Max(1e-6f, a.deformation.repairSpeed));
                else a.deformation!.DentAt(t.TransformPoint(d.localPoint), t.TransformVector(d.localDent));
            }
            else if (a.enemyDamage.Exists())
            {
                if (d.repair) a.enemyDamage!.RepairStep(d.share);
                else a.enemyDamage!.DentAt(t.TransformPoint(d.localPoint), d.localDent);
            }
        }
    }

    // Every car back to its undamaged body, with none of the recorded dents made.
    private void RestoreEveryCar()
    {
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            if (a is null || !a.Alive) continue;
            if (a.deformation.Exists()) a.deformation!.RestoreAll();
            if (a.enemyDamage.Exists()) a.enemyDamage!.RestoreAll();
        }
        dentsApplied = 0;
    }

    private static Random.State JitterOf(int dent)
    {
        uint x = (uint)dent * 2654435761u + 0x9E3779B9u;
        return new Random.State { s0 = x, s1 = x ^ 0x85EBCA6Bu, s2 = x * 747796405u + 1u, s3 = ~x | 1u };
    }

    private int FirstEventAfter(int step)
    {
        var r = recording!;
        int lo = 0, hi = r.EventCount;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (r.Event(mid).step <= step) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // The sounds and blasts of the steps just played, at the speed played.
    private void PlaySounds(int from, int to)
    {
        var r = recording!;
        var clips = clipObjects;
        while (soundEvent < r.EventCount && r.Event(soundEvent).step <= to)
        {
            ref readonly var e = ref r.Event(soundEvent++);
            if (e.step <= from) continue;
            if (e.kind == ReplayEventKind.Explosion) Blast(e.point, 0f);
            if (e.kind != ReplayEventKind.Sound || e.clip < 0 || e.clip >= clips.Count || clips[e.clip] is not { } clip) continue;
            var voice = voices[nextVoice];
            nextVoice = (nextVoice + 1) % voices.Length;
            if (!voice.Exists()) continue;
            voice!.transform.position = e.point;
            voice.pitch = (e.pitch <= 0f ? 1f : e.pitch) * Speed;
            voice.PlayOneShot(clip, Math.Clamp(e.value, 0f, 1f));
        }
    }

    private void StopVoices()
    {
        foreach (var v in voices) if (v.Exists()) v!.Stop();
    }

    // ---- keeping the scene as it ended ----

    private void TakeSnapshot()
    {
        shownBefore.Clear();
        posesBefore.Clear();
        meshesBefore.Clear();
        foreach (var a in actors)
        {
            if (a is null || !a.Alive) continue;
            posesBefore.Add((a.transform, a.transform.position, a.transform.rotation));
            for (var t = a.transform; t is not null; t = t.parent) shownBefore.Add((t.gameObject, t.gameObject.activeSelf));
            foreach (var s in a.shown) if (s.Exists()) shownBefore.Add((s!, s!.activeSelf));
            foreach (var w in a.wheels)
                if (w.Exists() && w.wheelModel.Exists()) posesBefore.Add((w.wheelModel!, w.wheelModel!.position, w.wheelModel.rotation));
            if (a.deformation.Exists())
                foreach (var f in a.deformation!.deformableMeshFilters) KeepMesh(f);
            if (a.enemyDamage.Exists())
                foreach (var f in a.enemyDamage!.deformableMeshFilters) KeepMesh(f);
        }
    }

    private void KeepMesh(MeshFilter? filter)
    {
        if (!filter.Exists() || filter!.sharedMesh is null) return;
        var mesh = filter.mesh;
        meshesBefore.Add((mesh, mesh.VertexSpan.ToArray()));
    }

    private void RestoreSnapshot()
    {
        for (int i = shownBefore.Count - 1; i >= 0; i--)
        {
            var (go, active) = shownBefore[i];
            if (go.Exists() && go.activeSelf != active) go.SetActive(active);
        }
        foreach (var (t, p, r) in posesBefore)
            if (t.Exists()) t.SetPositionAndRotation(p, r);
        foreach (var (mesh, vertices) in meshesBefore)
        {
            mesh.SetVertices(vertices);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        shownBefore.Clear();
        posesBefore.Clear();
        meshesBefore.Clear();
    }
}
