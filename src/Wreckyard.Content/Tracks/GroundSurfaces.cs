using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Tracks;

/// <summary>
/// The soft grounds of the tracks, as physics materials with their rows in the vehicle package's
/// ground-material table: mud (little grip, a drag that holds the car back, a brown spray and wide dark
/// ruts) and the puddles on it (less grip still and more drag, spray but no ruts in the water).
/// </summary>
public static class GroundSurfaces
{
    private static PhysicMaterial? mud, puddle;

    /// <summary>Rows of the table: the road of a mud track.</summary>
    public static GroundMaterial MudRow { get; } = new()
    {
        name = "Mud",
        forwardStiffness = 0.6f,
        sidewaysStiffness = 0.55f,
        slip = 0.16f,
        rollingDrag = 0.15f,
        particleKind = SlipParticleKind.Mud,
        skidmark = true,
        markWidth = 0.55f,
        markColor = new Color32(40, 26, 16, 235),
    };

    public static GroundMaterial PuddleRow { get; } = new()
    {
        name = "Puddle",
        forwardStiffness = 0.45f,
        sidewaysStiffness = 0.4f,
        slip = 0.12f,
        rollingDrag = 0.25f,
        particleKind = SlipParticleKind.Mud,
        skidmark = false,
    };

    /// <summary>The physics material of mud; its row is (re)entered in the table, which each run starts afresh.</summary>
    public static PhysicMaterial Mud() => Enter(ref mud, "Mud", MudRow, 0.5f);

    public static PhysicMaterial Puddle() => Enter(ref puddle, "Puddle", PuddleRow, 0.3f);

    /// <summary>The road's physics material for a track surface: mud for "mud", none (the table's first row) for the hard ones.</summary>
    public static PhysicMaterial? RoadMaterial(string surface) => surface == "mud" ? Mud() : null;

    private static PhysicMaterial Enter(ref PhysicMaterial? material, string name, GroundMaterial row, float friction)
    {
        material ??= new PhysicMaterial(name) { dynamicFriction = friction, staticFriction = friction };
        row.physicMaterial = material;
        GroundMaterials.Add(row);
        return material;
    }

    /// <summary>
    /// Puddles on a mud track: dark water lying in the ruts every so often, on one side of the road or the
    /// other, never on the start grid or past the finish. Each is a drawn sheet and a thin surface of its own
    /// just over the road, so the wheels read the puddle's grip and drag there.
    /// </summary>
    public static void Puddles(BuiltTrack track, int seed)
    {
        var path = track.Path;
        var s = path.Samples;
        var random = new RandomStream((uint)seed);
        var water = new MeshBuilder();
        var surface = new CollisionMesh();
        var root = PropKit.Child(track.Root.transform, "Puddles");
        for (float d = 70f; d < path.Length - TrackBuilder.RunOut - 20f; d += 38f + random.NextFloat() * 40f)
        {
            int from = path.IndexAt(d), to = path.IndexAt(d + 4f + random.NextFloat() * 4f);
            if (to <= from) continue;
            float side = random.Next(3) - 1; // left, middle or right third of the road
            float half = 0.22f + random.NextFloat() * 0.12f; // of the width
            for (int i = from; i < to; i++)
            {
                if (!path.RoadAfter(i)) break;
                var a = s[i];
                var b = s[i + 1];
                Vector3 Corner(TrackSample at, float across) => at.Position + at.Right * (at.Width * (side * 0.25f + across)) + Vector3.Cross(at.Forward, at.Right).normalized * 0.035f;
                var al = Corner(a, -half);
                var ar = Corner(a, half);
                var bl = Corner(b, -half);
                var br = Corner(b, half);
                var shade = ((i - from) & 1) == 0 ? Water : WaterShine;
                water.Color(shade).Quad(al, bl, br, ar, Vector3.up);
                surface.Quad(al, bl, br, ar, Vector3.up);
            }
        }
        if (water.vertexCount == 0) return;
        PropKit.Visual(root.transform, "PuddleWater", water.ToMesh("Puddles"), PropKit.Lit, castShadows: false);
        surface.Build(root.transform, "PuddleSurface", Puddle(), tag: "Ground");
    }

    private static readonly Color Water = new(0.2f, 0.17f, 0.14f, 1f), WaterShine = new(0.26f, 0.24f, 0.22f, 1f);
}
