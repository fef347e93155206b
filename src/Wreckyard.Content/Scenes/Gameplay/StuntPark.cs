using Wreckyard.Content.Models;
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// The free-style park: a walled plaza with a run-up to the big kicker at the edge of a canyon, a landing
/// slope on the far side, a medium and a small kicker, a half-pipe and a loop, and "Flip" balloons hanging
/// where cars fly. Every surface a car can land on carries a thin report volume (<see cref="groundCollisionHandler"/>)
/// just over it, so the car knows when its wheels are down and its air time counts from the moment it leaves.
/// </summary>
public static class StuntPark
{
    /// <summary>Where the player's car starts: the south end of the run-up, facing the big kicker.</summary>
    public static readonly Vector3 Spawn = new(0f, 0.7f, -66f);
    /// <summary>The plaza ends, and the canyon starts, at this z; the far plateau starts at <see cref="FarEdge"/>.</summary>
    public const float CanyonEdge = 40f, FarEdge = 76f;
    /// <summary>The far plateau's end wall: room after the loop for a car that comes out of it at speed to slow down.</summary>
    public const float FarEnd = 300f;
    public const float BigRampHeight = 5f, BigRampLength = 26f;
    /// <summary>Where the loop's circle starts on the far plateau.</summary>
    public const float LoopFoot = 165f;
    /// <summary>The loop's circle, the length of path over which its curve eases in and out, and how far its way out lies beside its way in.</summary>
    public const float LoopRadius = 10f, LoopEasing = 24f, LoopDrift = 14f, LoopApproach = 12f, LoopWidth = 8f;
    /// <summary>How far below the park a fallen car is caught.</summary>
    public const float CatchDepth = 22f;
    /// <summary>
    /// How far above a surface its ground report reaches: past the underside of the highest-riding body (the
    /// monster truck's is 1.2 m up), so every car's body is inside it while its wheels are down. A report
    /// that stopped short of a body never saw that car land, so none of its jumps counted.
    /// </summary>
    public static readonly float ReportThickness = CarModels.HighestUnderside + 0.45f;

    // Mid greys under a bright sun: a pale ground washes out and the cars and props vanish against it.
    private static readonly Color Asphalt = new(0.3f, 0.31f, 0.33f, 1f), AsphaltDark = new(0.25f, 0.26f, 0.28f, 1f);
    private static readonly Color Concrete = new(0.5f, 0.5f, 0.48f, 1f), ConcreteDark = new(0.4f, 0.4f, 0.39f, 1f);
    private static readonly Color Yellow = new(0.98f, 0.78f, 0.1f, 1f), Black = new(0.16f, 0.16f, 0.17f, 1f);
    private static readonly Color Blue = new(0.2f, 0.55f, 0.95f, 1f), BlueDark = new(0.15f, 0.42f, 0.8f, 1f);
    private static readonly Color Red = new(0.9f, 0.22f, 0.18f, 1f), White = new(0.95f, 0.95f, 0.93f, 1f);
    private static readonly Color Rock = new(0.55f, 0.42f, 0.32f, 1f), RockDark = new(0.45f, 0.34f, 0.26f, 1f);
    private static readonly Color Grass = new(0.3f, 0.48f, 0.22f, 1f);

    /// <summary>Builds the park under <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        var root = PropKit.Child(parent, "StuntPark");
        var t = root.transform;
        // The plaza and the far plateau, each a slab with its report volume.
        Slab(t, "Plaza", new Vector3(-80f, 0f, -80f), new Vector3(80f, 0f, CanyonEdge), Asphalt, AsphaltDark);
        Slab(t, "FarPlateau", new Vector3(-80f, 0f, FarEdge), new Vector3(80f, 0f, FarEnd), Asphalt, AsphaltDark);
        Canyon(t);
        Walls(t);
        RunUpStripes(t);

        // The big kicker ends at the canyon's edge; the landing slope starts at the far edge.
        Kicker(t, "BigRamp", new Vector3(0f, 0f, CanyonEdge - BigRampLength), Vector3.forward, 12f, BigRampHeight, BigRampLength);
        Landing(t, "LandingRamp", new Vector3(0f, 0f, FarEdge), Vector3.forward, 20f, BigRampHeight, 60f);
        Kicker(t, "MediumRamp", new Vector3(10f, 0f, -40f), Vector3.right, 10f, 3f, 16f);
        Kicker(t, "SmallRamp", new Vector3(-10f, 0f, -40f), Vector3.left, 8f, 1.6f, 9f);
        HalfPipe(t, "HalfPipe", new Vector3(-60f, 0.02f, -30f), 50f);
        // The loop stands ahead of the landing slope: a car that comes down fast carries on round it.
        Loop(t, "Loop", new Vector3(0f, 0.02f, LoopFoot), LoopWidth);

