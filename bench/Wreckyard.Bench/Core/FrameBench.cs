/*
 * Measures what the frame loop costs per script when the scripts do next to nothing. Setup
 * registers and loads the scene, and the benchmark then runs one 1/60 s frame per call on it.
 */
using BenchmarkDotNet.Attributes;
using Wreckyard.Engine;

namespace Wreckyard.Bench.Core;

/// <summary>The frame loop's own cost: a scene of 2,000 objects whose scripts each have an empty Update.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Ticker : MonoBehaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        StaticResetRegistry.ResetAll();
        SceneCatalog.Register("Bench2000", () =>
        {
            for (int i = 0; i < 2000; i++) new GameObject("Object" + i).AddComponent<Ticker>();
        });
        SceneManager.LoadSceneImmediate("Bench2000");
        // Ten frames run first, so first-frame work on the new objects stays out of the timing.
        for (int i = 0; i < 10; i++) PlayerLoop.RunFrame(1.0 / 60);
    }

    [Benchmark]
    public void EmptyFrame() => PlayerLoop.RunFrame(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => StaticResetRegistry.ResetAll();
}
