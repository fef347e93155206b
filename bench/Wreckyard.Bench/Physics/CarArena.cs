using Wreckyard.Engine;

namespace Wreckyard.Bench.Physics;

/// <summary>
/// The arena both sides of the physics benchmark drive in: a bumpy 2,048-triangle ground 240 m across,
/// 200 turned static boxes, walls around it, and box cars (1.8 × 1.2 × 4 m, 1,200 kg) on four ray wheels
/// with spring, damper and tyre forces applied at the wheels by hand, steering in slow random-looking waves.
/// </summary>
internal static class CarArena
{
    public const float Size = 240f;
    public const int Grid = 32;
    public const float CarMass = 1200f;
    public static readonly Vector3 CarSize = new(1.8f, 1.2f, 4f);
    public const float RayLength = 0.95f;
    public const float Spring = 35000f, Damper = 4000f, Grip = 3000f, Drive = 2400f, Roll = 60f;
    public const float Dt = 0.02f;
    /// <summary>The first this many of <see cref="Boxes"/> are obstacles; the rest are the walls.</summary>
    public const int Obstacles = 200;

    public static readonly Vector3[] WheelPoints =
    {
        new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f),
    };

    public static float GroundHeight(float x, float z) => 0.3f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.13f);

    public static void Ground(out Vector3[] vertices, out int[] triangles)
    {
        float cell = Size / Grid, half = Size / 2f;
        vertices = new Vector3[(Grid + 1) * (Grid + 1)];
        for (int z = 0; z <= Grid; z++)
            for (int x = 0; x <= Grid; x++)
            {
                float px = x * cell - half, pz = z * cell - half;
                vertices[z * (Grid + 1) + x] = new Vector3(px, GroundHeight(px, pz), pz);
            }
        triangles = new int[Grid * Grid * 6];
        int t = 0;
        for (int z = 0; z < Grid; z++)
            for (int x = 0; x < Grid; x++)
            {
                int a = z * (Grid + 1) + x, b = a + Grid + 1, c = a + 1, d = b + 1;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c; // clockwise from above
                triangles[t++] = c; triangles[t++] = b; triangles[t++] = d;
            }
    }

    /// <summary>Static boxes: 200 scattered obstacles and four walls, as (centre, size, yaw in degrees).</summary>
    public static List<(Vector3 center, Vector3 size, float yaw)> Boxes()
    {
        var rng = new RandomStream(1234);
        var list = new List<(Vector3, Vector3, float)>();
        while (list.Count < Obstacles)
        {
            float x = (rng.NextFloat() - 0.5f) * (Size - 20f), z = (rng.NextFloat() - 0.5f) * (Size - 20f);
            if (MathF.Abs(x) < 40f && MathF.Abs(z) < 40f) continue; // keep the start clear
            var size = new Vector3(1f + 3f * rng.NextFloat(), 1f + 2f * rng.NextFloat(), 1f + 3f * rng.NextFloat());
            list.Add((new Vector3(x, GroundHeight(x, z) + size.y * 0.4f, z), size, rng.NextFloat() * 360f));
        }
        float h = Size / 2f;
        list.Add((new Vector3(0, 2, h), new Vector3(Size, 6, 2), 0f));
        list.Add((new Vector3(0, 2, -h), new Vector3(Size, 6, 2), 0f));
        list.Add((new Vector3(h, 2, 0), new Vector3(2, 6, Size), 0f));
        list.Add((new Vector3(-h, 2, 0), new Vector3(2, 6, Size), 0f));
        return list;
    }

    public static Vector3 Start(int car)
    {
        int row = car / 8, col = car % 8;
        float x = (col - 3.5f) * 8f, z = (row - 2f) * 12f;
        return new Vector3(x, GroundHeight(x, z) + 1.0f, z);
    }

    public static float Yaw(int car) => car * 47f % 360f;

    /// <summary>Steering angle of a car at a step, in radians.</summary>
    public static float Steer(int car, int step) => 0.45f * MathF.Sin(step * 0.013f + car * 1.7f) * MathF.Cos(step * 0.0037f + car);

    /// <summary>
    /// One wheel's force, from how far its ray reached and how the body moves there: spring and damper
    /// along the car's up, grip against sideways sliding, drive on the rear wheels, rolling drag.
    /// </summary>
    public static Vector3 WheelForce(int wheel, float distance, Vector3 pointVelocity, Vector3 up, Vector3 right, Vector3 forward, float steer)
    {
        float compression = RayLength - distance;
        float spring = MathF.Max(0f, Spring * compression - Damper * Vector3.Dot(pointVelocity, up));
        if (wheel < 2)
        {
            float c = MathF.Cos(steer), s = MathF.Sin(steer);
            var r = right * c - forward * s;
            forward = forward * c + right * s;
            right = r;
        }
        float side = Math.Clamp(-Vector3.Dot(pointVelocity, right) * Grip, -1.2f * spring, 1.2f * spring);
        float along = (wheel >= 2 ? Drive : 0f) - Vector3.Dot(pointVelocity, forward) * Roll;
        along = Math.Clamp(along, -spring, spring);
        return up * spring + right * side + forward * along;
    }
}
