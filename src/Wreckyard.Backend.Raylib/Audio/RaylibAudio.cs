using System.Runtime.InteropServices;
using Wreckyard.Engine.Audio;
using RAudioStream = Raylib_cs.AudioStream;

namespace Wreckyard.Backend.Raylib.Audio;

/// <summary>
/// The sound card, through raylib: one stereo stream of 32-bit floats, fed from the engine's mixer whenever
/// the device has played a chunk. The engine decides what plays and mixes it; this only makes it heard.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Frames in each of the stream's two halves: about 23 ms, so the sound keeps up with the game.</summary>
    private const int ChunkFrames = 1024;
    /// <summary>A device that drains faster than real time (a null sink) is not fed more than this in a frame.</summary>
    private const int MaxChunksPerFrame = 4;

    private readonly RAudioStream stream;
    private readonly float* chunk;
    private bool disposed;

    private RaylibAudio()
    {
        stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        chunk = (float*)NativeMemory.Alloc((nuint)(ChunkFrames * 2 * sizeof(float)));
        // Both halves filled before it starts, so playback never begins on silence.
        Feed();
        Feed();
        RL.PlayAudioStream(stream);
    }

    /// <summary>Opens the default sound device; null (after one warning) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        // Without a sound card raylib and the system's sound library would each say so at length; the one
        // warning below says it once.
        AlsaQuiet.Install();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("No sound device could be opened; the game plays without sound.");
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        return new RaylibAudio();
    }

    /// <summary>Whether the device is playing something of this source right now (its clip or a one-shot).</summary>
    public bool IsHeard(AudioSource source) => !disposed && RL.IsAudioStreamPlaying(stream) && AudioMixer.IsSounding(source);

    private static long audibleFrames;
    private static bool metering;

    /// <summary>
    /// Frames of sound (any sample above a whisper) that reached the device since metering began: proof
    /// that something was really mixed, where "is it playing" races a device that plays faster than real time.
    /// </summary>
    public static long AudibleFrames => Interlocked.Read(ref audibleFrames);

    public static void StartMetering()
    {
        if (metering) return;
        metering = true;
        RL.AttachAudioMixedProcessor(&Meter);
    }

    public static void StopMetering()
    {
        if (!metering) return;
        metering = false;
        RL.DetachAudioMixedProcessor(&Meter);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Meter(void* buffer, uint frames)
    {
        // The device's mix is 32-bit float, two channels.
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        long loud = 0;
        for (int i = 0; i < samples.Length; i += 2)
            if (MathF.Abs(samples[i]) > 1e-4f || MathF.Abs(samples[i + 1]) > 1e-4f) loud++;
        if (loud > 0) Interlocked.Add(ref audibleFrames, loud);
    }

    private void Feed()
    {
        AudioMixer.Render(new Span<float>(chunk, ChunkFrames * 2));
        RL.UpdateAudioStream(stream, chunk, ChunkFrames);
    }

    /// <summary>Once a frame: every half the device has played is mixed afresh.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = 0; i < MaxChunksPerFrame && RL.IsAudioStreamProcessed(stream); i++) Feed();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        NativeMemory.Free(chunk);
        StopMetering();
        RL.CloseAudioDevice();
    }
}
