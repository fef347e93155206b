using Wreckyard.Content.Cars;
using Wreckyard.Content.Props;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Tracks;

/// <summary>
/// The track kit: a race track made from its data file.
/// </summary>
/// <remarks>
/// A track file (content/tracks/NAME.json, read by <see cref="TrackFile"/>) lists the control points of the
/// centre line from the start grid to the finish: <c>x</c>, <c>z</c> and optionally <c>y</c> (height),
/// <c>width</c>, <c>bank</c> (degrees) and <c>edge</c> (kerbs, walls, tyres), each carried on until a later
/// point changes it; and flags for the stretch to the next point: <c>gap</c> (no road: a jump), <c>ramp</c>
/// (painted kicker), <c>bridge</c> (a narrow plank bridge) and <c>checkpoint</c> (an arch that becomes the
/// reset point). Top-level fields: <c>width</c>, <c>edge</c>, <c>surface</c> (asphalt, dirt, mud, sand: the
/// colours) and <c>elevated</c> (pillars down to the ground far below). A centre line that crosses itself,
/// a gap at either end, a missing field or a value out of range is a <c>ContentError</c> naming the field.
///
/// <see cref="Build"/> makes, under one root: the faceted road slab with a static mesh collider (carrying the
/// caller's physics material, so a mode can make it grip like mud), kerbs, walls or tyre walls, pillars,
/// checkpoints (<see cref="ResetManager"/>), the finish line (<see cref="LevelCompleteTriger"/>) with a fail
/// volume behind it (<see cref="LevelFailTriger"/>), a catch volume under and beside the whole track that puts
/// the player's car back at its last checkpoint (<see cref="TrackCatchVolume"/>), the opponents' waypoints
/// along the centre line with brake zones in the tight turns, a navigation grid baked over the road alone
/// (the ground around has no collider), the start grid, and scenery beside the road. A mode then places its
/// cars on <see cref="BuiltTrack.Grid"/> and wires the level task; see the race levels for one user.
/// </remarks>
public static class TrackBuilder
{
    public const float SlabDepth = 1.2f, KerbWidth = 0.7f, KerbHeight = 0.08f, WallHeight = 1.1f, WallThickness = 0.7f;
    /// <summary>Waypoints stand this far apart along the centre line.</summary>
    public const float WaypointSpacing = 12f;
    /// <summary>Turns tighter than this radius (m) get a brake zone for the opponents.</summary>
    public const float BrakeRadius = 45f;
    /// <summary>The finish line stands this far before the end of the road: the rest is the run-out.</summary>
    public const float RunOut = 35f;

    /// <summary>How a track is dressed: the road's physics material and whether it is night.</summary>
    public sealed record Dressing(PhysicMaterial? RoadMaterial = null, bool Night = false, int Seed = 1);

    public static BuiltTrack Build(TrackFile file, Transform parent, Dressing dressing)
    {
        var path = new TrackPath(file);
        var root = PropKit.Child(parent, "Track");
        var colours = SurfaceColours.Of(file.Surface);
        var built = new BuiltTrack(path, root);

        Road(root.transform, path, colours, dressing.RoadMaterial);
        Edges(root.transform, path);
        if (file.Elevated) Pillars(root.transform, path);
        Ground(root.transform, path, colours);
        Checkpoints(root.transform, path, built);
        Finish(root.transform, path, built);
        CatchVolume(root.transform, path, file.Elevated);
        Waypoints(root.transform, path, built);
        BrakeZones(root.transform, path);
        Navigation(root.transform, path, file.Name);
        Grid(path, built);
        StartCameras(root.transform, built);
        Scenery(root.transform, path, dressing.Seed);
        if (dressing.Night) NightLighting(root.transform, path);
        return built;
    }

    // ---------- road ----------

