using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Models;

/// <summary>What an arena is made of: meshes to draw and collide with, and the places that levels use.</summary>
public sealed record ArenaModel(
    string Name,
    Mesh Ground,               // driving surface (also the ground's collision mesh)
    Mesh Walls,                // the ring the cars bounce off (also collides)
    Mesh Stands,               // crowd stands beyond the walls: drawn only
    Mesh Crowd,                // the spectators, whose colours flicker
    IReadOnlyList<Ramp> Ramps,
    Vector3 PlayerSpawn, float PlayerSpawnYaw,
    IReadOnlyList<Vector3> OpponentSpawns,
    IReadOnlyList<Vector3> Waypoints,       // the opponents' loop, in driving order
    IReadOnlyList<int> BrakeZoneWaypoints,  // indices of waypoints before sharp turns
    IReadOnlyList<Vector3> PropSpots,       // drums and boxes go here
    IReadOnlyList<Vector3> BoostPads,
    IReadOnlyList<Vector3> FireRings,
    IReadOnlyList<Vector3> ShieldSpots,
    IReadOnlyList<Vector3> Checkpoints,
    Vector3 GaragePosition, float GarageYaw,
    float Radius);

public sealed record Ramp(Vector3 Position, float Yaw, Mesh Mesh);

/// <summary>The two fighting arenas: the dusty bowl and the whirlpool whose slope pulls cars to a centre pit.</summary>
public static class ArenaModels
{
    private static readonly Color32 Dust = new(196, 168, 122, 255);
    private static readonly Color32 DustDark = new(186, 158, 113, 255);
    private static readonly Color32 Concrete = new(168, 170, 172, 255);
    private static readonly Color32 Stripe = new(214, 58, 40, 255);
    private static readonly Color32 Tyre = new(34, 34, 36, 255);
    private static readonly Color32 StandGrey = new(120, 124, 132, 255);
    private static readonly Color32 RampWood = new(150, 104, 64, 255);
    private static readonly Color32 RampStripe = new(250, 200, 40, 255);

    private static ArenaModel? bowl, whirlpool;

    /// <summary>The arenas a level file may name, each with its model.</summary>
    public static readonly IReadOnlyDictionary<string, Func<ArenaModel>> ByName = new Dictionary<string, Func<ArenaModel>>
    {
        ["bowl"] = Bowl,
        ["whirlpool"] = Whirlpool,
    };

    /// <summary>The bowl, made once per process: its meshes never change, so every level and load shares them.</summary>
    public static ArenaModel Bowl() => bowl ??= MakeBowl();

    /// <summary>The whirlpool, made once per process.</summary>
    public static ArenaModel Whirlpool() => whirlpool ??= MakeWhirlpool();

    private static ArenaModel MakeBowl()
    {
        const float radius = 60f;
        var ground = new MeshBuilder();
        // A gently dished floor of faceted patches, lifting towards the walls.
        Disc(ground, radius + 2, 24, 20, r => 0.02f * MathF.Pow(r / radius, 3) * radius * 0.15f, (ring, seg) => (ring + seg) % 3 == 0 ? DustDark : Dust);
        var walls = Wall(radius, 2.2f, 64);
        var (stands, crowd) = Stands(radius + 3f, 64, rows: 6);
        var ramps = new List<Ramp>
        {
            new(new Vector3(0, 0, 18), 0, RampMesh(6, 8, 1.8f)),
            new(new Vector3(-22, 0, -16), 135, RampMesh(6, 8, 1.6f)),
            new(new Vector3(24, 0, -12), 230, RampMesh(6, 8, 1.6f)),
        };
        var waypoints = Ring(38f, 12, 0f);
        return new ArenaModel("bowl", ground.ToMesh("BowlGround"), walls, stands, crowd, ramps,
            new Vector3(0, 0.6f, -40), 0,
            Ring(30f, 16, 8f), waypoints, new[] { 2, 5, 8, 11 },
            Ring(20f, 14, 11f), new[] { new Vector3(-35, 0.05f, 0), new Vector3(35, 0.05f, 0), new Vector3(0, 0.05f, 35) },
            new[] { new Vector3(0, 3.2f, 30), new Vector3(-30, 3.2f, -28) },
            new[] { new Vector3(-12, 1, 6), new Vector3(14, 1, -24) },
            Ring(45f, 4, 45f),
            new Vector3(0, 0, radius - 9.5f), 180, radius); // in front of the wall, door to the centre
    }

    private static ArenaModel MakeWhirlpool()
    {
        const float radius = 55f;
        var ground = new MeshBuilder();
        // A funnel: flat rim, then a slope that steepens towards the pit in the middle.
        Disc(ground, radius + 2, 28, 22, r =>
        {
            float t = Math.Clamp(1f - r / (radius * 0.85f), 0f, 1f);
            return -9f * t * t;
        }, (ring, seg) => (seg / 2 + ring) % 2 == 0 ? new Color32(120, 150, 176, 255) : new Color32(96, 128, 158, 255));
        var walls = Wall(radius, 2.4f, 60);
        var (stands, crowd) = Stands(radius + 3f, 60, rows: 5);
        var waypoints = Ring(40f, 12, 0f);
        return new ArenaModel("whirlpool", ground.ToMesh("WhirlpoolGround"), walls, stands, crowd, new List<Ramp>(),
            new Vector3(0, 0.6f, -44), 0,
            Ring(44f, 16, 20f), waypoints, new[] { 3, 9 },
            Ring(48f, 10, 5f), new[] { new Vector3(-46, 0.05f, 10), new Vector3(46, 0.05f, -10) },
            new[] { new Vector3(0, 3.2f, 44) },
            new[] { new Vector3(-40, 1, -20), new Vector3(40, 1, 20) },
            Ring(48f, 4, 45f),
            new Vector3(0, 0, radius - 9.5f), 180, radius); // in front of the wall, door to the centre
    }

