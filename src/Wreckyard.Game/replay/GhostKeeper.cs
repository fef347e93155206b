using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Ghosts in the levels that end at a finish line: keeps the player's car every tenth of a second of the race
/// clock and, when the level is won faster than the kept best (or with none kept), stores the run; and shows the
/// kept best as a translucent car driving its line, taking the dents that run took when it took them (read
/// from the level's recording, made again on the ghost's own copy of the body). The ghost is only drawn: it has no collider, no body, no
/// tag, no sound and no radar blip, and no camera follows it, so nothing in the level can react to it.
/// </summary>
public sealed class GhostKeeper : MonoBehaviour
{
    public const float GhostAlpha = 0.35f;
    public const int MaxSamples = 60 * 60 * 10;
    /// <summary>Dents and repair steps kept of a run (a repair is a step a frame, so a long one takes many).</summary>
    public const int MaxDents = 8192;

    /// <summary>The kept best run shown in this level (null: none, or ghosts are off).</summary>
    public GhostRun? Best { get; private set; }
    /// <summary>The ghost car, once made.</summary>
    public GameObject? Ghost { get; private set; }
    /// <summary>The ghost's body, dented as its run was.</summary>
    public CarDeformation? GhostBody { get; private set; }
    /// <summary>The run being driven now, as it would be kept.</summary>
    public GhostRun Current => current;

    /// <summary>The last gap to the ghost at a checkpoint ("GHOST +1.4 s": behind it), "" before the first.</summary>
    public string GapLine { get; private set; } = "";

    /// <summary>Across a checkpoint's gate this far either side of its line (m), a car counts as through it.</summary>
    public const float GateDepth = 3f;

    private readonly GhostRun current = new();
    private readonly List<(Transform gate, float ghostTime, bool passed)> gates = new(16);
    private Text? gapText;
    private float nextSample;
    private bool racing, kept;
    private int playerBody = -1, dentsRead, dentsShown;
    // The race clock on the last frame it ran: at the line, as the race readout stops it.
    private float raceTime = -1f;
    private GamePlayHud? hud;

    protected override void Start()
    {
        hud = GamePlayHud.gph;
        int mode = Constant.modeID;
        // A two-player race neither shows the single player's ghost nor keeps one.
        if (!GhostRun.HasFinishLine(mode) || ReplayTheatre.pending is not null || TwoPlayerSession.Active) { enabled = false; return; }
        current.Mode = mode;
        current.Level = Constant.Selected_Level;
        current.positions.Capacity = MaxSamples;
        current.rotations.Capacity = MaxSamples;
        current.dents.Capacity = MaxDents;
        if (GhostRun.Enabled) Best = GhostRun.Load(mode, Constant.Selected_Level);
        StartCoroutine(MakeGhostWhenCarIsThere());
    }

    private IEnumerator MakeGhostWhenCarIsThere()
    {
        while (LevelLoader.instance is not { PlayerCar: not null } loader || !loader.PlayerCar) yield return null;
        current.Car = LevelLoader.instance!.vehicle;
        if (Best is null) yield break;
        Ghost = MakeGhost(LevelLoader.instance.PlayerCar!, out var body);
        GhostBody = body;
        // Each checkpoint the ghost came through, with the race time it did.
        foreach (var gate in FindObjectsOfType<ResetManager>())
        {
            float t = GhostTimeAt(gate.transform);
            if (t >= 0f) gates.Add((gate.transform, t, false));
        }
        gapText = MakeGapLine();
    }

    private float GhostTimeAt(Transform gate)
    {
        var best = Best!;
        float nearest = float.MaxValue, at = -1f;
        for (int i = 0; i < best.positions.Count; i++)
        {
            var local = gate.InverseTransformPoint(best.positions[i]);
            if (MathF.Abs(local.x) > 20f || MathF.Abs(local.z) >= nearest) continue;
            nearest = MathF.Abs(local.z);
            at = i * GhostRun.SampleSeconds;
        }
        return nearest <= GateDepth * 2f ? at : -1f;
    }