    private static void Road(Transform parent, TrackPath path, SurfaceColours colours, PhysicMaterial? material)
    {
        var top = new MeshBuilder();
        var sides = new MeshBuilder();
        var s = path.Samples;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            if (!path.RoadAfter(i)) continue;
            var a = s[i];
            var b = s[i + 1];
            var point = path.PointOf(a);
            // Alternate shades every few metres, so the faceted road reads as moving under the car.
            var shade = point.Bridge ? ((i & 1) == 0 ? colours.Planks : colours.PlanksShade)
                : point.Ramp ? ((i / 2 & 1) == 0 ? SurfaceColours.Hazard : SurfaceColours.HazardDark)
                : (i / 4 & 1) == 0 ? colours.Road : colours.RoadDark;
            top.Color(shade).Quad(a.Left, b.Left, b.RightEdge, a.RightEdge, Vector3.up);
            // Centre-line dashes on wide asphalt.
            if (!point.Bridge && !point.Ramp && a.Width >= 9f && (i / 3 & 1) == 0)
            {
                var lift = Vector3.up * 0.02f;
                top.Color(SurfaceColours.Paint).Quad(a.Position - a.Right * 0.15f + lift, b.Position - b.Right * 0.15f + lift, b.Position + b.Right * 0.15f + lift, a.Position + a.Right * 0.15f + lift, Vector3.up);
            }
            var down = Vector3.down * SlabDepth;
            sides.Color(colours.Side)
                .Quad(a.Left + down, b.Left + down, b.Left, a.Left, -a.Right)
                .Quad(a.RightEdge, b.RightEdge, b.RightEdge + down, a.RightEdge + down, a.Right)
                .Quad(a.Left + down, a.RightEdge + down, b.RightEdge + down, b.Left + down, Vector3.down);
            // The faces where the road stops, at a gap or the end.
            if (i == 0 || !path.RoadAfter(i - 1)) sides.Quad(a.Left, a.Left + down, a.RightEdge + down, a.RightEdge, -a.Forward);
            if (!path.RoadAfter(i + 1)) sides.Quad(b.Left, b.RightEdge, b.RightEdge + down, b.Left + down, b.Forward);
        }
        PropKit.Visual(parent, "Road", top.ToMesh("Road"), PropKit.Lit);
        PropKit.Visual(parent, "RoadSides", sides.ToMesh("RoadSides"), PropKit.Lit);

