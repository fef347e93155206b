/*
 * Steps the same car arena in two worlds and times single steps. BuildWrapper and BuildBare set
 * the worlds up from CarArena, which also supplies the steering and wheel forces, so a change to
 * one side needs its twin on the other to keep the comparison fair. BenchmarkDotNet calls a setup,
 * then its benchmark method many times, then Cleanup, which summarises the steps that Record
 * stored. PhysicsComparison instead builds both worlds on one instance and alternates
 * PlayerLoop.RunFrame with StepBare itself.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using EnginePhysics = Wreckyard.Engine.Physics.Physics;

namespace Wreckyard.Bench.Physics;

/// <summary>
/// One 0.02 s step of the car arena, wheel rays and forces included: through our wrapper (a frame of the
/// engine, the cars' scripts doing the wheels in FixedUpdate) against the same work on bare Jitter2, with
/// 16 and 32 cars. Besides the usual columns, each run prints the median and 95th percentile of single
/// steps it timed itself, which is what the frame budget is about.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class PhysicsStepBench
{
    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, StatisticColumn.P95);
    }

    [Params(16, 32)]
    public int Cars;

    /// <summary>The game's settings, for the side-by-side comparison: the obstacles loose (not fixed) and the cars continuous.</summary>
    internal bool looseBoxes, continuousCars;
    public const float LooseBoxMass = 60f;

    // ---- our wrapper ----

    private sealed class BenchCar : MonoBehaviour
    {
        public int index;
        /// <summary>
        /// Counts this car's fixed steps from 0, as bareStep does for the bare cars, so both sides
        /// steer alike at the same step.
        /// </summary>
        public int step;
        private Rigidbody body = null!;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var t = transform;
            Vector3 up = t.up, right = t.right, forward = t.forward;
            float steer = CarArena.Steer(index, step++);
            for (int w = 0; w < 4; w++)
            {
                var from = t.TransformPoint(CarArena.WheelPoints[w]);
                // A ray that reaches nothing within RayLength means a wheel off the ground, which
                // gives no force.
                if (!EnginePhysics.Raycast(from, -up, out var hit, CarArena.RayLength, EnginePhysics.DefaultRaycastLayers, body)) continue;
                // At a distance of 0.85 the spring is compressed by 0.1 m, which gives 3500 N when
                // the point is not moving along up.
                var force = CarArena.WheelForce(w, hit.distance, body.GetPointVelocity(from), up, right, forward, steer);
                body.AddForceAtPosition(force, from);
            }
        }
    }

    internal void BuildWrapper()
    {
        StaticResetRegistry.ResetAll();
        CarArena.Ground(out var verts, out var tris);
        new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(verts, tris);
        int i = 0;
        foreach (var (center, size, yaw) in CarArena.Boxes())
        {
            var box = new GameObject("Box" + i);
            box.transform.SetPositionAndRotation(center, Quaternion.Euler(0, yaw, 0));
            box.AddComponent<BoxCollider>().size = size;
            // The first 200 boxes, i from 0 to 199, get a body; the four walls that follow stay
            // without one. i moves only when looseBoxes is set, as && stops before it otherwise.
            if (looseBoxes && i++ < CarArena.Obstacles) box.AddComponent<Rigidbody>().mass = LooseBoxMass;
        }
        for (int c = 0; c < Cars; c++)
        {
            var car = new GameObject("Car" + c);
            car.transform.SetPositionAndRotation(CarArena.Start(c), Quaternion.Euler(0, CarArena.Yaw(c), 0));
            car.AddComponent<BoxCollider>().size = CarArena.CarSize;
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = CarArena.CarMass;
            rb.drag = 0f;
            rb.angularDrag = 0f;
            if (continuousCars) rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            car.AddComponent<BenchCar>().index = c;
        }
    }

    // ---- bare Jitter2 ----

    private World? world;
    private readonly List<RigidBody> cars = new();
    /// <summary>
    /// The car whose wheels are being cast; skipCaster reads it at each ray, so StepBare must set
    /// it before casting.
    /// </summary>
    private RigidBody? caster;
    /// <summary>
    /// Built once per world rather than per ray, so creating the delegate adds no allocation to a
    /// measured step.
    /// </summary>
    private DynamicTree.RayCastFilterPre? skipCaster;
    private int bareStep;

    internal void BuildBare()
    {
        // Takes the engine's substep and iteration counts as they stand now; later changes to them
        // don't reach this world.
        world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = EnginePhysics.substepCount, SolverIterations = (EnginePhysics.solverIterations, EnginePhysics.relaxationIterations) };
        CarArena.Ground(out var verts, out var tris);
        var jv = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) jv[i] = new JVector(verts[i].x, verts[i].y, verts[i].z);
        var ground = world.CreateRigidBody();
        // Preserve leaves the body's mass alone; the ground is made static next and needs none
        // worked out from its triangles.
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jv, tris, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        int n = 0;
        foreach (var (center, size, yaw) in CarArena.Boxes())
        {
            var b = world.CreateRigidBody();
            if (looseBoxes && n++ < CarArena.Obstacles)
            {
                b.AddShape(new BoxShape(size.x, size.y, size.z));
                b.SetMassInertia(LooseBoxMass);
                // the wrapper's default drag, so both sides slow a knocked box alike
                b.Damping = (0f, 0.05f * CarArena.Dt / (1f + 0.05f * CarArena.Dt));
            }
            else
            {
                b.AddShape(new BoxShape(size.x, size.y, size.z), MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Static;
            }
            b.Position = J(center);
            b.Orientation = Q(Quaternion.Euler(0, yaw, 0));
        }
        cars.Clear();
        for (int c = 0; c < Cars; c++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(CarArena.CarSize.x, CarArena.CarSize.y, CarArena.CarSize.z));
            // Works the inertia out from the shapes already attached, so it has to follow
            // AddShape.
            b.SetMassInertia(CarArena.CarMass);
            b.Damping = (0f, 0f);
            b.Position = J(CarArena.Start(c));
            b.Orientation = Q(Quaternion.Euler(0, CarArena.Yaw(c), 0));
            cars.Add(b);
        }
        // True lets the ray test a proxy. The wheel points lie inside the car's own box (0.3 m
        // below its centre, the underside at 0.6 m), so its shape has to be left out.
        skipCaster = proxy => proxy is not RigidBodyShape s || s.RigidBody != caster;
        bareStep = 0;
    }

    /// <summary>
    /// Applies the wheel impulses, decides which cars to sweep, then steps the world, so the sweep
    /// test sees this step's impulses. BuildBare must have run first.
    /// </summary>
    internal void StepBare()
    {
        for (int c = 0; c < cars.Count; c++)
        {
            var b = cars[c];
            caster = b;
            var q = b.Orientation;
            Vector3 up = V(JVector.Transform(JVector.UnitY, q)), right = V(JVector.Transform(JVector.UnitX, q)), forward = V(JVector.Transform(JVector.UnitZ, q));
            float steer = CarArena.Steer(c, bareStep);
            for (int w = 0; w < 4; w++)
            {
                var from = b.Position + JVector.Transform(J(CarArena.WheelPoints[w]), q);
                if (!world!.DynamicTree.RayCast(from, J(-up), CarArena.RayLength, skipCaster, null, out _, out _, out float distance)) continue;
                var pointVelocity = b.Velocity + JVector.Cross(b.AngularVelocity, from - b.Position);
                var force = CarArena.WheelForce(w, distance, V(pointVelocity), up, right, forward, steer);
                // An impulse is force times time: 3500 N over 0.02 s is 70 N·s. It changes the
                // velocity at once, so the next wheel's pointVelocity includes it.
                b.ApplyImpulse(J(force * CarArena.Dt), from);
            }
        }
        bareStep++;
        if (continuousCars)
        {
            // the wrapper's rule: sweep a car only while a step could carry it through 0.4 of its thinnest size
            float thinnest = MathF.Min(CarArena.CarSize.x, MathF.Min(CarArena.CarSize.y, CarArena.CarSize.z)), reach = CarArena.CarSize.magnitude * 0.5f;
            // The thinnest side is 1.2 m, so the limit is 0.48 m a step, or 24 m/s without spin.
            // The reach is half the box's diagonal, about 2.27 m, so each rad/s of spin counts as
            // another 2.27 m/s.
            foreach (var b in cars) b.EnableCcd = (b.Velocity.Length() + b.AngularVelocity.Length() * reach) * CarArena.Dt > 0.4f * thinnest;
        }
        // false keeps the step on the calling thread, so the thread CPU clock in PhysicsComparison
        // sees its work.
        world!.Step(CarArena.Dt, false);
    }

    private static JVector J(Vector3 v) => new(v.x, v.y, v.z);
    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion Q(Quaternion q) => new(q.x, q.y, q.z, q.w);

    // ---- the runs ----

    private readonly long[] times = new long[1 << 20];
    private int timed;
    private string? label;

    [GlobalSetup(Target = nameof(Wrapper))]
    public void SetupWrapper()
    {
        BuildWrapper();
        for (int i = 0; i < 200; i++) PlayerLoop.RunFrame(CarArena.Dt); // settle on the wheels, warm the code
        label = "wrapper";
        timed = 0;
    }

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        BuildBare();
        for (int i = 0; i < 200; i++) StepBare();
        label = "bare";
        timed = 0;
    }

    [Benchmark]
    public void Wrapper()
    {
        long t0 = Stopwatch.GetTimestamp();
        PlayerLoop.RunFrame(CarArena.Dt);
        Record(t0);
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        long t0 = Stopwatch.GetTimestamp();
        StepBare();
        Record(t0);
    }

    private void Record(long t0)
    {
        // Once the 1,048,576 entries are full, later steps still run but their times are not kept.
        if (timed < times.Length) times[timed++] = Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// PhysicsComparison calls this too; nothing was recorded there, so it prints nothing and only
    /// tears down.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        // the later half only: the first steps ran while the pilot and warm-up phases were still compiling code
        int n = Math.Min(timed, times.Length) / 2;
        if (n > 0)
        {
            var copy = new long[n];
            // With 1000 recorded steps n is 500: this copies entries 500 to 999, and after sorting
            // the median is copy[250] and p95 copy[475].
            Array.Copy(times, Math.Min(timed, times.Length) - n, copy, 0, n);
            Array.Sort(copy);
            double Millis(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"// {label}, {Cars} cars: {n} single steps, median {Millis(copy[n / 2]):F3} ms, p95 {Millis(copy[(int)(n * 0.95)]):F3} ms, max {Millis(copy[n - 1]):F3} ms");
        }
        world?.Dispose();
        world = null;
        StaticResetRegistry.ResetAll();
    }
}
