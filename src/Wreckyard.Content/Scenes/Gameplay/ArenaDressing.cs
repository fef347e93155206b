using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// What a level puts in its arena besides the cars: drums and crates, boost pads, fire rings, shields,
/// checkpoints, the opponents' brake zones, the ground report, the crowd's flicker, banners and flags,
/// and floodlights on night levels. The props' looks come from the prop kit; their behaviour is added here.
/// </summary>
public static class ArenaDressing
{
    public const float DrumDamage = 10f, BoxDamage = 5f, BrakeZoneSpeed = 35f;

    public static void Dress(Transform level, ArenaModel arena, LevelData levelData, int mode)
    {
        Breakables(level, arena, levelData);
        foreach (var pad in arena.BoostPads)
        {
            var go = BoostPad.Create(pad, FacingAlongRing(pad), level);
            var scroll = go.AddComponent<TextureOffSet>();
            scroll.rend = go.transform.Find("Arrows")!.GetComponent<MeshRenderer>();
        }
        foreach (var ring in arena.FireRings)
            FireRing.Create(ring, FacingAlongRing(ring), level).AddComponent<fireRing>();
        foreach (var spot in arena.ShieldSpots)
            ShieldPickup.Create(new Vector3(spot.x, 0f, spot.z), Quaternion.identity, level).AddComponent<ShieledCollected>();
        foreach (var point in arena.Checkpoints)
            CheckpointArch.Create(new Vector3(point.x, 0f, point.z), FacingAlongRing(point), level).AddComponent<ResetManager>();
        foreach (int index in arena.BrakeZoneWaypoints)
        {
            var at = arena.Waypoints[index];
            var zone = BrakeZone.Create(new Vector3(at.x, 0f, at.z), FacingAlongRing(at), BrakeZone.DefaultSize, level);
            zone.AddComponent<AIBrakeZone>().targetSpeed = BrakeZoneSpeed;
        }
        if (arena.Name == "bowl") GroundReport(level, arena.Radius);
        Crowd(level);
        Banners.PlaceBoards(level, arena.Radius, 10);
        Banners.PlaceFlags(level, arena.Radius + 0.5f, 16);

        if (levelData.Text.Night == true)
        {
            NightLights.Place(level, arena.Radius, 6, arena.Name == "whirlpool" ? d => ArenaModels.WhirlpoolDepthAt(d) : null);
            level.gameObject.AddComponent<NightLook>();
        }
    }

    private static void Breakables(Transform level, ArenaModel arena, LevelData levelData)
    {
        var spots = arena.PropSpots;
        int spot = 0;
        for (int i = 0; i < levelData.Drums; i++)
        {
            var drum = ExplosiveDrum.Create(Spot(spots, spot++), Quaternion.identity, level);
            var hurt = drum.AddComponent<ProbesDamage>();
            hurt.damage = DrumDamage;
            hurt.Explosion = drum.transform.Find("Explosion")!.gameObject;
        }
        for (int i = 0; i < levelData.Boxes; i++)
        {
            var box = WoodBox.Create(Spot(spots, spot++), Quaternion.Euler(0, 25f * i, 0), level);
            box.AddComponent<ProbesDamage>().damage = BoxDamage;
        }
    }

    // More props than spots: the next round stands a little further out, so nothing overlaps.
    private static Vector3 Spot(IReadOnlyList<Vector3> spots, int n)
    {
        var s = spots[n % spots.Count];
        float push = 1f + 0.12f * (n / spots.Count);
        return new Vector3(s.x * push, 0.05f, s.z * push);
    }

    private static Quaternion FacingAlongRing(Vector3 at)
    {
        var tangent = new Vector3(at.z, 0, -at.x);
        return tangent.sqrMagnitude < 1e-4f ? Quaternion.identity : Quaternion.LookRotation(tangent);
    }

    /// <summary>A thin volume over the floor that tells a car its wheels are down (they are rays and never touch it).</summary>
    private static void GroundReport(Transform level, float radius)
    {
        var go = new GameObject("GroundReport") { layer = 2 };
        go.transform.SetParent(level, false);
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0, 0.45f, 0);
        volume.size = new Vector3(radius * 2f, 0.7f, radius * 2f);
        go.AddComponent<groundCollisionHandler>();
    }

    /// <summary>The spectators flicker: their material cycles through a few light patterns.</summary>
    private static void Crowd(Transform level)
    {
        var crowd = level.Find("Crowd");
        if (!crowd.Exists()) return;
        var renderer = crowd.GetComponent<MeshRenderer>()!;
        var material = new Material(renderer.sharedMaterial!) { name = "Crowd" };
        renderer.sharedMaterial = material;
        var audience = crowd.gameObject.AddComponent<AudienceController>();
        audience.mAudienceMaterial = material;
        audience.mAudienceTextures = CrowdTextures();
    }

    private static Texture?[]? crowdTextures;

    private static Texture?[] CrowdTextures()
    {
        if (crowdTextures is not null) return crowdTextures;
        var saved = Random.state;
        Random.InitState(9);
        crowdTextures = new Texture?[3];
        for (int t = 0; t < 3; t++)
        {
            var tex = new Texture2D(4, 4) { name = "Crowd" + t, filterMode = FilterMode.Point };
            var px = tex.GetPixelSpan();
            for (int i = 0; i < px.Length; i++)
            {
                byte v = (byte)Random.Range(150, 256);
                px[i] = new Color32(v, v, v, 255);
            }
            tex.Apply();
            crowdTextures[t] = tex;
        }
        Random.state = saved;
        return crowdTextures;
    }
}

/// <summary>A night level's light: a low blue moon for a sun, dark ambient light, fog the colour of the night sky.</summary>
public sealed class NightLook : MonoBehaviour
{
    protected override void Awake()
    {
        RenderSettings.ambientLight = new Color(0.18f, 0.2f, 0.32f, 1f);
        RenderSettings.fogColor = WorldLook.NightHorizon;
        if (RenderSettings.sun is { } sun)
        {
            sun.color = new Color(0.55f, 0.62f, 0.9f, 1f);
            sun.intensity = 0.45f;
        }
    }
}
