using BenchmarkDotNet.Attributes;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Bench.Game;

/// <summary>
/// One dent of an opponent's body: a 4,000-vertex mesh (a 50 × 80 sheet wrapped round the car's side)
/// struck at four contact points, every vertex tested against each point. The hits alternate sides so the
/// dents never settle at the cap.
/// </summary>
[MemoryDiagnoser]
public class DentBench
{
    private EnemyDamage dents = null!;
    private Collision left = null!, right = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        StaticResetRegistry.ResetAll();
        EngineSystems.Install();
        SceneCatalog.Register("DentBench", Build);
        SceneManager.LoadSceneImmediate("DentBench");
        PlayerLoop.RunFrame(0.02);
        var wall = GameObject.Find("Wall")!;
        left = Hit(wall, -1f);
        right = Hit(wall, 1f);
    }

    private static Collision Hit(GameObject other, float side)
    {
        var normal = new Vector3(-side, 0f, 0f);
        var points = new ContactPoint[4];
        for (int i = 0; i < 4; i++)
            points[i] = new ContactPoint { point = new Vector3(side * 0.9f, 0.6f + 0.1f * (i % 2), -0.6f + 0.4f * i), normal = normal };
        return new Collision(other, normal * 14f, points);
    }

    private void Build()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>();
        var car = new GameObject("Opponent") { tag = "Enemy" };
        car.AddComponent<Rigidbody>().isKinematic = true;
        var body = new GameObject("Body");
        body.transform.SetParent(car.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = Sheet(50, 80);
        dents = car.AddComponent<EnemyDamage>();
        dents.useDamage = true;
        dents.DamageInit();
    }

    // A closed loop round the body (x, y) along its length (z): 4,000 vertices.
    private static Mesh Sheet(int around, int along)
    {
        var v = new Vector3[around * along];
        for (int i = 0; i < around; i++)
        {
            float a = i / (float)around * MathF.PI * 2f;
            for (int j = 0; j < along; j++)
                v[i * along + j] = new Vector3(MathF.Cos(a) * 0.9f, 0.7f + MathF.Sin(a) * 0.6f, -2f + 4f * j / (along - 1));
        }
        return new Mesh("Body") { vertices = v };
    }

    [Benchmark]
    public void DentFourContactPoints()
    {
        flip = !flip;
        dents.OnContact(flip ? left : right);
    }
}