    // Beside the race readout's clock, on the play screen.
    private static Text? MakeGapLine()
    {
        var race = GameObject.Find("RaceHud");
        if (race is null || race.transform is not RectTransform panel) return null;
        var line = Ui.Text("GhostGap", "", UiStyle.BodySize, TextAnchor.MiddleLeft).Tinted(new Color(0.7f, 0.9f, 1f, 1f));
        line.transform.SetParent(panel.parent, false);
        var rt = (RectTransform)line.transform;
        rt.anchorMin = rt.anchorMax = panel.anchorMin;
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(320f, 60f);
        rt.anchoredPosition = panel.anchoredPosition + new Vector2(panel.sizeDelta.x + 16f, -8f);
        // Made once the race is under way, after the play screen's texts were sized for the larger text.
        LargeHudText.Follow(line);
        return line.GetComponent<Text>();
    }

    private void ReadGates(float t)
    {
        var car = LevelLoader.instance is { } loader && loader ? loader.PlayerCar : null;
        if (!car.Exists()) return;
        for (int i = 0; i < gates.Count; i++)
        {
            var (gate, ghostTime, passed) = gates[i];
            if (passed || !gate.Exists()) continue;
            var local = gate.InverseTransformPoint(car!.transform.position);
            if (MathF.Abs(local.z) > GateDepth || MathF.Abs(local.x) > 20f) continue;
            gates[i] = (gate, ghostTime, true);
            GapLine = "GHOST " + RaceHud.GapText(t - ghostTime);
            if (gapText.Exists()) gapText!.text = GapLine;
        }
    }

