using Wreckyard.Engine;

namespace Wreckyard.Content.Tracks;

/// <summary>One cross-section of the road, every <see cref="TrackPath.Step"/> metres along the centre line.</summary>
public readonly record struct TrackSample(Vector3 Position, Vector3 Forward, Vector3 Right, float Width, float Distance, int Stretch)
{
    public Vector3 Left => Position - Right * (Width * 0.5f);
    public Vector3 RightEdge => Position + Right * (Width * 0.5f);
    /// <summary>Facing along the road, upright (the banking is in <see cref="Right"/> only).</summary>
    public Quaternion Facing => Quaternion.LookRotation(new Vector3(Forward.x, 0f, Forward.z));
}

/// <summary>
/// The centre line as a smooth curve through the control points (Catmull-Rom), cut into cross-sections a
/// few metres apart. Width and banking ease from one point's values to the next; each section remembers
/// the stretch (the control point it starts from), which carries the gap, ramp, bridge and edge flags.
/// </summary>
public sealed class TrackPath
{
    public const float Step = 2.5f;

    public IReadOnlyList<TrackSample> Samples { get; }
    public float Length { get; }
    public TrackFile Track { get; }

    public TrackPath(TrackFile track)
    {
        Track = track;
        var points = track.Points;
        var samples = new List<TrackSample>();
        float distance = 0f;
        Vector3 last = points[0].Position;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)].Position;
            var p1 = points[i].Position;
            var p2 = points[i + 1].Position;
            var p3 = points[Math.Min(points.Count - 1, i + 2)].Position;
            float chord = (p2 - p1).magnitude;
            int cuts = Math.Max(1, (int)MathF.Ceiling(chord / Step));
            // The last stretch also takes its end point.
            int end = i + 2 == points.Count ? cuts : cuts - 1;
            for (int k = 0; k <= end; k++)
            {
                float t = (float)k / cuts;
                var position = CatmullRom(p0, p1, p2, p3, t);
                var tangent = CatmullRomTangent(p0, p1, p2, p3, t);
                if (tangent.sqrMagnitude < 1e-6f) tangent = p2 - p1;
                var forward = tangent.normalized;
                float width = Mathf.Lerp(points[i].Width, points[i + 1].Width, Smooth(t));
                float bank = Mathf.Lerp(points[i].Bank, points[i + 1].Bank, Smooth(t));
                var flatRight = Vector3.Cross(Vector3.up, new Vector3(forward.x, 0f, forward.z)).normalized;
                // Banking tilts the cross-section about the direction of travel.
                var right = Quaternion.AngleAxis(bank, new Vector3(forward.x, 0f, forward.z).normalized) * flatRight;
                distance += (position - last).magnitude;
                last = position;
                int stretch = k == cuts ? i + 1 : i;
                samples.Add(new TrackSample(position, forward, right, width, distance, Math.Min(stretch, points.Count - 2)));
            }
        }
        Samples = samples;
        Length = distance;
    }

    /// <summary>The control point that the stretch under this section starts from.</summary>
    public TrackPoint PointOf(TrackSample s) => Track.Points[s.Stretch];

    /// <summary>Whether the road runs from section <paramref name="i"/> to the next one (false across a gap and at the end).</summary>
    public bool RoadAfter(int i) => i + 1 < Samples.Count && !PointOf(Samples[i]).Gap;

    /// <summary>The section nearest to <paramref name="distance"/> metres along the centre line.</summary>
    public int IndexAt(float distance)
    {
        for (int i = 0; i < Samples.Count; i++)
            if (Samples[i].Distance >= distance) return i;
        return Samples.Count - 1;
    }

    /// <summary>The smallest and largest corners of the road's bounding box.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = Samples[0].Position;
        var max = min;
        foreach (var s in Samples)
        {
            min = Vector3.Min(min, s.Position - Vector3.one * s.Width);
            max = Vector3.Max(max, s.Position + Vector3.one * s.Width);
        }
        return (min, max);
    }

    /// <summary>Radius of the turn at section <paramref name="i"/>, measured over the road ten metres either side.</summary>
    public float TurnRadius(int i)
    {
        int reach = (int)(10f / Step);
        var a = Samples[Math.Max(0, i - reach)];
        var b = Samples[Math.Min(Samples.Count - 1, i + reach)];
        var fa = new Vector3(a.Forward.x, 0f, a.Forward.z).normalized;
        var fb = new Vector3(b.Forward.x, 0f, b.Forward.z).normalized;
        float angle = Vector3.Angle(fa, fb) * Mathf.Deg2Rad;
        float length = b.Distance - a.Distance;
        return angle < 1e-3f ? float.PositiveInfinity : length / angle;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}
