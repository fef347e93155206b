namespace Wreckyard.Engine.Audio;

/// <summary>A sound made as it plays (an engine that follows its revs), in place of a clip's samples.</summary>
public interface IAudioGenerator
{
    /// <summary>Fills <paramref name="mono"/> with the next samples at <paramref name="sampleRate"/>. Called on the main loop; must not allocate.</summary>
    void Generate(Span<float> mono, int sampleRate);
}

/// <summary>
/// Mixes every playing source into one stereo buffer: each voice (a source's clip, or one of its one-shots)
/// is resampled by its pitch, panned, filtered by its distance and added into its family's bus; the
/// families are summed at their levels, with the ducked ones dipping while a ducking family sounds; a
/// look-ahead limiter keeps the sum under full scale. The backend plays what <see cref="Render"/> writes as
/// one stream; the headless backend keeps it for the tests. Everything runs on the main loop and allocates
/// nothing once the pool of voices is made.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 44100;
    public const int BlockFrames = 256;
    public const int MaxVoices = 96;
    /// <summary>The limiter's ceiling: just under full scale.</summary>
    public const float Ceiling = 0.97f;
    /// <summary>A ducking family's block peak at which the ducked families reach their full depth.</summary>
    public const float DuckFullAt = 0.25f;
    public const float DuckAttackSeconds = 0.015f, DuckReleaseSeconds = 0.7f;
    private const int LookAhead = 48;
    private const float LimiterReleaseSeconds = 0.12f;

    private static readonly Voice[] voices = MakeVoices();
    private static int voiceCount;
    private static readonly List<AudioMixerGroup> groups = new(16);
    private static readonly AudioMixerGroup defaultGroup = new("Default");
    private static readonly float[] scratch = new float[BlockFrames];
    private static readonly float[] master = new float[BlockFrames * 2];
    private static float duckEnvelope;
    // Limiter: a delay line of the last frames and the gains they need, with a running minimum over the window.
    private static readonly float[] delayL = new float[LookAhead], delayR = new float[LookAhead], delayNeed = new float[LookAhead];
    private static readonly long[] minFrame = new long[LookAhead + 1];
    private static readonly float[] minValue = new float[LookAhead + 1];
    private static int minHead, minCount;
    private static long limiterFrame;
    private static float limiterGain = 1f;

    /// <summary>The family a source plays into when neither it nor its clip names one.</summary>
    public static AudioMixerGroup DefaultGroup => defaultGroup;

    /// <summary>The families that have played since the start of the run.</summary>
    public static IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Voices sounding now.</summary>
    public static int ActiveVoices => voiceCount;

    /// <summary>The gain the limiter applied last (1 when it did nothing).</summary>
    public static float LimiterGain => limiterGain;

    private sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public IAudioGenerator? generator;
        public AudioMixerGroup group = null!;
        public bool oneShot;
        public float scale;
        public double position;
        public float gainL, gainR;
        public float lowPass, lowPassR;
        public bool fresh;
    }

    private static Voice[] MakeVoices()
    {
        var v = new Voice[MaxVoices];
        for (int i = 0; i < v.Length; i++) v[i] = new Voice();
        return v;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        for (int i = 0; i < voiceCount; i++) Clear(voices[i]);
        voiceCount = 0;
        foreach (var g in groups) { g.listed = -1; g.gainNow = float.NaN; g.busUsed = false; }
        groups.Clear();
        duckEnvelope = 0f;
        Array.Clear(delayL); Array.Clear(delayR);
        Array.Fill(delayNeed, 1f);
        minHead = minCount = 0;
        limiterFrame = 0;
        limiterGain = 1f;
    }

    static AudioMixer() => Array.Fill(delayNeed, 1f);

    // ---------- voices, from the sources ----------

    internal static void Start(AudioSource source, AudioClip clip, bool oneShot, float scale, double seconds = 0)
    {
        if (!oneShot) StopMain(source);
        if (voiceCount == MaxVoices) Steal();
        var v = voices[voiceCount++];
        v.source = source;
        v.clip = clip;
        v.generator = oneShot ? null : source.generator;
        v.group = source.outputAudioMixerGroup ?? clip.mixerGroup ?? defaultGroup;
        v.oneShot = oneShot;
        v.scale = scale;
        v.position = Math.Max(0, seconds) * clip.frequency;
        v.gainL = v.gainR = 0f;
        v.lowPass = v.lowPassR = 0f;
        v.fresh = true;
        if (v.group.listed < 0)
        {
            v.group.listed = groups.Count;
            groups.Add(v.group);
        }
    }

    // With every voice busy, the oldest one-shot makes room (else the oldest voice).
    private static void Steal()
    {
        int victim = 0;
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].oneShot) { victim = i; break; }
        Remove(victim);
    }

    internal static void StopMain(AudioSource source)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (!voices[i].oneShot && ReferenceEquals(voices[i].source, source)) Remove(i);
    }

    internal static void StopAll(AudioSource source)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].source, source)) Remove(i);
    }

    internal static void Seek(AudioSource source, double seconds)
    {
        for (int i = 0; i < voiceCount; i++)
        {
            var v = voices[i];
            if (!v.oneShot && ReferenceEquals(v.source, source)) v.position = Math.Max(0, seconds) * v.clip.frequency;
        }
    }

    /// <summary>Whether anything of this source is still being mixed (its clip or a one-shot).</summary>
    public static bool IsSounding(AudioSource source)
    {
        for (int i = 0; i < voiceCount; i++)
            if (ReferenceEquals(voices[i].source, source)) return true;
        return false;
    }

    private static void Remove(int index)
    {
        var v = voices[index];
        Clear(v);
        // Keep the order of the rest (older voices first), moving the freed one to the end of the pool.
        for (int i = index; i < voiceCount - 1; i++) voices[i] = voices[i + 1];
        voices[voiceCount - 1] = v;
        voiceCount--;
    }

    private static void Clear(Voice v)
    {
        v.source = null!;
        v.clip = null!;
        v.generator = null;
        v.group = null!;
    }

    // ---------- mixing ----------

    /// <summary>Writes the next <c>stereo.Length / 2</c> frames of the mix, interleaved left and right.</summary>
    public static void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    /// <summary>
    /// Lets <paramref name="frames"/> frames of sound go by unheard: voices move on and end as they would,
    /// but nothing is mixed and no generator runs (a headless run that nobody listens to).
    /// </summary>
    public static void Skip(int frames)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            var v = voices[i];
            var source = v.source;
            if (source is null || source.isDestroyed || v.clip.isDestroyed) { Remove(i); continue; }
            if (v.generator is not null || source.isPaused || source.heldByListener) continue;
            int length = v.clip.samples;
            float pitch = float.IsNaN(source.sentPitch) ? 1f : Math.Abs(source.sentPitch);
            v.position += Math.Clamp(pitch, 0.01f, 8f) * v.clip.frequency / SampleRate * frames;
            v.fresh = false;
            if (v.position < length) continue;
            if (!v.oneShot && source.loop && length > 0) v.position %= length;
            else Remove(i);
        }
    }

    private static void RenderBlock(Span<float> output, int frames)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.busUsed) Array.Clear(group.bus, 0, frames * 2);
            group.busUsed = false;
        }
        for (int i = voiceCount - 1; i >= 0; i--)
            if (!MixVoice(voices[i], frames)) Remove(i);

        // The ducking families' loudness this block, after their own gains, pulls the envelope.
        float trigger = 0f;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.ducksOthers || !group.busUsed) continue;
            float peak = 0f;
            var bus = group.bus;
            for (int k = 0; k < frames * 2; k++) peak = Math.Max(peak, Math.Abs(bus[k]));
            trigger = Math.Max(trigger, peak * group.level * group.volume);
        }
        float seconds = (float)frames / SampleRate;
        float rate = trigger > duckEnvelope ? DuckAttackSeconds : DuckReleaseSeconds;
        duckEnvelope += (trigger - duckEnvelope) * (1f - MathF.Exp(-seconds / rate));
        float duck = Math.Clamp(duckEnvelope / DuckFullAt, 0f, 1f);

        var mix = master.AsSpan(0, frames * 2);
        mix.Clear();
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            float target = group.level * group.volume * (1f - group.duckDepth * duck);
            float from = float.IsNaN(group.gainNow) ? target : group.gainNow;
            group.gainNow = target;
            if (!group.busUsed) continue;
            var bus = group.bus;
            float step = (target - from) / frames;
            for (int k = 0; k < frames; k++)
            {
                float gain = from + step * (k + 1);
                mix[2 * k] += bus[2 * k] * gain;
                mix[2 * k + 1] += bus[2 * k + 1] * gain;
            }
        }
        Limit(mix, output, frames);
    }

    /// <summary>Adds one voice into its family's bus; false when it has ended.</summary>
    private static bool MixVoice(Voice v, int frames)
    {
        var source = v.source;
        if (source is null || source.isDestroyed || v.clip.isDestroyed) return false;
        if (source.isPaused || source.heldByListener) return true;

        float volume = float.IsNaN(source.sentVolume) ? 0f : source.sentVolume;
        if (v.oneShot) volume *= v.scale;
        float pan = float.IsNaN(source.sentPan) ? 0f : source.sentPan * 0.8f;
        float targetL = volume * Math.Min(1f, 1f - pan), targetR = volume * Math.Min(1f, 1f + pan);
        if (v.fresh)
        {
            // A voice starts at its gain (its clip fades in by itself); later changes glide over the block.
            v.gainL = targetL; v.gainR = targetR;
            v.fresh = false;
        }
        bool silent = targetL < 1e-5f && targetR < 1e-5f && v.gainL < 1e-5f && v.gainR < 1e-5f;

        var clip = v.clip;
        var block = scratch.AsSpan(0, frames);
        bool more;
        if (v.generator is { } generator)
        {
            // A generator runs even unheard, so it is where it should be when it is heard again.
            generator.Generate(block, SampleRate);
            more = true;
        }
        else more = Read(v, clip, block, silent);
        if (silent) return more;

        // Distance takes the top off (air absorbs it), a one-pole low-pass per voice.
        float cutoff = float.IsNaN(source.sentCutoff) ? 20000f : source.sentCutoff;
        if (cutoff < 18000f)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float z = v.lowPass;
            for (int k = 0; k < frames; k++) block[k] = z += a * (block[k] - z);
            v.lowPass = z;
        }

        var bus = v.group.bus;
        float stepL = (targetL - v.gainL) / frames, stepR = (targetR - v.gainR) / frames;
        float gl = v.gainL, gr = v.gainR;
        for (int k = 0; k < frames; k++)
        {
            gl += stepL; gr += stepR;
            float s = block[k];
            bus[2 * k] += s * gl;
            bus[2 * k + 1] += s * gr;
        }
        v.gainL = targetL; v.gainR = targetR;
        v.group.busUsed = true;
        return more;
    }

    /// <summary>Reads the clip at the voice's pitch into <paramref name="block"/> (mono), looping or ending.</summary>
    private static bool Read(Voice v, AudioClip clip, Span<float> block, bool silent)
    {
        var data = clip.SampleSpan;
        int channels = clip.channels, length = clip.samples;
        if (length == 0) return false;
        float pitch = float.IsNaN(v.source.sentPitch) ? 1f : Math.Abs(v.source.sentPitch);
        double step = Math.Clamp(pitch, 0.01f, 8f) * clip.frequency / SampleRate;
        bool loop = !v.oneShot && v.source.loop;
        double pos = v.position;
        if (silent)
        {
            pos += step * block.Length;
            if (pos >= length)
            {
                if (!loop) { v.position = pos; return false; }
                pos %= length;
            }
            v.position = pos;
            return true;
        }
        for (int k = 0; k < block.Length; k++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    block[k..].Clear();
                    v.position = pos;
                    return false;
                }
                pos -= length;
                if (pos >= length) pos %= length;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            int j = i + 1 < length ? i + 1 : (loop ? 0 : i);
            float a, b;
            if (channels == 1) { a = data[i]; b = data[j]; }
            else { a = 0.5f * (data[2 * i] + data[2 * i + 1]); b = 0.5f * (data[2 * j] + data[2 * j + 1]); }
            block[k] = a + (b - a) * frac;
            pos += step;
        }
        v.position = pos;
        return true;
    }

    /// <summary>
    /// The output limiter: the mix runs <see cref="LookAhead"/> frames late, so the gain can come down before
    /// a peak arrives rather than on it; it recovers slowly after. A last clamp makes the ceiling certain.
    /// </summary>
    private static void Limit(Span<float> mix, Span<float> output, int frames)
    {
        float release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
        const float attack = 0.2f;
        float gain = limiterGain;
        for (int k = 0; k < frames; k++)
        {
            float l = mix[2 * k], r = mix[2 * k + 1];
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            int slot = (int)(limiterFrame % LookAhead);
            float outL = delayL[slot], outR = delayR[slot], outNeed = delayNeed[slot];
            delayL[slot] = l; delayR[slot] = r; delayNeed[slot] = need;

            // Running minimum of the needs in the window: a queue of rising minima, oldest first.
            const int capacity = LookAhead + 1;
            while (minCount > 0 && minValue[(minHead + minCount - 1) % capacity] >= need) minCount--;
            int last = (minHead + minCount) % capacity;
            minFrame[last] = limiterFrame;
            minValue[last] = need;
            minCount++;
            while (minFrame[minHead] <= limiterFrame - LookAhead) { minHead = (minHead + 1) % capacity; minCount--; }
            float windowMin = minValue[minHead];

            gain += (windowMin - gain) * (windowMin < gain ? attack : release);
            float g = Math.Min(gain, outNeed);
            output[2 * k] = Math.Clamp(outL * g, -Ceiling, Ceiling);
            output[2 * k + 1] = Math.Clamp(outR * g, -Ceiling, Ceiling);
            limiterFrame++;
        }
        limiterGain = gain;
    }
}