    /// <summary>
    /// A drawn copy of a car: its shown meshes in see-through copies of their materials, and nothing else. The
    /// parts the car dents get meshes of their own, dented by <paramref name="body"/> (null: the car has no
    /// dents), so the ghost never shows the dents of the car it was copied from.
    /// </summary>
    public static GameObject MakeGhost(GameObject car, out CarDeformation? body)
    {
        var ghost = new GameObject("Ghost");
        var root = car.transform;
        ghost.transform.SetPositionAndRotation(root.position, root.rotation);
        var carBody = car.GetComponent<CarDeformation>();
        var dentable = new List<MeshFilter>();
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>())
        {
            var go = filter.gameObject;
            if (!go.activeInHierarchy || go.CompareTag("Health") || filter.sharedMesh is null) continue;
            var source = go.GetComponent<MeshRenderer>();
            if (source is null || !source.enabled) continue;
            var part = new GameObject("GhostPart");
            part.transform.SetParent(ghost.transform, false);
            part.transform.localPosition = root.InverseTransformPoint(go.transform.position);
            part.transform.localRotation = Quaternion.Inverse(root.rotation) * go.transform.rotation;
            part.transform.localScale = go.transform.lossyScale;
            var copy = part.AddComponent<MeshFilter>();
            copy.sharedMesh = filter.sharedMesh;
            if (carBody.Exists() && carBody!.deformableMeshFilters.Contains(filter)) dentable.Add(copy);
            var renderer = part.AddComponent<MeshRenderer>();
            var materials = source.sharedMaterials;
            var see = new Material?[materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m) continue;
                var tinted = new Material(m) { renderQueue = Shader.TransparentQueue };
                var c = tinted.color;
                // Paled toward a cold blue-white: a ghost of a red car must never read as a red opponent.
                tinted.color = new Color(c.r * 0.4f + 0.45f, c.g * 0.4f + 0.6f, c.b * 0.4f + 0.75f, GhostAlpha);
                see[i] = tinted;
            }
            renderer.sharedMaterials = see;
            renderer.shadowCastingMode = ShadowCastingMode.Off;
        }
        body = null;
        if (dentable.Count > 0)
        {
            body = ghost.AddComponent<CarDeformation>();
            body.deformableMeshFilters.AddRange(dentable);
            body.damageRadius = carBody!.damageRadius;
            body.damageMultiplier = carBody.damageMultiplier;
            body.maximumDamage = carBody.maximumDamage;
            body.repairSpeed = carBody.repairSpeed;
            body.minimumVertDistanceForDamagedMesh = carBody.minimumVertDistanceForDamagedMesh;
            // The crumple's jitter draws on the game's random numbers; the ghost must leave them to the race.
            body.randomizeVertices = 0f;
            body.Prepare();
        }
        return ghost;
    }

    // The player's dents of the steps just run, at the race time now.
    private void ReadDents(float t)
    {
        var recorder = ReplayRecorder.current;
        if (!recorder.Exists() || !recorder!.IsRecording) return;
        var r = recorder.Recording;
        if (playerBody < 0)
        {
            var car = LevelLoader.instance is { } loader && loader ? loader.PlayerCar : null;
            var actors = recorder.Actors;
            for (int i = 0; i < actors.Count && car.Exists(); i++)
                if (actors[i].gameObject == car) playerBody = i;
            if (playerBody < 0) return;
        }
        for (; dentsRead < r.DentCount; dentsRead++)
        {
            ref readonly var d = ref r.Dent(dentsRead);
            if (d.body == playerBody && current.dents.Count < MaxDents)
                current.dents.Add(new GhostDent(t, d.repair, d.localPoint, d.localDent, d.share));
        }
    }

    // The best run's dents up to race time t, made again on the ghost where it stands now.
    private void ShowDents(float t)
    {
        var best = Best!;
        var body = GhostBody!;
        var pose = Ghost!.transform;
        for (; dentsShown < best.dents.Count && best.dents[dentsShown].Time <= t; dentsShown++)
        {
            var d = best.dents[dentsShown];
            if (d.Repair) body.Repair(d.Share / Math.Max(1e-6f, body.repairSpeed));
            else body.DentAt(pose.TransformPoint(d.LocalPoint), pose.TransformVector(d.LocalDent));
        }
    }

    protected override void LateUpdate()
    {
        if (hud is null || !hud) return;
        bool clock = hud.isCloseObjective && !hud.Ended;
        if (clock && !racing)
        {
            racing = true;
            nextSample = 0f;
            // Dents taken before the clock ran are no part of the run.
            dentsRead = ReplayRecorder.current is { } r && r ? r.Recording.DentCount : 0;
        }
        float t = Time.time - hud.gameStartTime;
        if (racing && clock)
        {
            raceTime = t;
            Sample(t);
            ReadDents(t);
            if (gates.Count > 0) ReadGates(t);
        }
        if (Ghost.Exists())
        {
            var p = Vector3.zero;
            var r = Quaternion.identity;
            bool on = racing && Best is not null && Best.PoseAt(t, out p, out r);
            if (on)
            {
                Ghost!.transform.SetPositionAndRotation(p, r);
                if (GhostBody.Exists()) ShowDents(t);
            }
            if (Ghost!.activeSelf != on) Ghost.SetActive(on);
        }
        if (!kept && hud.completeRequests > 0 && IsUp(hud.LevelComplete)) Keep();
    }

    private void Sample(float t)
    {
        var car = LevelLoader.instance is { } loader && loader ? loader.PlayerCar : null;
        if (!car.Exists() || current.positions.Count >= MaxSamples) return;
        while (t >= nextSample && current.positions.Count < MaxSamples)
        {
            current.positions.Add(car!.transform.position);
            current.rotations.Add(car.transform.rotation);
            nextSample += GhostRun.SampleSeconds;
        }
    }

    // A won level: a run faster than the kept best becomes the new ghost. Runs are timed to the line by the
    // race clock (the results' time runs on through the ending's camera swing).
    private void Keep()
    {
        kept = true;
        if (raceTime < 0f || current.positions.Count < 2) return;
        var stored = Best ?? GhostRun.Load(current.Mode, current.Level);
        if (stored is not null && stored.Seconds <= raceTime) return;
        current.Seconds = raceTime;
        if (current.Save())
            Debug.Log($"A best run of {raceTime:0.00} s is kept as the ghost of mode {current.Mode} level {current.Level}.");
    }

    private static bool IsUp(GameObject? go) => go.Exists() && go!.activeInHierarchy;
}
