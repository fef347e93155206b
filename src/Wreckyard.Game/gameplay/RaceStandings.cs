using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// Where each car of a race stands along its route: how far it has come (m along the waypoints), when it
/// passed each waypoint, its place, and the gap in seconds to the car ahead or behind, measured as a race
/// clock does (how long ago the other car was where this one is now). Made once per race; a step allocates
/// nothing.
/// </summary>
public sealed class RaceStandings
{
    private readonly List<Transform> points;
    private readonly float[] along;
    private readonly List<Runner> runners = new(8);

    private sealed class Runner
    {
        public GameObject? car;
        public int index;
        public float distance;
        public readonly float[] passedAt;
        public Runner(int count) => passedAt = new float[count];
    }

    public RaceStandings(List<Transform> route)
    {
        points = route;
        along = new float[route.Count];
        for (int i = 1; i < route.Count; i++)
        {
            var d = route[i].position - route[i - 1].position;
            d.y = 0f;
            along[i] = along[i - 1] + d.magnitude;
        }
    }

    public int Count => runners.Count;
    public float RouteLength => along.Length > 0 ? along[^1] : 0f;

    /// <summary>Follows a car from here on (runner 0 is the one the view is about); returns its number.</summary>
    public int Add(GameObject car, float now)
    {
        var runner = new Runner(points.Count);
        runners.Add(runner);
        Restart(runners.Count - 1, car, now);
        return runners.Count - 1;
    }

    /// <summary>Runner <paramref name="number"/> is now this car, counted afresh from where it stands.</summary>
    public void Restart(int number, GameObject car, float now)
    {
        var runner = runners[number];
        runner.car = car;
        Array.Fill(runner.passedAt, float.NaN);
        runner.index = Nearest(car.transform.position, 0, points.Count);
        for (int i = 0; i <= runner.index; i++) runner.passedAt[i] = now;
        runner.distance = DistanceAt(runner.index, car.transform.position);
    }

    public GameObject? CarOf(int number) => runners[number].car;
    public float DistanceOf(int number) => runners[number].distance;

    /// <summary>Moves every runner on to where its car is now.</summary>
    public void Step(float now)
    {
        for (int r = 0; r < runners.Count; r++)
        {
            var runner = runners[r];
            if (runner.car is null || !runner.car) continue;
            var here = runner.car.transform.position;
            // A short way back and forth: a track that doubles back must not pull a car across.
            int index = Nearest(here, Math.Max(0, runner.index - 2), Math.Min(points.Count, runner.index + 6));
            for (int i = runner.index + 1; i <= index; i++)
                if (float.IsNaN(runner.passedAt[i])) runner.passedAt[i] = now;
            runner.index = index;
            runner.distance = DistanceAt(index, here);
        }
    }

    /// <summary>1 for the leader: one more for each runner further along.</summary>
    public int PlaceOf(int number)
    {
        int place = 1;
        float mine = runners[number].distance;
        for (int r = 0; r < runners.Count; r++)
            if (r != number && runners[r].car is { } car && car && runners[r].distance > mine) place++;
        return place;
    }

    /// <summary>
    /// Seconds behind the runner just ahead (positive), or, for the leader, ahead of the runner just behind
    /// (negative); NaN when there is no other runner or it cannot be told yet.
    /// </summary>
    public float GapOf(int number, float now)
    {
        float mine = runners[number].distance;
        int ahead = -1, behind = -1;
        for (int r = 0; r < runners.Count; r++)
        {
            if (r == number || runners[r].car is not { } car || !car) continue;
            float d = runners[r].distance;
            if (d > mine && (ahead < 0 || d < runners[ahead].distance)) ahead = r;
            if (d <= mine && (behind < 0 || d > runners[behind].distance)) behind = r;
        }
        if (ahead >= 0) return now - TimeAt(runners[ahead], mine);
        if (behind >= 0) return -(now - TimeAt(runners[number], runners[behind].distance));
        return float.NaN;
    }

    // When the runner was at this distance along the route, from its waypoint times.
    private float TimeAt(Runner runner, float distance)
    {
        int i = Math.Clamp(Array.BinarySearch(along, distance), -along.Length - 1, along.Length - 1);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, along.Length - 1);
        float t0 = runner.passedAt[i];
        if (i + 1 >= along.Length || float.IsNaN(runner.passedAt[i + 1])) return t0;
        float span = along[i + 1] - along[i];
        float f = span > 0f ? Math.Clamp((distance - along[i]) / span, 0f, 1f) : 0f;
        return t0 + (runner.passedAt[i + 1] - t0) * f;
    }

    private int Nearest(Vector3 here, int from, int to)
    {
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; i < to; i++)
        {
            var d = points[i].position - here;
            d.y = 0f;
            float sq = d.sqrMagnitude;
            if (sq < bestDistance)
            {
                bestDistance = sq;
                best = i;
            }
        }
        return best;
    }

    // The waypoint's distance along the route plus how far past it (or short of it) the car is.
    private float DistanceAt(int index, Vector3 here)
    {
        var p = points[index].position;
        var offset = here - p;
        offset.y = 0f;
        Vector3 direction;
        float span;
        if (index + 1 < points.Count)
        {
            direction = points[index + 1].position - p;
            direction.y = 0f;
            span = direction.magnitude;
        }
        else
        {
            direction = index > 0 ? p - points[index - 1].position : Vector3.forward;
            direction.y = 0f;
            span = 0f;
        }
        if (direction.sqrMagnitude < 1e-6f) return along[index];
        float past = Vector3.Dot(offset, direction.normalized);
        float back = index > 0 ? along[index] - along[index - 1] : 0f;
        past = MathF.Max(past, -back);
        if (span > 0f) past = MathF.Min(past, span);
        return along[index] + past;
    }
}