        // What the wheels touch: the road's top in quads two sections long (few shapes, quick to set up).
        var surface = new CollisionMesh();
        for (int i = 0; i + 1 < s.Count;)
        {
            if (!path.RoadAfter(i)) { i++; continue; }
            int j = i + 1;
            if (path.RoadAfter(j) && j + 1 < s.Count) j++;
            surface.Quad(s[i].Left, s[j].Left, s[j].RightEdge, s[i].RightEdge, Vector3.up);
            i = j;
        }
        surface.Build(parent, "RoadSurface", material, tag: "Ground");
    }

    private static void Edges(Transform parent, TrackPath path)
    {
        var kerbs = new MeshBuilder();
        var walls = new MeshBuilder();
        var wallFaces = new CollisionMesh();
        var s = path.Samples;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            if (!path.RoadAfter(i)) continue;
            var a = s[i];
            var b = s[i + 1];
            var point = path.PointOf(a);
            if (point.Bridge)
            {
                Rails(kerbs, a, b, i);
                continue;
            }
            bool red = (i & 1) == 0;
            foreach (float side in Sides)
            {
                var (ao, ai) = EdgeLine(a, side, KerbWidth);
                var (bo, bi) = EdgeLine(b, side, KerbWidth);
                var up = Vector3.up * KerbHeight;
                kerbs.Color(red ? SurfaceColours.KerbRed : SurfaceColours.KerbWhite).Quad(ao + up, bo + up, bi + up, ai + up, Vector3.up);
                if (point.Edge == TrackEdge.Kerbs) continue;
                var (aw, _) = EdgeLine(a, side, 0f);
                var (bw, _) = EdgeLine(b, side, 0f);
                var outward = a.Right * side;
                var wallTop = Vector3.up * WallHeight;
                var thick = outward * WallThickness;
                var colour = point.Edge == TrackEdge.Tyres
                    ? ((i & 1) == 0 ? SurfaceColours.Tyre : (i / 2 & 1) == 0 ? SurfaceColours.KerbRed : SurfaceColours.KerbWhite)
                    : (i / 6 & 1) == 0 ? SurfaceColours.Concrete : SurfaceColours.ConcreteDark;
                if (i % WallColliderSections == 0 || i == 0 || !Walled(path, i - 1))
                {
                    // The wall's face toward the road, a few sections at a time, is all that stops a car.
                    int k = i + 1;
                    while (k - i < WallColliderSections && Walled(path, k)) k++;
                    var (cw, _) = EdgeLine(s[k], side, 0f);
                    wallFaces.Quad(aw, aw + Vector3.up * (WallHeight + 0.4f), cw + Vector3.up * (WallHeight + 0.4f), cw, -outward);
                }
                if (point.Edge == TrackEdge.Banks)
                {
                    Bank(walls, aw, bw, outward, b.Right * side, (i / 3 & 1) == 0 ? SurfaceColours.Bank : SurfaceColours.BankDark);
                    continue;
                }
                walls.Color(colour)
                    .Quad(aw, aw + wallTop, bw + wallTop, bw, -outward)
                    .Quad(aw + wallTop, aw + wallTop + thick, bw + wallTop + thick, bw + wallTop, Vector3.up)
                    .Quad(aw + thick, bw + thick, bw + wallTop + thick, aw + wallTop + thick, outward);
            }
        }
        PropKit.Visual(parent, "Kerbs", kerbs.ToMesh("Kerbs"), PropKit.Lit, castShadows: false);
        if (walls.vertexCount == 0) return;
        PropKit.Visual(parent, "Walls", walls.ToMesh("Walls"), PropKit.Lit);
        wallFaces.Build(parent, "WallFaces", null);
    }

    private static readonly float[] Sides = { -1f, 1f };

    /// <summary>Sections of wall behind one collider quad (7.5 m: on the tightest turn it strays 0.2 m from the drawn wall).</summary>
    private const int WallColliderSections = 3;

    private static bool Walled(TrackPath path, int i)
    {
        if (!path.RoadAfter(i)) return false;
        var point = path.PointOf(path.Samples[i]);
        return point.Edge != TrackEdge.Kerbs && !point.Bridge;
    }

    // A heap of earth along the edge: a slope up from the road, a rounded top, a long slope down outside.
    private static void Bank(MeshBuilder b, Vector3 a, Vector3 next, Vector3 outward, Vector3 nextOutward, Color colour)
    {
        const float rise = WallHeight + 0.3f, inner = 1.3f, top = 1.1f, outer = 2.6f;
        Vector3 At(Vector3 foot, Vector3 o, float across, float up) => foot + o * across + Vector3.up * up;
        var slope = Color.Lerp(colour, SurfaceColours.BankDark, 0.35f);
        b.Color(slope).Quad(At(a, outward, 0f, -0.1f), At(a, outward, inner, rise), At(next, nextOutward, inner, rise), At(next, nextOutward, 0f, -0.1f), -outward + Vector3.up);
        b.Color(colour).Quad(At(a, outward, inner, rise), At(a, outward, inner + top, rise), At(next, nextOutward, inner + top, rise), At(next, nextOutward, inner, rise), Vector3.up);
        b.Color(slope).Quad(At(a, outward, inner + top, rise), At(a, outward, inner + top + outer, -0.6f), At(next, nextOutward, inner + top + outer, -0.6f), At(next, nextOutward, inner + top, rise), outward + Vector3.up);
    }

    // The outer and inner corner of an edge strip at one section.
    private static (Vector3 outer, Vector3 inner) EdgeLine(TrackSample s, float side, float inset)
    {
        var outer = s.Position + s.Right * (side * s.Width * 0.5f);
        return (outer, outer - s.Right * (side * inset));
    }

    // A narrow bridge's posts and a low rail each side: to look at, not to hold anyone on.
    private static void Rails(MeshBuilder b, TrackSample a, TrackSample next, int i)
    {
        foreach (float side in Sides)
        {
            var edge = a.Position + a.Right * (side * a.Width * 0.5f);
            var nextEdge = next.Position + next.Right * (side * next.Width * 0.5f);
            if (i % 2 == 0) b.Color(SurfaceColours.Post).Box(edge + Vector3.up * 0.45f, new Vector3(0.18f, 0.9f, 0.18f));
            var rail = Vector3.up * 0.85f;
            b.Color(SurfaceColours.KerbRed).Quad(edge + rail, nextEdge + rail, nextEdge + rail + Vector3.up * 0.1f, edge + rail + Vector3.up * 0.1f, -a.Right * side);
        }
    }

    private static void Pillars(Transform parent, TrackPath path)
    {
        var b = new MeshBuilder();
        var s = path.Samples;
        float ground = GroundLevel(path);
        float next = 0f;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            if (!path.RoadAfter(i) || s[i].Distance < next) continue;
            next = s[i].Distance + 22f;
            float top = s[i].Position.y - SlabDepth;
            float height = top - ground;
            if (height < 1f) continue;
            var foot = new Vector3(s[i].Position.x, ground + height * 0.5f, s[i].Position.z);
            b.Color(SurfaceColours.Concrete).Box(foot, new Vector3(1.6f, height, 1.6f));
            b.Color(SurfaceColours.ConcreteDark).Box(new Vector3(foot.x, top - 0.3f, foot.z), new Vector3(MathF.Min(s[i].Width, 6f), 0.6f, 2f));
        }
        PropKit.Visual(parent, "Pillars", b.ToMesh("Pillars"), PropKit.Lit);
    }

    /// <summary>Where the ground lies: just under a road on the ground, far below an elevated one.</summary>
    public static float GroundLevel(TrackPath path)
    {
        float lowest = float.MaxValue;
        foreach (var s in path.Samples) lowest = MathF.Min(lowest, s.Position.y);
        return path.Track.Elevated ? MathF.Min(0f, lowest - 14f) : lowest - 0.04f;
    }

    // The land around: a drawn plane with no collider, so only the road is walkable and a car off an
    // elevated track falls into the catch volume.
    private static void Ground(Transform parent, TrackPath path, SurfaceColours colours)
    {
        var (min, max) = path.Bounds();
        var centre = (min + max) * 0.5f;
        float size = MathF.Max(max.x - min.x, max.z - min.z) + 500f;
        var mesh = new MeshBuilder().Color(colours.Ground).Grid(Vector3.zero, size, size, 24, 24).ToMesh("TrackGround");
        var ground = PropKit.Visual(parent, "Ground", mesh, PropKit.Lit, castShadows: false);
        ground.transform.position = new Vector3(centre.x, GroundLevel(path), centre.z);
    }

    // ---------- what the race needs ----------

    private static void Checkpoints(Transform parent, TrackPath path, BuiltTrack built)
    {
        var s = path.Samples;
        var points = path.Track.Points;
        for (int p = 1; p < points.Count; p++)
        {
            if (!points[p].Checkpoint) continue;
            int i = Nearest(path, points[p].Position);
            var at = s[i];
            // The reset point floats a little over the road, so a car put back drops onto its wheels.
            var checkpoint = PropKit.Child(parent, "Checkpoint" + built.Checkpoints.Count, at.Position + Vector3.up * 0.8f);
            checkpoint.transform.rotation = at.Facing;
            PropKit.Box(checkpoint, new Vector3(0, 1.4f, 0), new Vector3(at.Width + 2f, 4.4f, 2f), trigger: true);
            checkpoint.AddComponent<ResetManager>();
            Arch(parent, "CheckpointArch" + built.Checkpoints.Count, at, 1f);
            built.Checkpoints.Add(checkpoint);
        }
    }

    private static void Finish(Transform parent, TrackPath path, BuiltTrack built)
    {
        int i = path.IndexAt(path.Length - RunOut);
        var at = path.Samples[i];
        var finish = PropKit.Child(parent, "FinishLine", at.Position);
        finish.transform.rotation = at.Facing;
        PropKit.Box(finish, new Vector3(0, 2.5f, 0), new Vector3(at.Width + 2f, 5f, 2f), trigger: true);
        var complete = finish.AddComponent<LevelCompleteTriger>();
        complete.isSkidding = true;
        complete.particles = Confetti(finish.transform);
        Arch(parent, "FinishArch", at, 1.2f);
        // Chequers across the road.
        var b = new MeshBuilder();
        int squares = Math.Max(4, (int)(at.Width / 1.5f));
        float cell = at.Width / squares;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < squares; c++)
            {
                b.Color((r + c) % 2 == 0 ? SurfaceColours.KerbWhite : SurfaceColours.Tyre)
                    .Face(new Vector3(-at.Width * 0.5f + cell * (c + 0.5f), 0.03f, (r - 0.5f) * cell), Vector3.up, Vector3.forward, cell * 0.5f, cell * 0.5f);
            }
        PropKit.Visual(finish.transform, "Chequers", b.ToMesh("FinishChequers"), PropKit.Lit, castShadows: false);
        built.Finish = complete;

        // Past the line, the run-out: an opponent who gets there first has won.
        var after = path.Samples[path.IndexAt(path.Length - RunOut * 0.5f)];
        var fail = PropKit.Child(parent, "FailVolume", after.Position);
        fail.transform.rotation = after.Facing;
        PropKit.Box(fail, new Vector3(0, 2.5f, 0), new Vector3(after.Width + 2f, 5f, RunOut * 0.6f), trigger: true);
        fail.AddComponent<LevelFailTriger>();
    }

    private static GameObject Confetti(Transform finish)
    {
        var go = PropKit.Child(finish, "FinishConfetti", new Vector3(0, 5.5f, 0));
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = ParticleKind.Sparks;
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(1f, 1.8f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(4f, 9f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.15f, 0.3f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.85f, 0.2f, 1f), new Color(0.3f, 0.8f, 1f, 1f));
        main.gravityModifier = 0.5f;
        main.loop = true;
        var emission = ps.emission;
        emission.rateOverTime = 60f;
        go.SetActive(false);
        return go;
    }

    private static void CatchVolume(Transform parent, TrackPath path, bool elevated)
    {
        var (min, max) = path.Bounds();
        float top = elevated ? min.y - 6f : GroundLevel(path) - 3f;
        const float depth = 30f, margin = 80f;
        var centre = new Vector3((min.x + max.x) * 0.5f, top - depth * 0.5f, (min.z + max.z) * 0.5f);
        var go = PropKit.Child(parent, "CatchVolume", centre);
        PropKit.Box(go, Vector3.zero, new Vector3(max.x - min.x + margin * 2f, depth, max.z - min.z + margin * 2f), trigger: true);
        go.AddComponent<TrackCatchVolume>();
    }

    private static void Waypoints(Transform parent, TrackPath path, BuiltTrack built)
    {
        var route = PropKit.Child(parent, "Waypoints");
        var container = route.AddComponent<AIWaypointsContainer>();
        float next = WaypointSpacing;
        var s = path.Samples;
        for (int i = 0; i < s.Count; i++)
        {
            if (s[i].Distance < next && i != s.Count - 1) continue;
            next = s[i].Distance + WaypointSpacing;
            var w = PropKit.Child(route.transform, "Waypoint" + container.waypoints.Count, s[i].Position + Vector3.up * 0.5f);
            w.transform.rotation = s[i].Facing;
            // Over a jump's gap: an opponent put back on its route must not be put here.
            if (!path.RoadAfter(i) || (i > 0 && !path.RoadAfter(i - 1))) w.AddComponent<RouteGap>();
            container.waypoints.Add(w.transform);
        }
        built.Waypoints = container;
    }

    private static void BrakeZones(Transform parent, TrackPath path)
    {
        var s = path.Samples;
        var zones = PropKit.Child(parent, "BrakeZones");
        float coveredTo = -1f;
        for (int i = 0; i < s.Count; i++)
        {
            float radius = path.TurnRadius(i);
            if (radius >= BrakeRadius || s[i].Distance <= coveredTo) continue;
            // From a little before the tight spot, in boxes along the road, for as long as the turn stays tight.
            int from = path.IndexAt(s[i].Distance - 12f);
            int to = i;
            while (to + 1 < s.Count && path.TurnRadius(to + 1) < BrakeRadius) to++;
            float speed = Mathf.Clamp(radius * 1.5f, 40f, 80f);
            for (int k = from; k <= to; k += 4)
            {
                var zone = BrakeZone.Create(s[k].Position, s[k].Facing, new Vector3(s[k].Width + 4f, 5f, 10.5f), zones.transform);
                zone.AddComponent<AIBrakeZone>().targetSpeed = speed;
            }
            coveredTo = s[to].Distance;
        }
        BridgeZones(zones.transform, path);
        RampZones(zones.transform, path);
    }

    /// <summary>
    /// Speed (km/h) the opponents take a kicker at: enough to clear any gap of the kit, and not so much that a
    /// powerful car flies past the landing and over the edge beyond it.
    /// </summary>
    public const float RampSpeed = 90f;

    // The run-up to each kicker, up to its lip.
    private static void RampZones(Transform zones, TrackPath path)
    {
        var s = path.Samples;
        for (int i = 0; i < s.Count; i++)
        {
            if (!path.PointOf(s[i]).Ramp || (i > 0 && path.PointOf(s[i - 1]).Ramp)) continue;
            int to = i;
            while (to + 1 < s.Count && path.PointOf(s[to + 1]).Ramp) to++;
            for (int k = path.IndexAt(s[i].Distance - 30f); k <= to; k += 4)
            {
                var zone = BrakeZone.Create(s[k].Position, s[k].Facing, new Vector3(s[k].Width + 4f, 5f, 10.5f), zones);
                zone.AddComponent<AIBrakeZone>().targetSpeed = RampSpeed;
            }
            i = to;
        }
    }

    /// <summary>Speed (km/h) the opponents cross a plank bridge at: faster, a car that is a little off line drops off the side.</summary>
    public const float BridgeSpeed = 60f;

    // A narrow bridge is taken slowly: from a braking distance before it to its far end.
    private static void BridgeZones(Transform zones, TrackPath path)
    {
        var s = path.Samples;
        for (int i = 0; i < s.Count; i++)
        {
            if (!path.PointOf(s[i]).Bridge || (i > 0 && path.PointOf(s[i - 1]).Bridge)) continue;
            int to = i;
            while (to + 1 < s.Count && path.PointOf(s[to + 1]).Bridge) to++;
            for (int k = path.IndexAt(s[i].Distance - 25f); k <= to; k += 4)
            {
                var zone = BrakeZone.Create(s[k].Position, s[k].Facing, new Vector3(s[k].Width + 4f, 5f, 10.5f), zones);
                zone.AddComponent<AIBrakeZone>().targetSpeed = BridgeSpeed;
            }
            i = to;
        }
    }

    private static void Navigation(Transform parent, TrackPath path, string name)
    {
        var (min, max) = path.Bounds();
        var nav = PropKit.Child(parent, "Navigation").AddComponent<ArenaNavigation>();
        nav.key = "track:" + name;
        nav.centre = (min + max) * 0.5f;
        nav.size = max - min + new Vector3(8f, 20f, 8f);
        nav.cellSize = 3f;
        nav.agentRadius = 1f;
        nav.cells = RoadBuckets(path, 3f);
    }

    // Whether a spot (x, z) lies within about <paramref name="margin"/> of the road's edge, by 4 m buckets
    // (erring toward "near"): the grid probes only such cells, and scenery stands only outside them.
    private static Func<float, float, bool> RoadBuckets(TrackPath path, float margin)
    {
        const float bucket = 4f;
        var near = new HashSet<long>();
        foreach (var s in path.Samples)
        {
            int reach = (int)MathF.Ceiling((s.Width * 0.5f + margin) / bucket);
            int bx = (int)MathF.Floor(s.Position.x / bucket), bz = (int)MathF.Floor(s.Position.z / bucket);
            for (int dz = -reach; dz <= reach; dz++)
                for (int dx = -reach; dx <= reach; dx++)
                    near.Add(Key(bx + dx, bz + dz));
        }
        return (x, z) => near.Contains(Key((int)MathF.Floor(x / bucket), (int)MathF.Floor(z / bucket)));

        static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
    }

    private static void Grid(TrackPath path, BuiltTrack built) => built.Grid.AddRange(GridPlaces(path));

    /// <summary>How far along the road the front row of the grid stands.</summary>
    public const float GridStartDistance = 20f;

    /// <summary>Six places on the road, two abreast, rows 6 m apart; the player's (left, front row) first.</summary>
    public static List<(Vector3 position, Quaternion rotation)> GridPlaces(TrackPath path)
    {
        var places = new List<(Vector3, Quaternion)>(6);
        for (int slot = 0; slot < 6; slot++)
        {
            int row = slot / 2;
            var at = path.Samples[path.IndexAt(GridStartDistance - row * 6f)];
            float side = slot % 2 == 0 ? -1f : 1f;
            places.Add((at.Position + at.Right * (side * at.Width * 0.25f), at.Facing));
        }
        return places;
    }

    // The death race's three start cameras (a root each, its camera on the first child): in front of the
    // grid looking back, beside it, and high behind.
    private static void StartCameras(Transform parent, BuiltTrack built)
    {
        var (grid, facing) = built.Grid[0];
        var centre = (grid + built.Grid[1].position) * 0.5f + Vector3.up * 0.8f;
        Vector3[] offsets = { new(0f, 2.2f, 12f), new(-9f, 1.8f, 1f), new(2f, 7f, -14f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var root = PropKit.Child(parent, "StartCam" + (i + 1), centre + facing * offsets[i]);
            var view = PropKit.Child(root.transform, "Camera");
            var camera = view.AddComponent<Camera>();
            camera.fieldOfView = 55f;
            camera.depth = 5f;
            camera.farClipPlane = 400f;
            view.transform.LookAt(centre);
            root.SetActive(false);
            built.StartCameras.Add(root);
        }
    }

    // ---------- scenery ----------

    private static void Scenery(Transform parent, TrackPath path, int seed)
    {
        var nearRoad = RoadBuckets(path, 6f);
        var random = new RandomStream((uint)seed);
        var trees = new MeshBuilder();
        var s = path.Samples;
        float ground = GroundLevel(path);
        int boards = 0;
        for (float d = 10f; d < path.Length; d += 16f)
        {
            var at = s[path.IndexAt(d)];
            foreach (float side in Sides)
            {
                float off = at.Width * 0.5f + 7f + random.NextFloat() * 18f;
                var spot = at.Position + new Vector3(at.Right.x, 0f, at.Right.z).normalized * (side * off);
                if (!nearRoad(spot.x, spot.z)) Tree(trees, new Vector3(spot.x, ground, spot.z), ref random);
            }
            if (!path.Track.Elevated && boards < 14 && random.Next(3) == 0)
            {
                float side = random.Next(2) == 0 ? -1f : 1f;
                var spot = at.Position + new Vector3(at.Right.x, 0f, at.Right.z).normalized * (side * (at.Width * 0.5f + 2.5f));
                if (ClearOfRoad(path, spot, 1.5f))
                    Banners.Board(parent, boards++ % Banners.ColourCount, new Vector3(spot.x, ground, spot.z), Quaternion.LookRotation(-at.Right * side));
            }
        }
        PropKit.Visual(parent, "Trees", trees.ToMesh("TrackTrees"), PropKit.Lit);
    }

    private static void Tree(MeshBuilder b, Vector3 foot, ref RandomStream random)
    {
        float h = 5f + random.NextFloat() * 5f;
        b.Color(new Color(0.42f, 0.3f, 0.2f, 1f)).Box(foot + Vector3.up * (h * 0.2f), new Vector3(0.5f, h * 0.4f, 0.5f));
        var green = random.Next(2) == 0 ? new Color(0.22f, 0.5f, 0.24f, 1f) : new Color(0.3f, 0.58f, 0.2f, 1f);
        b.Color(green).Frustum(foot + Vector3.up * (h * 0.35f), new Vector2(h * 0.45f, h * 0.45f), new Vector2(0.2f, 0.2f), h * 0.65f);
    }

    private static bool ClearOfRoad(TrackPath path, Vector3 spot, float clearance)
    {
        foreach (var s in path.Samples)
        {
            var d = s.Position - spot;
            d.y = 0f;
            if (d.magnitude < s.Width * 0.5f + clearance) return false;
        }
        return true;
    }

    private static void NightLighting(Transform parent, TrackPath path)
    {
        var s = path.Samples;
        float ground = GroundLevel(path);
        for (float d = 30f; d < path.Length; d += 110f)
        {
            var at = s[path.IndexAt(d)];
            var flat = new Vector3(at.Right.x, 0f, at.Right.z).normalized;
            var spot = at.Position + flat * (at.Width * 0.5f + 9f);
            spot.y = at.Position.y;
            if (!ClearOfRoad(path, spot, 4f)) continue;
            Floodlight.Create(new Vector3(spot.x, ground, spot.z), Quaternion.LookRotation(-flat), at.Width * 0.5f + 9f, at.Position.y - ground, parent);
        }
        parent.gameObject.AddComponent<NightLook>();
    }

    // ---------- helpers ----------

    // The checkpoint arch's look, stretched to the road's width; the volumes that count are the track's own.
    private static void Arch(Transform parent, string name, TrackSample at, float height)
    {
        var arch = PropKit.Child(parent, name, at.Position);
        arch.transform.rotation = at.Facing;
        arch.transform.localScale = new Vector3((at.Width + 1.4f) / CheckpointArch.Gap, height, 1f);
        PropKit.Visual(arch.transform, "Arch", CheckpointArch.ArchMesh, PropKit.Lit);
        PropKit.Visual(arch.transform, "Lamps", CheckpointArch.LampsMesh, PropKit.Unlit, castShadows: false);
    }

    private static int Nearest(TrackPath path, Vector3 point)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < path.Samples.Count; i++)
        {
            float d = (path.Samples[i].Position - point).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }


    /// <summary>How high a car's root rests over the road on its wheels, so a car held on the grid is not sunk or hovering.</summary>
    public static float RestHeight(string body)
    {
        var model = Models.CarModels.Get(body);
        return model.WheelRadius - model.WheelPositions[0].y + CarBuilder.SuspensionTravel * 0.2f;
    }
}

