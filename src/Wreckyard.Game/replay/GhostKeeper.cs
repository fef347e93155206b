using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>
/// Ghosts in the levels that end at a finish line: keeps the player's car every tenth of a second of the race
/// clock and, when the level is won faster than the kept best (or with none kept), stores the run; and shows the
/// kept best as a translucent car driving its line. The ghost is only drawn: it has no collider, no body, no
/// tag, no sound and no radar blip, and no camera follows it, so nothing in the level can react to it.
/// </summary>
public sealed class GhostKeeper : MonoBehaviour
{
    public const float GhostAlpha = 0.35f;
    public const int MaxSamples = 60 * 60 * 10;

    /// <summary>The kept best run shown in this level (null: none, or ghosts are off).</summary>
    public GhostRun? Best { get; private set; }
    /// <summary>The ghost car, once made.</summary>
    public GameObject? Ghost { get; private set; }

    private readonly GhostRun current = new();
    private float nextSample;
    private bool racing, kept;
    private GamePlayHud? hud;

    protected override void Start()
    {
        hud = GamePlayHud.gph;
        int mode = Constant.modeID;
        if (!GhostRun.HasFinishLine(mode) || ReplayTheatre.pending is not null) { enabled = false; return; }
        current.Mode = mode;
        current.Level = Constant.Selected_Level;
        current.positions.Capacity = MaxSamples;
        current.rotations.Capacity = MaxSamples;
        if (GhostRun.Enabled) Best = GhostRun.Load(mode, Constant.Selected_Level);
        StartCoroutine(MakeGhostWhenCarIsThere());
    }

    private IEnumerator MakeGhostWhenCarIsThere()
    {
        while (LevelLoader.instance is not { PlayerCar: not null } loader || !loader.PlayerCar) yield return null;
        current.Car = LevelLoader.instance!.vehicle;
        if (Best is not null) Ghost = MakeGhost(LevelLoader.instance.PlayerCar!);
    }

    /// <summary>A drawn copy of a car: its shown meshes in see-through copies of their materials, and nothing else.</summary>
    public static GameObject MakeGhost(GameObject car)
    {
        var ghost = new GameObject("Ghost");
        var root = car.transform;
        ghost.transform.SetPositionAndRotation(root.position, root.rotation);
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
            part.AddComponent<MeshFilter>().sharedMesh = filter.sharedMesh;
            var renderer = part.AddComponent<MeshRenderer>();
            var materials = source.sharedMaterials;
            var see = new Material?[materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m) continue;
                var copy = new Material(m) { renderQueue = Shader.TransparentQueue };
                var c = copy.color;
                copy.color = new Color(c.r * 0.6f + 0.4f, c.g * 0.6f + 0.4f, c.b * 0.6f + 0.5f, GhostAlpha);
                see[i] = copy;
            }
            renderer.sharedMaterials = see;
            renderer.shadowCastingMode = ShadowCastingMode.Off;
        }
        return ghost;
    }

    protected override void LateUpdate()
    {
        if (hud is null || !hud) return;
        bool clock = hud.isCloseObjective && !hud.Ended;
        if (clock && !racing) { racing = true; nextSample = 0f; }
        float t = Time.time - hud.gameStartTime;
        if (racing && clock) Sample(t);
        if (Ghost.Exists())
        {
            var p = Vector3.zero;
            var r = Quaternion.identity;
            bool on = racing && Best is not null && Best.PoseAt(t, out p, out r);
            if (on) Ghost!.transform.SetPositionAndRotation(p, r);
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

    // A won level: a run faster than the kept best becomes the new ghost.
    private void Keep()
    {
        kept = true;
        float seconds = hud!.timeDuration;
        var stored = Best ?? GhostRun.Load(current.Mode, current.Level);
        if (stored is not null && stored.Seconds <= seconds) return;
        current.Seconds = MathF.Min(seconds, current.positions.Count * GhostRun.SampleSeconds);
        if (current.positions.Count > 1 && current.Save())
            Debug.Log($"A best run of {seconds:0.00} s is kept as the ghost of mode {current.Mode} level {current.Level}.");
    }

    private static bool IsUp(GameObject? go) => go.Exists() && go!.activeInHierarchy;
}
