using Wreckyard.Content.Data;
using Wreckyard.Engine;

namespace Wreckyard.Content.Tracks;

/// <summary>How a stretch of road is bounded at its edges.</summary>
public enum TrackEdge
{
    /// <summary>Red and white kerbs only: a car can drive (or fall) off.</summary>
    Kerbs,
    /// <summary>Concrete walls on both sides.</summary>
    Walls,
    /// <summary>Walls of stacked tyres on both sides.</summary>
    Tyres,
    /// <summary>Earth banks on both sides, as heaped up beside a mud track; they stop a car as walls do.</summary>
    Banks,
}

/// <summary>
/// One control point of a track's centre line. The road from this point to the next takes the point's
/// width, banking, edge and surface; a gap leaves that stretch without road (a jump).
/// </summary>
public sealed record TrackPoint(
    Vector3 Position, float Width, float Bank, TrackEdge Edge,
    bool Gap, bool Ramp, bool Bridge, bool Checkpoint);

/// <summary>A track as its data file describes it (content/tracks/&lt;name&gt;.json), checked but not yet built.</summary>
public sealed class TrackFile
{
    public const int MinPoints = 4;
    public const float MinWidth = 4f, MaxWidth = 30f, MaxBank = 30f, MaxHeight = 200f, MaxExtent = 2000f;

    public string Name { get; }
    /// <summary>The surface's look ("asphalt", "dirt", "mud", "sand"): colours of the road and the ground around it.</summary>
    public string Surface { get; }
    /// <summary>The track stands high above the ground on pillars: falling off is possible and costly.</summary>
    public bool Elevated { get; }
    /// <summary>The control points of the centre line, from the start grid to the finish.</summary>
    public IReadOnlyList<TrackPoint> Points { get; }

    private TrackFile(string name, string surface, bool elevated, List<TrackPoint> points)
    {
        Name = name;
        Surface = surface;
        Elevated = elevated;
        Points = points;
    }

    public static readonly string[] Surfaces = { "asphalt", "dirt", "mud", "sand" };

    /// <summary>Reads and checks content/tracks/<paramref name="name"/>.json; a <see cref="ContentError"/> names the file and the field.</summary>
    public static TrackFile Load(string name, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var file = $"tracks/{name}.json";
        return JsonFields.Read(Path.Combine(folder, "tracks", name + ".json"), file, root =>
        {
            string surface = root.Has("surface") ? root.String("surface") : "asphalt";
            if (Array.IndexOf(Surfaces, surface) < 0) throw new ContentError(file, "surface", $"must be one of {string.Join(", ", Surfaces)}, not \"{surface}\"");
            bool elevated = root.Has("elevated") && root.Bool("elevated");
            float width = root.Float("width", MinWidth, MaxWidth);
            var edge = root.Has("edge") ? Edge(root, "edge", file) : TrackEdge.Walls;

            var points = new List<TrackPoint>();
            float y = 0f, bank = 0f;
            foreach (var p in root.Array("points", minLength: MinPoints))
            {
                float x = p.Float("x", -MaxExtent, MaxExtent), z = p.Float("z", -MaxExtent, MaxExtent);
                // Height, width, banking and edge carry on from the point before unless a point changes them.
                if (p.Has("y")) y = p.Float("y", -MaxHeight, MaxHeight);
                if (p.Has("width")) width = p.Float("width", MinWidth, MaxWidth);
                if (p.Has("bank")) bank = p.Float("bank", -MaxBank, MaxBank);
                if (p.Has("edge")) edge = Edge(p, "edge", file);
                points.Add(new TrackPoint(new Vector3(x, y, z), width, bank, edge,
                    Flag(p, "gap"), Flag(p, "ramp"), Flag(p, "bridge"), Flag(p, "checkpoint")));
            }
            Check(file, points);
            return new TrackFile(name, surface, elevated, points);
        });
    }

    private static bool Flag(JsonFields f, string field) => f.Has(field) && f.Bool(field);

    private static TrackEdge Edge(JsonFields f, string field, string file)
    {
        var text = f.String(field);
        return text switch
        {
            "kerbs" => TrackEdge.Kerbs,
            "walls" => TrackEdge.Walls,
            "tyres" => TrackEdge.Tyres,
            "banks" => TrackEdge.Banks,
            _ => throw new ContentError(file, f.Path.Length == 0 ? field : $"{f.Path}.{field}", $"must be kerbs, walls, tyres or banks, not \"{text}\""),
        };
    }

    // What the builder cannot make into a drivable track.
    private static void Check(string file, List<TrackPoint> points)
    {
        for (int i = 1; i < points.Count; i++)
        {
            var step = points[i].Position - points[i - 1].Position;
            if (new Vector2(step.x, step.z).magnitude < 2f)
                throw new ContentError(file, $"points[{i}]", "is less than 2 m from the point before it");
        }
        if (points[0].Gap) throw new ContentError(file, "points[0].gap", "the start grid needs road: the first stretch cannot be a gap");
        if (points[^2].Gap || points[^1].Gap) throw new ContentError(file, $"points[{points.Count - 2}].gap", "the finish needs road: the last stretch cannot be a gap");
        for (int i = 0; i < points.Count; i++)
            if (points[i].Checkpoint && (points[i].Gap || (i > 0 && points[i - 1].Gap)))
                throw new ContentError(file, $"points[{i}].checkpoint", "a checkpoint must stand on road, not at a gap");

        // A centre line that crosses itself would lay two roads in one place (and one height per spot on the map).
        for (int i = 0; i + 1 < points.Count; i++)
            for (int j = i + 2; j + 1 < points.Count; j++)
            {
                if (Crosses(Flat(points[i].Position), Flat(points[i + 1].Position), Flat(points[j].Position), Flat(points[j + 1].Position)))
                    throw new ContentError(file, "points", $"the centre line crosses itself: the stretch from point {i} to {i + 1} crosses the one from {j} to {j + 1}");
            }
    }

    private static Vector2 Flat(Vector3 v) => new(v.x, v.z);

    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.x - p.x) * (r.y - p.y) - (q.y - p.y) * (r.x - p.x);
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