/// <summary>Triangles for a static mesh collider alone, nothing drawn: coarser than the road's look, so fewer shapes.</summary>
internal sealed class CollisionMesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();

    /// <summary>A four-cornered face whose front (the side that collides) faces <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (a, b, c, d) = (d, c, b, a);
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
    }

    /// <summary>Quads per collider: the physics sets up a long strip much faster in pieces.</summary>
    public const int QuadsPerPiece = 64;

    /// <summary>An object with the triangles, in pieces of <see cref="QuadsPerPiece"/> quads each on a child (the object and its pieces wear <paramref name="tag"/>).</summary>
    public GameObject Build(Transform parent, string name, PhysicMaterial? material, string? tag = null)
    {
        var go = PropKit.Child(parent, name);
        if (tag is not null) go.tag = tag;
        int quads = triangles.Count / 6;
        for (int first = 0, piece = 0; first < quads; first += QuadsPerPiece, piece++)
        {
            int count = Math.Min(QuadsPerPiece, quads - first);
            var v = vertices.GetRange(first * 4, count * 4).ToArray();
            var t = new int[count * 6];
            for (int i = 0; i < t.Length; i++) t[i] = triangles[first * 6 + i] - first * 4;
            var part = PropKit.Child(go.transform, name + piece);
            part.tag = go.tag;
            var collider = part.AddComponent<MeshCollider>();
            collider.SetTriangles(v, t);
            if (material is not null) collider.sharedMaterial = material;
        }
        return go;
    }
}