    /// <summary>Height of the whirlpool's floor at a distance from its centre; the pull follows its slope.</summary>
    public static float WhirlpoolDepthAt(float distance, float radius = 55f)
    {
        float t = Math.Clamp(1f - distance / (radius * 0.85f), 0f, 1f);
        return -9f * t * t;
    }

    private static void Disc(MeshBuilder b, float radius, int rings, int segments, Func<float, float> height, Func<int, int, Color32> color)
    {
        int sides = segments * 3;
        for (int ring = 0; ring < rings; ring++)
        {
            float r0 = radius * ring / rings, r1 = radius * (ring + 1) / rings;
            for (int seg = 0; seg < sides; seg++)
            {
                float a0 = MathF.PI * 2 * seg / sides, a1 = MathF.PI * 2 * (seg + 1) / sides;
                Vector3 P(float r, float a) => new(MathF.Cos(a) * r, height(r), MathF.Sin(a) * r);
                var c = color(ring, seg);
                b.Color(c);
                if (ring == 0) b.Triangle(P(0, 0), P(r1, a1), P(r1, a0));
                else b.Quad(P(r0, a0), P(r0, a1), P(r1, a1), P(r1, a0));
            }
        }
    }

    private static Mesh Wall(float radius, float height, int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            Vector3 In(float a, float y) => new(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
            Vector3 Out(float a, float y) => new(MathF.Cos(a) * (radius + 1f), y, MathF.Sin(a) * (radius + 1f));
            var face = i % 2 == 0 ? Concrete : Stripe;
            b.Color(face).Quad(In(a1, -1f), In(a1, height), In(a0, height), In(a0, -1f));   // faces the arena
            b.Color(Concrete).Quad(In(a0, height), In(a1, height), Out(a1, height), Out(a0, height))
                .Quad(Out(a0, -1f), Out(a0, height), Out(a1, height), Out(a1, -1f));
            // a tyre stack at the foot of every other panel
            if (i % 2 == 1)
            {
                var mid = (In(a0, 0) + In(a1, 0)) * 0.5f * 0.985f;
                for (int k = 0; k < 3; k++) b.Color(Tyre).Cylinder(mid + new Vector3(0, 0.15f + k * 0.32f, 0), Vector3.up, 0.45f, 0.3f, 8);
            }
        }
        return b.ToMesh("Walls");
    }

    private static (Mesh stands, Mesh crowd) Stands(float innerRadius, int sides, int rows)
    {
        var stands = new MeshBuilder();
        var crowd = new MeshBuilder();
        Color32[] shirts =
        {
            new(230, 60, 50, 255), new(40, 120, 220, 255), new(250, 210, 60, 255), new(60, 180, 90, 255),
            new(240, 240, 240, 255), new(160, 70, 200, 255), new(250, 130, 40, 255),
        };
        for (int i = 0; i < sides; i++)
        {
            // leave a gap where the garage stands (at +z)
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            if (MathF.Abs(MathF.Sin(a0) - 1f) < 0.02f || MathF.Abs(MathF.Sin(a1) - 1f) < 0.02f) continue;
            for (int row = 0; row < rows; row++)
            {
                float r0 = innerRadius + row * 1.4f, r1 = r0 + 1.4f, y = 1.2f + row * 0.9f;
                Vector3 P(float r, float a, float h) => new(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
                stands.Color(StandGrey).Quad(P(r0, a0, y), P(r0, a1, y), P(r1, a1, y), P(r1, a0, y))
                    .Quad(P(r0, a1, y - 0.9f), P(r0, a1, y), P(r0, a0, y), P(r0, a0, y - 0.9f));
                for (int seat = 0; seat < 3; seat++)
                {
                    float a = a0 + (a1 - a0) * (seat + 0.5f) / 3;
                    var c = shirts[(i * 5 + row * 3 + seat * 7) % shirts.Length];
                    var basePos = P(r0 + 0.7f, a, y);
                    crowd.Color(c).Box(basePos + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f));
                    crowd.Color(new Color32(232, 190, 150, 255)).Box(basePos + new Vector3(0, 0.85f, 0), new Vector3(0.26f, 0.26f, 0.26f));
                }
            }
        }
        return (stands.ToMesh("Stands"), crowd.ToMesh("Crowd"));
    }

    /// <summary>A wedge ramp rising along +z: width, length, height.</summary>
    public static Mesh RampMesh(float width, float length, float height)
    {
        var b = new MeshBuilder();
        float hw = width / 2, hl = length / 2;
        Vector3 bl = new(-hw, 0, -hl), br = new(hw, 0, -hl), fl = new(-hw, 0, hl), fr = new(hw, 0, hl);
        Vector3 tl = new(-hw, height, hl), tr = new(hw, height, hl);
        b.Color(RampWood).Quad(bl, tl, tr, br)                // the slope
            .Quad(fr, tr, tl, fl)                             // the drop at the far end
            .Triangle(br, tr, fr)                             // right side
            .Triangle(bl, fl, tl);                            // left side
        var lift = new Vector3(0, 0.01f, 0);
        b.Color(RampStripe).Quad(bl + lift, Vector3.Lerp(bl, tl, 0.08f) + lift, Vector3.Lerp(br, tr, 0.08f) + lift, br + lift);
        return b.ToMesh("Ramp");
    }

    private static List<Vector3> Ring(float radius, int count, float startDegrees)
    {
        var list = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float a = (startDegrees + 360f * i / count) * Mathf.Deg2Rad;
            list.Add(new Vector3(MathF.Sin(a) * radius, 0.5f, MathF.Cos(a) * radius));
        }
        return list;
    }
}
