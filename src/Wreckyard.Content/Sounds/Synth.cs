using Wreckyard.Engine;

namespace Wreckyard.Content.Sounds;

/// <summary>
/// The small synthesiser the sound bank is made with: oscillators, noise, envelopes and filters over
/// plain float buffers. Everything is deterministic: noise comes from a seeded generator, never the clock.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A fast, seeded noise source, white in −1..1.</summary>
    public struct Noise
    {
        private RandomStream stream;
        public Noise(uint seed) => stream = new RandomStream(seed);

        public float Next() => (stream.NextUInt() & 0xFFFFFF) / (float)0x800000 - 1f;

        public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
    }

    /// <summary>One-pole low-pass; <see cref="Set"/> takes the cut-off in Hz.</summary>
    public struct LowPass
    {
        private float a, z;
        public void Set(float cutoff) => a = 1f - MathF.Exp(-TwoPi * Math.Clamp(cutoff, 1f, Rate * 0.45f) / Rate);
        public float Process(float x) => z += a * (x - z);
    }

    /// <summary>State-variable filter (low, band and high outputs) with resonance, at the bank's rate.</summary>
    public struct Svf
    {
        private Wreckyard.Engine.Audio.StateVariableFilter filter;

        public void Set(float cutoff, float resonance) => filter.Set(cutoff, resonance, Rate);
        public float Band(float x) => filter.Band(x);
        public float Low(float x) => filter.Low(x);
        public float High(float x) => filter.High(x);
    }

    /// <summary>Sine, triangle and band-limited saw and square by phase (0..1).</summary>
    public static float Sine(float phase)
    {
        float p = (phase - MathF.Floor(phase)) * SineTableSize;
        int i = (int)p;
        float frac = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    // A table with linear interpolation is far cheaper than the library sine and exact enough for sound.
    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) t[i] = MathF.Sin(TwoPi * i / SineTableSize);
        return t;
    }

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Saw(float phase, float dt)
    {
        float p = phase - MathF.Floor(phase);
        return 2f * p - 1f - PolyBlep(p, dt);
    }

    public static float Square(float phase, float dt, float width = 0.5f)
    {
        float p = phase - MathF.Floor(phase);
        float v = p < width ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - width; if (q < 0) q += 1f;
        v -= PolyBlep(q, dt);
        return v;
    }

    // Smooths the jump of a saw or square over one sample, which keeps high notes from sounding harsh.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Attack, then exponential decay to silence with the given time constant.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at sustain, release after <paramref name="length"/> seconds.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0) return 0;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t > length) level *= Math.Max(0f, 1f - (t - length) / release);
        return level;
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Soft saturation, for warmth and to keep sums from clipping.</summary>
    public static float Soft(float x) => x / (1f + Math.Abs(x));

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void Fade(float[] buffer, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(buffer.Length, Samples(inSeconds)), fout = Math.Min(buffer.Length, Samples(outSeconds));
        for (int i = 0; i < fin; i++) buffer[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= (float)i / fout;
    }

    /// <summary>
    /// Takes out any constant offset (narrow pulses and asymmetric saturation leave one): a one-shot goes
    /// through a gentle 15 Hz high-pass from its silent start; a loop is high-passed round and round until the
    /// filter has settled, so its seam stays clean, and what little offset is left is subtracted. The peak is
    /// kept where the recipe set it.
    /// </summary>
    public static void RemoveDc(float[] buffer, bool loop)
    {
        if (buffer.Length == 0) return;
        float peakBefore = Peak(buffer);
        float r = 1f - TwoPi * 15f / Rate;
        float x1 = 0, y1 = 0;
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < buffer.Length; i++)
            {
                float x = buffer[i];
                float y = x - x1 + r * y1;
                x1 = x; y1 = y;
                if (write) buffer[i] = y;
            }
        }
        if (loop)
        {
            double sum = 0;
            for (int i = 0; i < buffer.Length; i++) sum += buffer[i];
            float mean = (float)(sum / buffer.Length);
            for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
        }
        float peakAfter = Peak(buffer);
        if (peakAfter > 1e-6f && peakBefore > 1e-6f)
        {
            float k = peakBefore / peakAfter;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
    }

    public static float Peak(float[] buffer)
    {
        float max = 0;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        return max;
    }

    /// <summary>Root mean square level, for checking the mix.</summary>
    public static float Rms(float[] buffer)
    {
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * buffer[i];
        return (float)Math.Sqrt(sum / Math.Max(1, buffer.Length));
    }
}
