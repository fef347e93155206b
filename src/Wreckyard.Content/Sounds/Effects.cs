using static Wreckyard.Content.Sounds.Synth;

namespace Wreckyard.Content.Sounds;

/// <summary>
/// The game's effects, each a short recipe. Peaks set the mix: crashes and jingles loudest, interface
/// sounds in the middle, the engine drone and the crowd well below.
/// </summary>
internal static class Effects
{
    public static float[] Click()
    {
        var b = new float[Samples(0.045f)];
        var noise = new Noise(11);
        var bp = new Svf(); bp.Set(2600, 2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            b[i] = bp.Band(noise.Next()) * Percussive(t, 0.0005f, 0.004f) * 2f + Sine(t * 1750f) * Percussive(t, 0.001f, 0.012f) * 0.6f;
        }
        return Finish(b, 0.55f);
    }

    public static float[] TypingTick()
    {
        var b = new float[Samples(0.03f)];
        var noise = new Noise(23);
        var hp = new Svf(); hp.Set(3800, 1.5f);
        for (int i = 0; i < b.Length; i++)
        {
            // The tick lands just after the fade-in, which would otherwise swallow its attack.
            float t = (float)i / Rate - 0.0025f;
            b[i] = hp.High(noise.Next()) * Percussive(t, 0.0003f, 0.003f) + Sine(t * 3100f) * Percussive(t, 0.0005f, 0.006f) * 0.4f;
        }
        return Finish(b, 0.45f);
    }