        // Balloons where the cars fly, off the kicker's centre line: a car steered at one flips; one that
        // keeps to the middle flies clean for a long jump. Over the canyon at the heights a hard and a gentle
        // launch pass, past the medium kicker and over the half-pipe's lip.
        FlipBalloon.Create(t, new Vector3(4.5f, 10.6f, CanyonEdge + 16f));
        FlipBalloon.Create(t, new Vector3(-4.5f, 10.6f, CanyonEdge + 16f));
        FlipBalloon.Create(t, new Vector3(-4.5f, 7.4f, CanyonEdge + 6f));
        FlipBalloon.Create(t, new Vector3(4.5f, 12.8f, CanyonEdge + 30f));
        FlipBalloon.Create(t, new Vector3(36f, 5.5f, -37f));
        FlipBalloon.Create(t, new Vector3(-51f, 10.5f, -5f));
    }

    // ---------- surfaces ----------

    /// <summary>A surface that tells the car its wheels are down: a thin trigger box over it, on the layer the wheels' rays skip.</summary>
    public static GameObject Report(Transform parent, string name, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var go = new GameObject(name) { layer = 2 };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(centre, rotation);
        PropKit.Box(go, Vector3.zero, size, trigger: true);
        go.AddComponent<groundCollisionHandler>();
        return go;
    }

    private static void Slab(Transform parent, string name, Vector3 min, Vector3 max, Color a, Color b)
    {
        var go = PropKit.Child(parent, name);
        var size = new Vector3(max.x - min.x, 2f, max.z - min.z);
        var centre = new Vector3((min.x + max.x) * 0.5f, min.y - 1f, (min.z + max.z) * 0.5f);
        var mesh = new MeshBuilder();
        // Tiles in two shades, so speed reads on the ground.
        const float tile = 10f;
        for (float x = min.x; x < max.x - 0.01f; x += tile)
            for (float z = min.z; z < max.z - 0.01f; z += tile)
            {
                float x1 = MathF.Min(max.x, x + tile), z1 = MathF.Min(max.z, z + tile);
                bool even = (((int)MathF.Floor(x / tile) + (int)MathF.Floor(z / tile)) & 1) == 0;
                mesh.Color(even ? a : b).Quad(new Vector3(x, 0f, z), new Vector3(x, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z), Vector3.up);
            }
        mesh.Color(RockDark).Quad(new Vector3(min.x, 0f, min.z), new Vector3(max.x, 0f, min.z), new Vector3(max.x, -6f, min.z), new Vector3(min.x, -6f, min.z), Vector3.back)
            .Quad(new Vector3(min.x, 0f, max.z), new Vector3(max.x, 0f, max.z), new Vector3(max.x, -6f, max.z), new Vector3(min.x, -6f, max.z), Vector3.forward);
        PropKit.Draw(go, mesh.ToMesh(name), PropKit.Lit, castShadows: false);
        var solid = PropKit.Child(go.transform, name + "Solid");
        PropKit.Box(solid, centre, size);
        solid.tag = "Ground";
        Report(go.transform, name + "Report", new Vector3(centre.x, ReportThickness * 0.5f, centre.z), Quaternion.identity, new Vector3(size.x, ReportThickness, size.z));
    }

    private static void Canyon(Transform parent)
    {
        var mesh = new MeshBuilder();
        float floor = -CatchDepth - 6f;
        const float reach = 450f;
        mesh.Color(Rock).Quad(new Vector3(-reach, floor, CanyonEdge), new Vector3(-reach, floor, FarEdge), new Vector3(reach, floor, FarEdge), new Vector3(reach, floor, CanyonEdge), Vector3.up);
        // The canyon's walls under each edge, from the land's level down.
        mesh.Color(RockDark).Quad(new Vector3(-reach, -0.05f, CanyonEdge), new Vector3(reach, -0.05f, CanyonEdge), new Vector3(reach, floor, CanyonEdge), new Vector3(-reach, floor, CanyonEdge), Vector3.forward)
            .Quad(new Vector3(-reach, -0.05f, FarEdge), new Vector3(reach, -0.05f, FarEdge), new Vector3(reach, floor, FarEdge), new Vector3(-reach, floor, FarEdge), Vector3.back);
        // Grass beyond the park, level with it, either side of the canyon.
        float south = CanyonEdge + reach, north = reach - FarEdge + 200f;
        mesh.Color(Grass).Grid(new Vector3(0f, -0.05f, CanyonEdge - south * 0.5f), 2f * reach, south, 12, 8)
            .Grid(new Vector3(0f, -0.05f, FarEdge + north * 0.5f), 2f * reach, north, 12, 8);
        PropKit.Visual(parent, "Canyon", mesh.ToMesh("Canyon"), PropKit.Lit, castShadows: false);
    }

    // Tyre walls round the outside of the plaza and the plateau; the canyon is left open.
    private static void Walls(Transform parent)
    {
        var mesh = new MeshBuilder();
        var walls = PropKit.Child(parent, "ParkWalls");
        void Wall(Vector3 from, Vector3 to)
        {
            var mid = (from + to) * 0.5f + Vector3.up * 0.6f;
            var along = to - from;
            var go = PropKit.Child(walls.transform, "Wall", mid);
            go.transform.rotation = Quaternion.LookRotation(along.normalized);
            PropKit.Box(go, Vector3.zero, new Vector3(1.2f, 1.2f, along.magnitude));
            int n = (int)(along.magnitude / 1.2f);
            for (int i = 0; i < n; i++)
            {
                var at = from + along * ((i + 0.5f) / n);
                mesh.Color((i & 1) == 0 ? Black : (i / 2 & 1) == 0 ? Red : White).Box(at + Vector3.up * 0.6f, new Vector3(1.2f, 1.2f, 1.2f));
            }
        }
        Wall(new Vector3(-80f, 0f, -80f), new Vector3(80f, 0f, -80f));
        Wall(new Vector3(-80f, 0f, -80f), new Vector3(-80f, 0f, CanyonEdge));
        Wall(new Vector3(80f, 0f, -80f), new Vector3(80f, 0f, CanyonEdge));
        Wall(new Vector3(-80f, 0f, FarEdge), new Vector3(-80f, 0f, FarEnd));
        Wall(new Vector3(80f, 0f, FarEdge), new Vector3(80f, 0f, FarEnd));
        Wall(new Vector3(-80f, 0f, FarEnd), new Vector3(80f, 0f, FarEnd));
        PropKit.Draw(walls, mesh.ToMesh("ParkWalls"), PropKit.Lit);
    }

    private static void RunUpStripes(Transform parent)
    {
        var mesh = new MeshBuilder();
        for (float z = Spawn.z + 6f; z < CanyonEdge - BigRampLength - 2f; z += 8f)
            mesh.Color(White).Quad(new Vector3(-0.3f, 0.02f, z), new Vector3(-0.3f, 0.02f, z + 4f), new Vector3(0.3f, 0.02f, z + 4f), new Vector3(0.3f, 0.02f, z), Vector3.up);
        PropKit.Visual(parent, "RunUp", mesh.ToMesh("RunUp"), PropKit.Lit, castShadows: false);
    }

    /// <summary>
    /// A surface swept along a line of points with a width across it: drawn, solid on its top (the side that
    /// faces <c>Cross(along, across)</c>), and reported in one box per stretch.
    /// </summary>
    private static GameObject Sweep(Transform parent, string name, IReadOnlyList<Vector3> line, Vector3 across, float width, Color a, Color b, bool sides, float sidesDownTo = 0f)
    {
        var go = PropKit.Child(parent, name);
        var mesh = new MeshBuilder();
        var collider = new List<Vector3>();
        var triangles = new List<int>();
        float half = width * 0.5f;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var p0 = line[i];
            var p1 = line[i + 1];
            var along = p1 - p0;
            var normal = Vector3.Cross(along, across).normalized;
            var c0 = p0 - across * half;
            var c1 = p1 - across * half;
            var c2 = p1 + across * half;
            var c3 = p0 + across * half;
            mesh.Color((i & 1) == 0 ? a : b).Quad(c0, c1, c2, c3, normal);
            int v = collider.Count;
            collider.Add(c0); collider.Add(c1); collider.Add(c2); collider.Add(c3);
            if (Vector3.Dot(Vector3.Cross(c1 - c0, c2 - c0), normal) >= 0f)
            {
                triangles.Add(v); triangles.Add(v + 1); triangles.Add(v + 2);
                triangles.Add(v); triangles.Add(v + 2); triangles.Add(v + 3);
            }
            else
            {
                triangles.Add(v); triangles.Add(v + 2); triangles.Add(v + 1);
                triangles.Add(v); triangles.Add(v + 3); triangles.Add(v + 2);
            }
            if (sides)
            {
                var down = new Vector3(0f, sidesDownTo, 0f);
                foreach (float side in new[] { -1f, 1f })
                {
                    var s0 = p0 + across * (half * side);
                    var s1 = p1 + across * (half * side);
                    mesh.Color(ConcreteDark).Quad(s0, s1, new Vector3(s1.x, down.y, s1.z), new Vector3(s0.x, down.y, s0.z), across * side);
                }
            }
            var rotation = Quaternion.LookRotation(along.normalized, normal);
            Report(go.transform, name + "Report" + i, (p0 + p1) * 0.5f + normal * (ReportThickness * 0.5f), rotation,
                new Vector3(width, ReportThickness, along.magnitude + 0.4f));
        }
        PropKit.Draw(go, mesh.ToMesh(name), PropKit.Lit);
        var solid = PropKit.Child(go.transform, name + "Solid");
        solid.AddComponent<MeshCollider>().SetTriangles(collider.ToArray(), triangles.ToArray());
        solid.tag = "Ground";
        return go;
    }

    /// <summary>A kicker rising from <paramref name="foot"/> along <paramref name="direction"/>, steepening to its lip.</summary>
    private static void Kicker(Transform parent, string name, Vector3 foot, Vector3 direction, float width, float height, float length)
    {
        const int steps = 12;
        var line = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float s = (float)i / steps;
            line.Add(foot + direction * (length * s) + Vector3.up * (height * s * s));
        }
        var across = Vector3.Cross(Vector3.up, direction);
        var go = Sweep(parent, name, line, across, width, Yellow, Black, sides: true);
        // The back of the lip, down to the ground.
        var lip = line[^1];
        var mesh = new MeshBuilder().Color(ConcreteDark)
            .Quad(lip - across * (width * 0.5f), lip + across * (width * 0.5f), new Vector3(lip.x, 0f, lip.z) + across * (width * 0.5f), new Vector3(lip.x, 0f, lip.z) - across * (width * 0.5f), direction);
        PropKit.Visual(go.transform, name + "Back", mesh.ToMesh(name + "Back"), PropKit.Lit);
    }

    /// <summary>A landing slope: from its top at the edge down to the ground ahead, flattening as it goes.</summary>
    private static void Landing(Transform parent, string name, Vector3 top, Vector3 direction, float width, float height, float length)
    {
        const int steps = 12;
        var line = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float s = (float)i / steps;
            line.Add(top + direction * (length * s) + Vector3.up * (height * (1f - s) * (1f - s)));
        }
        Sweep(parent, name, line, Vector3.Cross(Vector3.up, direction), width, Blue, BlueDark, sides: true, sidesDownTo: -6f);
    }

    /// <summary>Two quarter pipes facing each other across a flat floor, open at both ends (along +z from <paramref name="start"/>).</summary>
    private static void HalfPipe(Transform parent, string name, Vector3 start, float length)
    {
        const float radius = 6f, floor = 8f;
        const int steps = 10;
        var line = new List<Vector3>();
        // Across the pipe from the left lip, down, along the floor and up to the right lip.
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * 0.5f * (1f - (float)i / steps);
            line.Add(start + new Vector3(-floor * 0.5f - MathF.Sin(a) * radius, radius - MathF.Cos(a) * radius, 0f));
        }
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * 0.5f * i / steps;
            line.Add(start + new Vector3(floor * 0.5f + MathF.Sin(a) * radius, radius - MathF.Cos(a) * radius, 0f));
        }
        // Swept along z: the line runs across, so the surface's top faces Cross(+x, +z)... up.
        var go = Sweep(parent, name, Offset(line, Vector3.forward * (length * 0.5f)), Vector3.back, length, Blue, BlueDark, sides: false);
        go.name = name;
    }

    private static List<Vector3> Offset(List<Vector3> line, Vector3 by)
    {
        for (int i = 0; i < line.Count; i++) line[i] += by;
        return line;
    }

    /// <summary>
    /// A loop the car drives round inside. Its curve tightens gradually from the flat way in to a circle and
    /// opens out again to the way out, so a fast car is not slammed into the bottom of its springs at the foot,
    /// and it drifts sideways by more than its width on the way round, so the way out lies beside the way in
    /// instead of on the loop's own foot (a car came out of a closed circle straight into it and went round
    /// again until it was thrown off). The surface is a band swept along one side: a car that holds its wheel
    /// straight follows it round, and the whole loop is turned so that the way in and out run along +z.
    /// </summary>
    private static void Loop(Transform parent, string name, Vector3 foot, float width)
    {
        var line = LoopLine(foot, out var across);
        var go = Sweep(parent, name, line, across, width, Red, White, sides: false);
        // The loop's band and kerbs are smooth to the car's body. Pressed several g into the curve a car's
        // springs bottom out and its body rides on the band: with the ground's grip that scrape took half the
        // speed of most cars before the top, so they fell off; with none at all the engine, pushing through
        // the loaded tyres, brought them down the far side fast enough to slam into the bottom. The wheels
        // grip through their own rays, not this material.
        var slick = new PhysicMaterial { dynamicFriction = 0.25f, staticFriction = 0.25f, frictionCombine = PhysicMaterialCombine.Minimum };
        go.transform.Find(name + "Solid")!.GetComponent<Collider>()!.sharedMaterial = slick;
        // Kerbs along both edges of the band: a car that wanders off its line round the top is turned back
        // into the lane instead of dropping off the side.
        var rails = PropKit.Child(go.transform, name + "Rails");
        var mesh = new MeshBuilder();
        const float railHeight = 0.9f, railThickness = 0.4f;
        for (int i = 1; i + 2 < line.Count; i++)
        {
            var along = line[i + 1] - line[i];
            var normal = Vector3.Cross(along, across).normalized;
            foreach (float side in new[] { -1f, 1f })
            {
                var e0 = line[i] + across * (side * width * 0.5f);
                var e1 = line[i + 1] + across * (side * width * 0.5f);
                var rail = PropKit.Child(rails.transform, "Rail");
                rail.transform.SetPositionAndRotation((e0 + e1) * 0.5f + normal * (railHeight * 0.5f) + across * (side * railThickness * 0.5f),
                    Quaternion.LookRotation(along.normalized, normal));
                PropKit.Box(rail, Vector3.zero, new Vector3(railThickness, railHeight, along.magnitude + 0.05f)).sharedMaterial = slick;
                mesh.Color((i & 1) == 0 ? White : Red).Quad(e0, e1, e1 + normal * railHeight, e0 + normal * railHeight, -across * side);
            }
        }
        PropKit.Draw(rails, mesh.ToMesh(name + "Rails"), PropKit.Lit);
    }

    /// <summary>The loop's centre line from the start of its way in to the end of its way out, and its lane's across direction.</summary>
    public static List<Vector3> LoopLine(Vector3 foot, out Vector3 across)
    {
        // Curvature, per metre of path: up from 0 over the easing, constant round the circle, down again.
        const float step = 0.8f;
        float k = 1f / LoopRadius;
        float easeAngle = LoopEasing * k * 0.5f;
        float arc = (2f * MathF.PI - 2f * easeAngle) / k;
        float length = 2f * LoopEasing + arc;
        int n = (int)MathF.Ceiling(length / step);
        float ds = length / n;
        float slope = LoopDrift / length;
        var turn = Quaternion.Euler(0f, -MathF.Atan(slope) * 180f / MathF.PI, 0f);
        across = turn * Vector3.right;
        var line = new List<Vector3>(n + 3);
        float y = 0f, z = 0f, angle = 0f;
        line.Add(foot + turn * new Vector3(-LoopApproach * slope, 0f, -LoopApproach));
        line.Add(foot);
        for (int i = 0; i < n; i++)
        {
            // Midpoint rule on the angle, so the way out comes back level.
            float s = (i + 0.5f) * ds;
            float curvature = s < LoopEasing ? k * s / LoopEasing : s > length - LoopEasing ? k * (length - s) / LoopEasing : k;
            float mid = angle + curvature * ds * 0.5f;
            angle += curvature * ds;
            z += MathF.Cos(mid) * ds;
            y += MathF.Sin(mid) * ds;
            line.Add(foot + turn * new Vector3(slope * (i + 1) * ds, y, z));
        }
        float x = LoopDrift;
        line[^1] = foot + turn * new Vector3(x, 0f, z);
        line.Add(foot + turn * new Vector3(x + LoopApproach * slope, 0f, z + LoopApproach));
        return line;
    }
}