/// <summary>What <see cref="TrackBuilder.Build"/> made that a mode wires into its level.</summary>
public sealed class BuiltTrack
{
    public TrackPath Path { get; }
    public GameObject Root { get; }
    /// <summary>Grid places from the front: the player's first, then the opponents'.</summary>
    public List<(Vector3 position, Quaternion rotation)> Grid { get; } = new();
    public List<GameObject> Checkpoints { get; } = new();
    public List<GameObject?> StartCameras { get; } = new();
    public LevelCompleteTriger? Finish { get; set; }
    public AIWaypointsContainer? Waypoints { get; set; }

    public BuiltTrack(TrackPath path, GameObject root)
    {
        Path = path;
        Root = root;
    }
}

/// <summary>The colours of a surface: road, its shades and sides, and the land around it.</summary>
public sealed record SurfaceColours(Color Road, Color RoadDark, Color Side, Color Ground, Color Planks, Color PlanksShade)
{
    public static readonly Color Paint = new(0.95f, 0.93f, 0.85f, 1f);
    public static readonly Color KerbRed = new(0.85f, 0.17f, 0.14f, 1f);
    public static readonly Color KerbWhite = new(0.95f, 0.95f, 0.92f, 1f);
    public static readonly Color Concrete = new(0.72f, 0.72f, 0.7f, 1f);
    public static readonly Color ConcreteDark = new(0.6f, 0.6f, 0.6f, 1f);
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.13f, 1f);
    public static readonly Color Post = new(0.45f, 0.32f, 0.2f, 1f);
    public static readonly Color Hazard = new(0.98f, 0.78f, 0.1f, 1f);
    public static readonly Color HazardDark = new(0.15f, 0.15f, 0.15f, 1f);
    public static readonly Color Bank = new(0.42f, 0.31f, 0.2f, 1f);
    public static readonly Color BankDark = new(0.33f, 0.24f, 0.16f, 1f);

    private static readonly Color planks = new(0.62f, 0.45f, 0.28f, 1f), planksDark = new(0.52f, 0.37f, 0.22f, 1f);

    public static SurfaceColours Of(string surface) => surface switch
    {
        "dirt" => new(new Color(0.6f, 0.45f, 0.3f, 1f), new Color(0.55f, 0.41f, 0.27f, 1f), new Color(0.45f, 0.34f, 0.24f, 1f), new Color(0.44f, 0.56f, 0.28f, 1f), planks, planksDark),
        "mud" => new(new Color(0.38f, 0.28f, 0.2f, 1f), new Color(0.34f, 0.25f, 0.18f, 1f), new Color(0.3f, 0.22f, 0.16f, 1f), new Color(0.36f, 0.44f, 0.24f, 1f), planks, planksDark),
        "sand" => new(new Color(0.86f, 0.76f, 0.52f, 1f), new Color(0.82f, 0.72f, 0.49f, 1f), new Color(0.7f, 0.6f, 0.42f, 1f), new Color(0.9f, 0.8f, 0.58f, 1f), planks, planksDark),
        _ => new(new Color(0.3f, 0.31f, 0.34f, 1f), new Color(0.27f, 0.28f, 0.31f, 1f), new Color(0.55f, 0.55f, 0.53f, 1f), new Color(0.38f, 0.58f, 0.3f, 1f), planks, planksDark),
    };
}
