using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Wreckyard.Content.Cars;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Bench.Vehicles;

/// <summary>
/// Cars driving laps of an arena with 200 static boxes: one frame of 0.02 s, which is one physics step with
/// every car's wheel rays, tyre and engine forces, the solver and the contacts, plus the cars' per-frame
/// work (wheel posing, effects). Compare 32 cars with 16 for how the cost grows; p95 is in the table.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class CarStepBench
{
    private sealed class PercentileConfig : ManualConfig
    {
        public PercentileConfig() => AddColumn(StatisticColumn.P95);
    }

    [Params(16, 32)]
    public int Cars;

    private static int scene;

    [GlobalSetup]
    public void Setup()
    {
        StaticResetRegistry.ResetAll();
        EngineSystems.Install();
        Random.InitState(7);
        string name = "CarBench" + scene++;
        int cars = Cars;
        SceneCatalog.Register(name, () => Build(cars));
        SceneManager.LoadSceneImmediate(name);
        // Past the start (cars dropping onto their wheels, first gear) and past the JIT's first compiles.
        for (int i = 0; i < 300; i++) PlayerLoop.RunFrame(0.02);
    }

    private static void Build(int cars)
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.center = new Vector3(0f, -0.5f, 0f);
        ground.size = new Vector3(260f, 1f, 260f);
        foreach (var (x, z, sx, sz) in new[] { (0f, 120f, 240f, 1f), (0f, -120f, 240f, 1f), (120f, 0f, 1f, 240f), (-120f, 0f, 1f, 240f) })
        {
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(x, 1.5f, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(sx, 3f, sz);
        }
        // The boxes stand off the lap's ring so cars hit them now and then, not all the time.
        int placed = 0;
        while (placed < 200)
        {
            var p = new Vector3(Random.Range(-110f, 110f), 0.75f, Random.Range(-110f, 110f));
            float r = new Vector2(p.x, p.z).magnitude;
            if (r > 55f && r < 75f) continue;
            var box = new GameObject("Box" + placed);
            box.transform.SetPositionAndRotation(p, Quaternion.Euler(0f, Random.Range(0f, 90f), 0f));
            box.AddComponent<BoxCollider>().size = new Vector3(Random.Range(1f, 4f), 1.5f, Random.Range(1f, 4f));
            placed++;
        }
        var loop = new GameObject("Lap").AddComponent<AIWaypointsContainer>();
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.PI * 2f;
            var point = new GameObject("Waypoint" + i);
            point.transform.position = new Vector3(MathF.Sin(a) * 65f, 0f, MathF.Cos(a) * 65f);
            loop.waypoints.Add(point.transform);
        }
        for (int i = 0; i < cars; i++)
        {
            // Spread round the ring, two abreast, facing along the lap.
            float a = i / (float)cars * MathF.PI * 2f;
            float lane = i % 2 == 0 ? 62f : 68f;
            var at = new Vector3(MathF.Sin(a) * lane, 0.05f, MathF.Cos(a) * lane);
            var car = Object.Instantiate(CarBuilder.Template(new DrivableCarDefinition { name = "Car" + i, engineTorque = 2000f + 100f * (i % 5) }), at, Quaternion.Euler(0f, a * Mathf.Rad2Deg + 90f, 0f));
            var driver = car.AddComponent<CarAIDriver>();
            driver.waypointsContainer = loop;
            driver.cruiseSpeed = 60f + 5f * (i % 4);
        }
    }

    [Benchmark]
    public void Step() => PlayerLoop.RunFrame(0.02);

    [GlobalCleanup]
    public void Cleanup() => StaticResetRegistry.ResetAll();
}
