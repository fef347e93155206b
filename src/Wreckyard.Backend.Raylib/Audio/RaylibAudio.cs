using System.Runtime.InteropServices;
using Wreckyard.Engine.Audio;
using RAudioStream = Raylib_cs.AudioStream;
using RSound = Raylib_cs.Sound;
using RWave = Raylib_cs.Wave;

namespace Wreckyard.Backend.Raylib.Audio;

/// <summary>
/// The sound card, through raylib. A short clip that starts from its beginning plays as a sound (each source
/// on its own alias of the clip's samples, so two sources of one clip mix independently); a looping or long
/// clip, or one started part-way, plays as a stream fed from the clip's samples each frame, which loops
/// without a gap. The engine decides what plays and how loud; this only makes it heard.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream instead of being held whole as a sound.</summary>
    private const float StreamAboveSeconds = 12f;
    private const int StreamChunkFrames = 4096;
    private const int OneShotAliasesPerClip = 6;

    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> playing = new();
    private readonly List<ClipData> clips = new();
    private readonly Stack<StreamBuffer> freeStreams = new();
    private bool disposed;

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
        RL.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        return new RaylibAudio();
    }

    public int PlayingVoices => playing.Count;

    /// <summary>Whether the device is playing something of this source right now (its clip or a one-shot).</summary>
    public bool IsHeard(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return false;
        if (v.Stream is { } s && RL.IsAudioStreamPlaying(s.Stream)) return true;
        if (v.HasAlias && v.MainPlaying && RL.IsSoundPlaying(v.Alias)) return true;
        foreach (var shot in v.Shots) if (RL.IsSoundPlaying(shot.sound)) return true;
        return false;
    }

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
        // The mixed output is 32-bit float, two channels.
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        long loud = 0;
        for (int i = 0; i < samples.Length; i += 2)
            if (MathF.Abs(samples[i]) > 1e-4f || MathF.Abs(samples[i + 1]) > 1e-4f) loud++;
        if (loud > 0) Interlocked.Add(ref audibleFrames, loud);
    }

    /// <summary>Clips turned into device sounds so far, and how many of those the device refused.</summary>
    public (int loaded, int refused) ClipCounts
    {
        get
        {
            int refused = 0;
            foreach (var d in clips) if (!d.Streams && d.Frames > 0 && !d.HasSound) refused++;
            return (clips.Count, refused);
        }
    }

    // ---------- clips ----------

    private sealed class ClipData
    {
        public AudioClip Clip = null!;
        public int Version = -1;
        public short[] Pcm = Array.Empty<short>();
        public int Frames, Channels, Rate;
        public RSound Sound;
        public bool HasSound;
        public readonly List<RSound> OneShots = new();
        public bool Streams;
    }

    private ClipData Data(AudioClip clip)
    {
        if (clip.backendData is ClipData d && d.Version == clip.version) return d;
        if (clip.backendData is ClipData stale) FreeClip(stale);
        d = new ClipData { Clip = clip, Version = clip.version };
        clip.backendData = d;
        clips.Add(d);
        d.Channels = Math.Clamp(clip.channels, 1, 2);
        d.Rate = Math.Max(clip.frequency, 8000);
        d.Frames = clip.samples;
        var src = clip.SampleSpan;
        int n = Math.Min(src.Length, d.Frames * clip.channels);
        d.Frames = n / Math.Max(clip.channels, 1);
        d.Pcm = new short[d.Frames * d.Channels];
        for (int f = 0; f < d.Frames; f++)
            for (int c = 0; c < d.Channels; c++)
            {
                // More than two channels fold down to the first two.
                float v = src[f * clip.channels + c];
                d.Pcm[f * d.Channels + c] = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
            }
        d.Streams = clip.length > StreamAboveSeconds;
        if (!d.Streams && d.Frames > 0)
        {
            var wave = new RWave
            {
                SampleCount = (uint)d.Frames,
                SampleRate = (uint)d.Rate,
                SampleSize = 16,
                Channels = (uint)d.Channels,
            };
            int bytes = d.Pcm.Length * sizeof(short);
            wave.Data = RL.MemAlloc((uint)bytes);
            fixed (short* p = d.Pcm) Buffer.MemoryCopy(p, wave.Data, bytes, bytes);
            d.Sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            d.HasSound = RL.IsSoundValid(d.Sound);
        }
        return d;
    }

    private static void FreeClip(ClipData d)
    {
        // Aliases go before the sound whose samples they share; an alias of an invalid sound is never made.
        foreach (var alias in d.OneShots) RL.UnloadSoundAlias(alias);
        d.OneShots.Clear();
        if (d.HasSound) RL.UnloadSound(d.Sound);
        d.HasSound = false;
        d.Sound = default;
    }

    public void Release(AudioClip clip)
    {
        if (clip.backendData is not ClipData d) return;
        foreach (var v in playing)
            if (ReferenceEquals(v.Clip, d)) v.StopMain(this);
        foreach (var v in voices.Values) v.DropClip(d, this);
        FreeClip(d);
        clips.Remove(d);
        clip.backendData = null;
    }

    // ---------- voices ----------

    private sealed class StreamBuffer
    {
        public RAudioStream Stream;
        public int Channels, Rate;
        public short* Chunk;
    }

    /// <summary>What one source plays: its main clip (as an alias or a stream) and its one-shots.</summary>
    private sealed class Voice
    {
        public AudioSource Source = null!;
        public ClipData? Clip;
        public RSound Alias;
        public bool HasAlias;
        public ClipData? AliasOf;
        public StreamBuffer? Stream;
        public int StreamFrame;
        public bool StreamEnding;
        public bool MainPlaying;
        public bool Paused;
        public bool Listed;
        public float Volume = 1f, Pitch = 1f, Pan;
        public readonly List<(ClipData clip, RSound sound, float scale)> Shots = new();

        public void StopMain(RaylibAudio audio)
        {
            if (HasAlias) RL.StopSound(Alias);
            if (Stream is { } s)
            {
                RL.StopAudioStream(s.Stream);
                audio.freeStreams.Push(s);
                Stream = null;
            }
            MainPlaying = false;
        }

        public void DropClip(ClipData d, RaylibAudio audio)
        {
            if (ReferenceEquals(AliasOf, d) && HasAlias)
            {
                RL.StopSound(Alias);
                RL.UnloadSoundAlias(Alias);
                HasAlias = false;
                AliasOf = null;
            }
            Shots.RemoveAll(s => ReferenceEquals(s.clip, d));
            if (ReferenceEquals(Clip, d)) { StopMain(audio); Clip = null; }
        }
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice { Source = source };
            voices[source] = v;
        }
        if (!v.Listed) { v.Listed = true; playing.Add(v); }
        return v;
    }

    public void Play(AudioSource source, AudioClip clip, float time)
    {
        if (disposed) return;
        var v = VoiceOf(source);
        v.StopMain(this);
        var d = Data(clip);
        v.Clip = d;
        v.Paused = false;
        v.MainPlaying = d.Frames > 0;
        if (!v.MainPlaying) return;
        bool asStream = d.Streams || source.loop || time > 0.005f || !d.HasSound;
        if (asStream) StartStream(v, d, (int)(time * d.Rate));
        else
        {
            if (!v.HasAlias || !ReferenceEquals(v.AliasOf, d))
            {
                if (v.HasAlias) RL.UnloadSoundAlias(v.Alias);
                // Aliasing an invalid sound crashes raylib; HasSound guarantees a valid one.
                v.Alias = RL.LoadSoundAlias(d.Sound);
                v.HasAlias = true;
                v.AliasOf = d;
            }
            ApplyMix(v);
            RL.PlaySound(v.Alias);
        }
    }

    private void StartStream(Voice v, ClipData d, int frame)
    {
        StreamBuffer? s = null;
        // Reuse a stream of the same format if one is free.
        foreach (var free in freeStreams)
            if (free.Channels == d.Channels && free.Rate == d.Rate) { s = free; break; }
        if (s is not null)
        {
            var keep = new Stack<StreamBuffer>();
            while (freeStreams.Count > 0) { var f = freeStreams.Pop(); if (!ReferenceEquals(f, s)) keep.Push(f); }
            while (keep.Count > 0) freeStreams.Push(keep.Pop());
        }
        else
        {
            s = new StreamBuffer
            {
                Stream = RL.LoadAudioStream((uint)d.Rate, 16, (uint)d.Channels),
                Channels = d.Channels,
                Rate = d.Rate,
                Chunk = (short*)NativeMemory.Alloc((nuint)(StreamChunkFrames * d.Channels * sizeof(short))),
            };
        }
        v.Stream = s;
        v.StreamFrame = Math.Clamp(frame, 0, Math.Max(0, d.Frames - 1));
        v.StreamEnding = false;
        // Fill both halves before starting so playback never begins on silence.
        Feed(v);
        Feed(v);
        ApplyMix(v);
        RL.PlayAudioStream(s.Stream);
    }

    private void Feed(Voice v)
    {
        var s = v.Stream!;
        var d = v.Clip!;
        int ch = d.Channels;
        int written = 0;
        fixed (short* pcm = d.Pcm)
        {
            while (written < StreamChunkFrames)
            {
                if (v.StreamFrame >= d.Frames)
                {
                    if (v.Source.loop && d.Frames > 0) v.StreamFrame = 0;
                    else
                    {
                        new Span<short>(s.Chunk + written * ch, (StreamChunkFrames - written) * ch).Clear();
                        v.StreamEnding = true;
                        break;
                    }
                }
                int take = Math.Min(StreamChunkFrames - written, d.Frames - v.StreamFrame);
                Buffer.MemoryCopy(pcm + v.StreamFrame * ch, s.Chunk + written * ch, take * ch * sizeof(short), take * ch * sizeof(short));
                written += take;
                v.StreamFrame += take;
            }
        }
        RL.UpdateAudioStream(s.Stream, s.Chunk, StreamChunkFrames);
    }

    public void Seek(AudioSource source, float time)
    {
        if (!voices.TryGetValue(source, out var v) || v.Clip is null) return;
        var d = v.Clip;
        bool wasPaused = v.Paused;
        v.StopMain(this);
        v.MainPlaying = true;
        StartStream(v, d, (int)(time * d.Rate));
        if (wasPaused && v.Stream is { } s) RL.PauseAudioStream(s.Stream);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (disposed) return;
        var d = Data(clip);
        if (!d.HasSound) return;
        var v = VoiceOf(source);
        RSound sound = default;
        bool found = false;
        foreach (var alias in d.OneShots)
            if (!RL.IsSoundPlaying(alias)) { sound = alias; found = true; break; }
        if (!found)
        {
            if (d.OneShots.Count < OneShotAliasesPerClip) { sound = RL.LoadSoundAlias(d.Sound); d.OneShots.Add(sound); }
            else { sound = d.OneShots[0]; d.OneShots.RemoveAt(0); d.OneShots.Add(sound); }
        }
        v.Shots.Add((d, sound, volumeScale));
        RL.SetSoundVolume(sound, v.Volume * volumeScale);
        RL.SetSoundPitch(sound, v.Pitch);
        RL.SetSoundPan(sound, RaylibPan(v.Pan));
        RL.PlaySound(sound);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.StopMain(this);
        foreach (var shot in v.Shots) RL.StopSound(shot.sound);
        v.Shots.Clear();
        v.Paused = false;
    }

    public void Pause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Paused = true;
        if (v.HasAlias) RL.PauseSound(v.Alias);
        if (v.Stream is { } s) RL.PauseAudioStream(s.Stream);
        foreach (var shot in v.Shots) RL.PauseSound(shot.sound);
    }

    public void UnPause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Paused = false;
        if (v.HasAlias && v.MainPlaying) RL.ResumeSound(v.Alias);
        if (v.Stream is { } s) RL.ResumeAudioStream(s.Stream);
        foreach (var shot in v.Shots) RL.ResumeSound(shot.sound);
    }

    public void SetMix(AudioSource source, float volume, float pitch, float pan)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        // raylib cannot play backwards; a negative pitch plays forwards at that speed.
        v.Pitch = Math.Clamp(MathF.Abs(pitch), 0.05f, 8f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        ApplyMix(v);
    }

    /// <summary>raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    private static float RaylibPan(float pan) => 0.5f - pan * 0.5f;

    private static void ApplyMix(Voice v)
    {
        float pan = RaylibPan(v.Pan);
        if (v.HasAlias)
        {
            RL.SetSoundVolume(v.Alias, v.Volume);
            RL.SetSoundPitch(v.Alias, v.Pitch);
            RL.SetSoundPan(v.Alias, pan);
        }
        if (v.Stream is { } s)
        {
            RL.SetAudioStreamVolume(s.Stream, v.Volume);
            RL.SetAudioStreamPitch(s.Stream, v.Pitch);
            RL.SetAudioStreamPan(s.Stream, pan);
        }
        foreach (var shot in v.Shots)
        {
            RL.SetSoundVolume(shot.sound, v.Volume * shot.scale);
            RL.SetSoundPitch(shot.sound, v.Pitch);
            RL.SetSoundPan(shot.sound, pan);
        }
    }

    /// <summary>Once a frame: keeps streams fed and forgets voices that went quiet.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.Source)
            {
                Stop(v.Source);
                voices.Remove(v.Source);
                v.Listed = false;
                playing.RemoveAt(i);
                continue;
            }
            if (v.Stream is { } s && !v.Paused)
            {
                if (v.StreamEnding)
                {
                    if (!RL.IsAudioStreamPlaying(s.Stream) || RL.IsAudioStreamProcessed(s.Stream)) v.StopMain(this);
                }
                else if (RL.IsAudioStreamProcessed(s.Stream)) Feed(v);
            }
            for (int k = v.Shots.Count - 1; k >= 0; k--)
                if (!v.Paused && !RL.IsSoundPlaying(v.Shots[k].sound)) v.Shots.RemoveAt(k);
            bool mainAlive = v.Stream is not null || (v.HasAlias && v.MainPlaying && (v.Paused || RL.IsSoundPlaying(v.Alias)));
            if (!mainAlive) v.MainPlaying = false;
            if (!v.MainPlaying && v.Stream is null && v.Shots.Count == 0 && !v.Paused)
            {
                v.Listed = false;
                playing.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values)
        {
            v.StopMain(this);
            if (v.HasAlias) RL.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        voices.Clear();
        playing.Clear();
        foreach (var s in freeStreams)
        {
            RL.UnloadAudioStream(s.Stream);
            NativeMemory.Free(s.Chunk);
        }
        freeStreams.Clear();
        foreach (var d in clips)
        {
            FreeClip(d);
            if (d.Clip.backendData == d) d.Clip.backendData = null;
        }
        clips.Clear();
        StopMetering();
        RL.CloseAudioDevice();
    }
}
