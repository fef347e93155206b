using BenchmarkDotNet.Attributes;
using Wreckyard.Content;

namespace Wreckyard.Bench.Audio;

/// <summary>How long the sound bank takes to synthesise: one clip at a time, and the whole bank as the game warms it.</summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    [Params("music_menu", "music_gameplay", "crash_heavy", "crowd_loop", "engine_loop")]
    public string Clip = "";

    [Benchmark]
    public float[] RenderOne() => SoundBank.Render(Clip);
}

[MemoryDiagnoser]
public class SoundBankWholeBench
{
    [Benchmark]
    public int RenderAllSequential()
    {
        int total = 0;
        foreach (var name in SoundBank.Names) total += SoundBank.Render(name).Length;
        return total;
    }
}
