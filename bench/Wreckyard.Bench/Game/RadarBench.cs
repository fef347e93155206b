/*
 * Measures the drawing of the radar alone, by calling its paint directly instead of running whole
 * frames. Loading the scene calls Build, which sets the radar field, so Setup must load it before
 * Paint can run.
 */
using BenchmarkDotNet.Attributes;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Bench.Game;

/// <summary>One paint of the radar with 12 opponents on the field: background, blips, compass and sweep, on a 1920 × 1080 screen.</summary>
[MemoryDiagnoser]
public class RadarBench
{
    private RadarSystem radar = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticResetRegistry.ResetAll();
        EngineSystems.Install();
        Screen.SetSize(1920, 1080);
        SceneCatalog.Register("RadarBench", Build);
        SceneManager.LoadSceneImmediate("RadarBench");
        for (int i = 0; i < 3; i++) PlayerLoop.RunFrame(1.0 / 60);
    }

    private void Build()
    {
        var car = new GameObject("PlayerCar") { tag = "Player" };
        radar = car.AddComponent<RadarSystem>();
        radar.PositionAlignment = AlignmentOfRadar.RightTop;
        radar.MapRotation = true;
        radar.EnemyTag = new[] { "Enemy" };
        radar.Navtexture = new Texture?[] { new Texture2D(32, 32) };
        radar.NavBG = new Texture2D(256, 256);
        radar.NavCompass = new Texture2D(64, 64);
        radar.radarRotate = new Texture2D(256, 256);
        for (int i = 0; i < 12; i++)
        {
            // The opponents sit on a widening spiral: for i = 3 the angle is a quarter turn and
            // the radius 10 + 9 = 19, which puts it at about (19, 0, 0); the last is 43 away.
            float a = i / 12f * MathF.PI * 2f;
            var enemy = new GameObject("Enemy" + i) { tag = "Enemy" };
            enemy.transform.position = new Vector3(MathF.Sin(a) * (10f + 3f * i), 0f, MathF.Cos(a) * (10f + 3f * i));
        }
    }

    [Benchmark]
    public void Paint()
    {
        // Clearing the list and resetting matrix and colour gives each paint the same starting
        // state, whatever the one before left.
        GUIDrawList.Current.Clear();
        GUI.matrix = Matrix4x4.identity;
        GUI.color = Color.white;
        radar.Paint();
    }
}