    /// <summary>A bright two-note ding: B6 then E7.</summary>
    public static float[] CoinTick()
    {
        var b = new float[Samples(0.22f)];
        float f1 = Midi(95), f2 = Midi(100);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float first = t < 0.05f ? Square(t * f1, f1 / Rate) * 0.5f * Percussive(t, 0.001f, 0.04f) : 0;
            float second = Sine((t - 0.05f) * f2) * Percussive(t - 0.05f, 0.001f, 0.07f) + Sine((t - 0.05f) * f2 * 2) * 0.2f * Percussive(t - 0.05f, 0.001f, 0.03f);
            b[i] = first + second;
        }
        return Finish(b, 0.5f);
    }

    /// <summary>A quick rising arpeggio, C E G C, with a shimmer on top.</summary>
    public static float[] PowerUp()
    {
        float[] notes = { 72, 76, 79, 84, 88 };
        const float step = 0.065f;
        var b = new float[Samples(step * notes.Length + 0.3f)];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Midi(notes[k]);
            int start = Samples(step * k);
            float phase = 0;
            for (int i = start; i < b.Length; i++)
            {
                float t = (float)(i - start) / Rate;
                float env = Percussive(t, 0.003f, k == notes.Length - 1 ? 0.12f : 0.06f);
                if (env < 0.001f && t > 0.01f) break;
                b[i] += (Square(phase, f / Rate, 0.3f) * 0.4f + Sine(phase * 2) * 0.3f) * env;
                phase += f * (1f + 0.003f * Sine(t * 7f)) / Rate;
            }
        }
        return Finish(b, 0.6f);
    }

    public static float[] LevelUnlocked()
    {
        float[] notes = { 79, 84, 88, 91 };
        var b = new float[Samples(1.1f)];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Midi(notes[k]);
            int start = Samples(0.09f * k);
            for (int i = start; i < b.Length; i++)
            {
                float t = (float)(i - start) / Rate;
                // A bell: a strong fundamental and a few inharmonic partials that die away faster.
                b[i] += (Sine(t * f) + 0.4f * Sine(t * f * 2.76f) * MathF.Exp(-t / 0.12f) + 0.2f * Sine(t * f * 5.4f) * MathF.Exp(-t / 0.06f)) * Percussive(t, 0.002f, 0.35f);
            }
        }
        return Finish(b, 0.6f);
    }

    /// <summary>A jet: a rising buzz through an opening filter over rushing air.</summary>
    public static float[] Boost()
    {
        var b = new float[Samples(1.2f)];
        var noise = new Noise(37);
        var bp = new Svf();
        var lp = new LowPass();
        float phase = 0, phase2 = 0.5f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float rise = Math.Min(1f, t / 0.5f);
            float f = 90 + 160 * rise;
            phase += f / Rate; phase2 += f * 1.01f / Rate;
            if ((i & 15) == 0)
            {
                lp.Set(400 + 3000 * rise);
                bp.Set(800 + 2500 * rise, 1.2f);
            }
            float tone = lp.Process(Saw(phase, f / Rate) + Saw(phase2, f / Rate)) * 0.5f;
            float air = bp.Band(noise.Next()) * 0.8f;
            float env = Adsr(t, 0.95f, 0.04f, 0.2f, 0.85f, 0.25f);
            b[i] = Soft((tone + air) * env * 1.5f);
        }
        return Finish(b, 0.7f);
    }

    /// <summary>The boost running out: pitch and filter fall, air hisses away.</summary>
    public static float[] BoostStop()
    {
        var b = new float[Samples(0.6f)];
        var noise = new Noise(41);
        var bp = new Svf();
        var lp = new LowPass();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float fall = MathF.Exp(-t / 0.18f);
            float f = 60 + 200 * fall;
            phase += f / Rate;
            if ((i & 15) == 0)
            {
                lp.Set(300 + 2500 * fall);
                bp.Set(600 + 3000 * fall, 1f);
            }
            b[i] = (lp.Process(Saw(phase, f / Rate)) * 0.6f + bp.Band(noise.Next()) * 0.7f) * Percussive(t, 0.005f, 0.2f);
        }
        return Finish(b, 0.55f);
    }

    /// <summary>Air swept up and back down, loudest in the middle.</summary>
    public static float[] Whoosh()
    {
        const float length = 0.45f;
        var b = new float[Samples(length)];
        var noise = new Noise(53);
        var bp = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate, x = t / length;
            float bell = MathF.Sin(MathF.PI * x);
            if ((i & 15) == 0) bp.Set(500 + 2800 * bell, 1.6f);
            b[i] = bp.Band(noise.Next()) * bell * bell;
        }
        return Finish(b, 0.5f);
    }

    /// <summary>A short beep of the start countdown; the "go" is higher and longer.</summary>
    public static float[] Beep(bool go)
    {
        float f = go ? Midi(93) : Midi(81);
        float length = go ? 0.55f : 0.16f;
        var b = new float[Samples(length + 0.05f)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float env = Adsr(t, length, 0.004f, 0.03f, 0.8f, 0.05f);
            b[i] = (Square(t * f, f / Rate, 0.5f) * 0.35f + Sine(t * f) * 0.6f + (go ? Sine(t * f * 1.5f) * 0.25f : 0)) * env;
        }
        return Finish(b, 0.7f);
    }

    /// <summary>Fanfare: C E G, then a held C major chord with a sparkle on top.</summary>
    public static float[] LevelComplete()
    {
        var b = new float[Samples(2.2f)];
        Brass(b, 0.00f, 0.13f, new float[] { 72 });
        Brass(b, 0.14f, 0.13f, new float[] { 76 });
        Brass(b, 0.28f, 0.13f, new float[] { 79 });
        Brass(b, 0.42f, 1.2f, new float[] { 72, 76, 79, 84 });
        for (int k = 0; k < 6; k++)
        {
            float f = Midi(96 + (k % 3) * 4);
            int start = Samples(0.5f + 0.09f * k);
            for (int i = start; i < b.Length; i++)
            {
                float t = (float)(i - start) / Rate;
                b[i] += Sine(t * f) * Percussive(t, 0.002f, 0.12f) * 0.12f;
            }
        }
        return Finish(b, 0.9f);
    }

    /// <summary>The sad trombone: four falling notes, the last one wobbling down.</summary>
    public static float[] LevelFail()
    {
        var b = new float[Samples(2.3f)];
        Brass(b, 0.0f, 0.32f, new float[] { 67 });
        Brass(b, 0.36f, 0.32f, new float[] { 66 });
        Brass(b, 0.72f, 0.32f, new float[] { 65 });
        Brass(b, 1.08f, 1.0f, new float[] { 64 }, wobble: true);
        return Finish(b, 0.85f);
    }

    /// <summary>A shorter failure sting: a falling minor arpeggio over a low thud.</summary>
    public static float[] LevelFailAlt()
    {
        var b = new float[Samples(1.5f)];
        Brass(b, 0.0f, 0.16f, new float[] { 69 });
        Brass(b, 0.17f, 0.16f, new float[] { 64 });
        Brass(b, 0.34f, 0.16f, new float[] { 60 });
        Brass(b, 0.51f, 0.7f, new float[] { 57, 60 });
        Thump(b, 0.51f, 80, 0.5f);
        return Finish(b, 0.85f);
    }

    private static void Brass(float[] b, float at, float length, float[] notes, bool wobble = false)
    {
        int start = Samples(at);
        int n = Math.Min(b.Length - start, Samples(length + 0.25f));
        foreach (var note in notes)
        {
            float f0 = Midi(note), phase = 0, phase2 = 0.25f;
            var lp = new LowPass();
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float env = Adsr(t, length, 0.03f, 0.1f, 0.75f, 0.2f);
                if ((i & 15) == 0) lp.Set(500 + 2600 * Adsr(t, length, 0.05f, 0.2f, 0.5f, 0.2f));
                float f = f0 * (wobble ? 1f - 0.03f * MathF.Min(1f, t / length) + 0.012f * Sine(t * 6f) : 1f + 0.003f * Sine(t * 5f));
                phase += f / Rate; phase2 += f * 1.004f / Rate;
                b[start + i] += lp.Process(Saw(phase, f / Rate) + Saw(phase2, f / Rate)) * env * 0.35f;
            }
        }
    }

    private static void Thump(float[] b, float at, float startHz, float gain)
    {
        int start = Samples(at);
        float phase = 0;
        for (int i = start; i < b.Length; i++)
        {
            float t = (float)(i - start) / Rate;
            phase += (35 + startHz * MathF.Exp(-t / 0.05f)) / Rate;
            b[i] += Sine(phase) * Percussive(t, 0.002f, 0.18f) * gain;
        }
    }

    /// <summary>
    /// A car body hit: a low thump, crunching noise and, for the metal hits, ringing panels. Strength 0..1
    /// makes it longer, lower and louder.
    /// </summary>
    public static float[] Crash(float strength, bool metal, uint seed)
    {
        float length = 0.25f + 0.9f * strength;
        var b = new float[Samples(length + 0.2f)];
        var noise = new Noise(seed);
        var lp = new LowPass();
        var bp = new Svf();
        float thumpHz = 70 + 60 * (1 - strength);
        float[] partials = { 1f, 2.76f, 5.4f, 8.93f };
        float ring = metal ? 420 + 380 * (1 - strength) : 0;
        float thumpPhase = 0;
        bp.Set(2200, 3f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Crunch: noise whose brightness falls as it decays, with a few grainy bursts.
            if ((i & 15) == 0) lp.Set(600 + 6000 * Percussive(t, 0.001f, 0.05f + 0.1f * strength));
            float grain = noise.Next();
            float burst = 1f + 0.6f * MathF.Max(0, Sine(t * (23 + 11 * strength)));
            float crunch = lp.Process(grain) * Percussive(t, 0.001f, 0.06f + 0.22f * strength) * burst;
            thumpPhase += (thumpHz * (0.6f + 0.8f * MathF.Exp(-t / 0.04f))) / Rate;
            float thump = Sine(thumpPhase) * Percussive(t, 0.002f, 0.08f + 0.2f * strength) * (0.6f + 0.6f * strength);
            float panels = 0;
            if (metal)
            {
                for (int k = 0; k < partials.Length; k++)
                    panels += Sine(t * ring * partials[k]) * MathF.Exp(-t / (0.25f / (1 + k) + 0.2f * strength)) / (1 + k);
                panels = panels * 0.5f + bp.Band(grain) * 0.4f * Percussive(t, 0.001f, 0.03f);
            }
            b[i] = Soft((crunch * 1.4f + thump + panels) * 1.2f);
        }
        return Finish(b, 0.6f + 0.35f * strength);
    }

    /// <summary>A boom with a long rumbling tail and crackle.</summary>
    public static float[] Explosion()
    {
        var b = new float[Samples(2.4f)];
        var noise = new Noise(97);
        var lp = new LowPass();
        var lp2 = new LowPass(); lp2.Set(120);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0) lp.Set(150 + 5000 * MathF.Exp(-t / 0.12f));
            float n = noise.Next();
            float body = lp.Process(n) * Percussive(t, 0.003f, 0.5f) * 1.6f;
            float rumble = lp2.Process(n) * 4f * Percussive(t, 0.02f, 0.8f);
            phase += (30 + 70 * MathF.Exp(-t / 0.08f)) / Rate;
            float boom = Sine(phase) * Percussive(t, 0.003f, 0.35f);
            float crackle = n > 0.985f ? noise.Next() * Percussive(t, 0.05f, 0.6f) : 0;
            b[i] = Soft((body + rumble + boom + crackle) * 1.3f);
        }
        return Finish(b, 0.95f);
    }

    /// <summary>
    /// The engine drone at idle, looped: firing pulses at 55 Hz with harmonics and a little rough air. The
    /// loop is exactly one second, every partial a whole number of cycles, so it repeats without a seam;
    /// the car controller raises the pitch with the revs.
    /// </summary>
    public static float[] EngineLoop()
    {
        var b = new float[Rate];
        const int fundamental = 55; // cycles per loop
        float[] harmonics = { 1f, 0.7f, 0.45f, 0.35f, 0.2f, 0.12f };
        for (int i = 0; i < b.Length; i++)
        {
            float x = (float)i / b.Length;
            float s = 0;
            for (int h = 0; h < harmonics.Length; h++) s += harmonics[h] * Sine(x * fundamental * (h + 1) + 0.13f * h);
            // Uneven firing gives the motor its throb (11 cycles a loop, so the seam stays clean).
            s *= 0.85f + 0.15f * Sine(x * 11);
            b[i] = s;
        }
        AddLoopedNoise(b, 61, 900, 0.18f);
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 0.6f);
        Normalize(b, 0.32f);
        return b;
    }

    private static void AddLoopedNoise(float[] b, uint seed, float cutoff, float gain)
    {
        var noise = new Noise(seed);
        var raw = new float[b.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var lp = new LowPass(); lp.Set(cutoff);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < raw.Length; i++)
            {
                float y = lp.Process(raw[i]);
                if (pass == 1) b[i] += y * gain * 3f;
            }
    }

    private static float[] Finish(float[] b, float peak)
    {
        Normalize(b, peak);
        Fade(b);
        return b;
    }
}
