/*
 * Times the audio path in two parts: a full mix of ten playing sources, and one engine synth on
 * its own. Setup builds the sources and runs a frame before anything is measured; the mix then
 * reads that shared scene, while the lone synth lives outside it.
 */
using BenchmarkDotNet.Attributes;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Vehicles;

namespace Wreckyard.Bench.Audio;

/// <summary>
/// One frame's sound (1/60 s) of a busy arena: six live engines, the music, the crowd and a few crashes
/// over them, through the families, the ducking and the limiter. Allocated bytes should read 0.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    /// <summary>
    /// The integer division comes first, so the buffer holds a whole number of 1/60 s frames before
    /// it is doubled.
    /// </summary>
    private readonly float[] frame = new float[AudioMixer.SampleRate / 60 * 2];
    private readonly EngineSynth synth = new(9) { pitch = 1.4f, load = 1f };
    private readonly float[] synthBlock = new float[AudioMixer.BlockFrames];

    [GlobalSetup]
    public void Setup()
    {
        StaticResetRegistry.ResetAll();
        new GameObject("Ears").AddComponent<AudioListener>();
        for (int i = 0; i < 6; i++)
        {
            var car = new GameObject("Car" + i);
            car.transform.position = new Vector3(i * 15f, 0f, 20f);
            var engine = car.AddComponent<AudioSource>();
            engine.spatialBlend = 1f;
            engine.minDistance = 12f;
            // Each engine gets its own seed and pitch, from 1.0 for car 0 to 1.5 for car 5.
            engine.generator = new EngineSynth((uint)i + 1) { pitch = 1f + 0.1f * i, load = 0.8f };
            engine.clip = SoundBank.Get(SoundBank.EngineLoop);
            engine.loop = true;
            engine.Play();
        }
        foreach (var (name, loop) in new[] { (SoundBank.GameplayMusic, true), (SoundBank.CrowdLoop, true), (SoundBank.CrashHeavy, true), (SoundBank.MetalHitMedium, true) })
        {
            var source = new GameObject(name).AddComponent<AudioSource>();
            source.clip = SoundBank.Get(name);
            source.loop = loop;
            source.Play();
        }
        PlayerLoop.RunFrame(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => StaticResetRegistry.ResetAll();

    [Benchmark]
    public float MixOneFrame()
    {
        AudioMixer.Render(frame);
        return frame[^1];
    }

    [Benchmark]
    public float OneEngineOneFrame()
    {
        // One synth instance runs on across all calls, and each pass overwrites the same block, so
        // the value returned is the third block's last sample.
        for (int i = 0; i < 3; i++) synth.Generate(synthBlock, AudioMixer.SampleRate);
        return synthBlock[^1];
    }
}
