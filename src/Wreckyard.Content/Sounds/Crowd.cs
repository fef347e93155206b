using static Wreckyard.Content.Sounds.Synth;

namespace Wreckyard.Content.Sounds;

/// <summary>
/// The stands: a murmur of many people talking at once, looped, and the cheer that goes up on a big hit or
/// a wreck. Voices are noise shaped by vowel formants and chopped into syllables; the murmur's syllables
/// fall at random for every voice, over a steady bed, so it never thins out all at once.
/// </summary>
internal static class Crowd
{
    /// <summary>Vowel-like formant pairs (Hz) the voices of the murmur share.</summary>
    private static readonly (float f1, float f2)[] Vowels = { (350, 1900), (520, 1500), (700, 1150), (450, 950) };

    public static float[] Murmur()
    {
        int n = Samples(6f);
        var noise = new Noise(71);
        var bands = new float[Vowels.Length][];
        for (int b = 0; b < bands.Length; b++) bands[b] = new float[n];

        // Twelve talkers, each a run of syllables of their own, wrapping round the loop.
        for (int v = 0; v < 12; v++)
        {
            var into = bands[v % bands.Length];
            float level = 0.5f + 0.5f * noise.Range(0f, 1f);
            int at = (int)noise.Range(0, n);
            int end = at + n;
            while (at < end)
            {
                int length = Samples(noise.Range(0.09f, 0.3f));
                float loud = level * noise.Range(0.35f, 1f);
                for (int k = 0; k < length; k++)
                {
                    float x = (float)k / length;
                    float bump = MathF.Sin(MathF.PI * x);
                    into[(at + k) % n] += bump * bump * loud * noise.Next();
                }
                // A breath between phrases now and then.
                at += length + Samples(noise.Range(0f, 1f) < 0.2f ? noise.Range(0.2f, 0.6f) : noise.Range(0.01f, 0.06f));
            }
        }
        // The bed: the far side of the stands, an even hush.
        var bed = bands[0];
        for (int i = 0; i < n; i++) bed[i] += noise.Next() * 0.35f;

        var b0 = new float[n];
        for (int b = 0; b < bands.Length; b++)
        {
            var (f1, f2) = Vowels[b];
            Formants(bands[b], b0, f1, f2, loop: true, gain: 1f);
        }
        for (int i = 0; i < n; i++) b0[i] = Soft(b0[i] * 0.9f);
        Normalize(b0, 0.3f);
        return b0;
    }

    /// <summary>A cheer: voices rising to an open "yeah", claps and a whoop, swelling and dying away over three seconds.</summary>
    public static float[] Cheer()
    {
        int n = Samples(3f);
        var noise = new Noise(131);
        var voiced = new float[n];
        var breath = new float[n];
        for (int v = 0; v < 10; v++)
        {
            float f = noise.Range(150f, 330f), phase = noise.Range(0f, 1f);
            float start = noise.Range(0f, 0.25f), rise = noise.Range(1.04f, 1.18f);
            float vibrato = noise.Range(4.5f, 7f), depth = noise.Range(0.004f, 0.012f);
            for (int i = Samples(start); i < n; i++)
            {
                float t = (float)i / Rate - start;
                float env = Swell(t);
                float pitch = f * (1f + (rise - 1f) * MathF.Min(1f, t / 0.4f)) * (1f + depth * Sine(t * vibrato));
                phase += pitch / Rate;
                voiced[i] += Saw(phase, pitch / Rate) * env * 0.25f;
                breath[i] += noise.Next() * env * 0.2f;
            }
        }
        var output = new float[n];
        // The vowel opens from "ee" to "ah" as the cheer rises.
        Formants(voiced, output, 0, 0, loop: false, gain: 1f, sweep: true);
        Formants(breath, output, 0, 0, loop: false, gain: 0.8f, sweep: true);

        // Claps scattered through the loud part.
        var clap = new Svf();
        clap.Set(1400, 1.2f);
        var claps = new float[n];
        for (int c = 0; c < 70; c++)
        {
            float at = noise.Range(0.15f, 2.4f);
            int start = Samples(at);
            float loud = Swell(at) * noise.Range(0.4f, 1f);
            for (int k = 0; k < Samples(0.03f) && start + k < n; k++)
                claps[start + k] += noise.Next() * MathF.Exp(-k / (Rate * 0.006f)) * loud;
        }
        for (int i = 0; i < n; i++) output[i] += clap.Band(claps[i]) * 1.6f;
        for (int i = 0; i < n; i++) output[i] = Soft(output[i] * 1.4f);
        Normalize(output, 0.7f);
        Fade(output, 0.005f, 0.2f);
        return output;
    }

    // Rises over a quarter of a second, holds, and dies away by the end of the three seconds.
    private static float Swell(float t)
    {
        if (t < 0) return 0;
        if (t < 0.25f) return t / 0.25f;
        if (t < 1.1f) return 1f;
        return MathF.Max(0f, MathF.Exp(-(t - 1.1f) / 0.55f) - 0.03f);
    }

    /// <summary>
    /// Adds <paramref name="input"/> through two formant band-passes into <paramref name="output"/>. A loop is
    /// first run over its own last tenth of a second, so the filters start as they end and the seam is clean.
    /// </summary>
    private static void Formants(float[] input, float[] output, float f1, float f2, bool loop, float gain, bool sweep = false)
    {
        int n = input.Length;
        var a = new Svf();
        var b = new Svf();
        a.Set(f1 > 0 ? f1 : 300, 4f);
        b.Set(f2 > 0 ? f2 : 2200, 5f);
        if (loop)
            for (int i = n - Samples(0.1f); i < n; i++) { a.Band(input[i]); b.Band(input[i]); }
        for (int i = 0; i < n; i++)
        {
            if (sweep && (i & 31) == 0)
            {
                float open = MathF.Min(1f, (float)i / Rate / 0.5f);
                a.Set(300 + 450 * open, 4f);
                b.Set(2200 - 950 * open, 5f);
            }
            float x = input[i];
            output[i] += (a.Band(x) + 0.7f * b.Band(x)) * gain;
        }
    }
}
