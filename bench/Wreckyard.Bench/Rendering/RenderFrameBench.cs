using BenchmarkDotNet.Attributes;
using Wreckyard.Backend.Raylib;
using Wreckyard.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Wreckyard.Bench.Rendering;

/// <summary>
/// Whole frames of the car park (20 lit, shadowed cars of about 2,000 triangles, 500 particles, sky, fog),
/// vsync and the frame cap off, 4× multisampling, a 2048² shadow map: the game's host on the raylib backend
/// against a bare raylib loop drawing the same, at two window sizes. With no GPU (a software renderer) both
/// sides draw under the backend's lowered budget: one sample a pixel, a 1024² shadow map. Needs a display (run under Xvfb:
/// <c>DISPLAY=:99 dotnet run -c Release --project bench/Wreckyard.Bench -- --filter '*RenderFrameBench*'</c>).
/// Judge the ratio column; the allocation column should read 0 for the backend once it runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 15)]
public class RenderFrameBench
{
    [Params(1280, 1920)]
    public int Width;

    private int Height => Width * 9 / 16;

    private GameHost? host;
    private BareRaylibLoop? bare;
    private string? dataDir;
    private float time;

    [GlobalSetup(Target = nameof(Backend))]
    public void SetupBackend()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N")[..8]);
        host = new GameHost(new RaylibBackend(), new CarParkEngineScene.Content(), new HostOptions
        {
            DataDirectory = dataDir,
            ScreenWidth = Width,
            ScreenHeight = Height,
            VSync = false,
            FrameCap = 0,
            Seed = 1,
        });
        host.Boot();
        for (int i = 0; i < 30; i++) host.RunFrame();
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "bare raylib");
        var budget = Wreckyard.Backend.Raylib.Rendering.RenderBudget.For(Wreckyard.Backend.Raylib.Rendering.RenderBudget.CurrentRenderer());
        if (budget.Software) Wreckyard.Backend.Raylib.Rendering.RenderBudget.DisableMultisampling();
        RL.SetTargetFPS(0);
        bare = new BareRaylibLoop(Math.Min(2048, budget.ShadowMapCap));
        for (int i = 0; i < 30; i++) bare.Frame(i / 60f);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => bare!.Frame(time += 1f / 60);

    [Benchmark]
    public bool Backend() => host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (host is not null)
        {
            host.Dispose();
            host = null;
            try { if (dataDir is not null) Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        if (bare is not null)
        {
            bare.Dispose();
            bare = null;
            RL.CloseWindow();
        }
    }
}
