using Wreckyard.Engine;

namespace Wreckyard.Vehicles.Tests;

/// <summary>The engine's live sound: how it answers revs, load and the limiter, and how a car drives it.</summary>
public class EngineSoundTests
{
    private const int Rate = 44100;

    private static float[] Render(EngineSynth synth, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int at = 0; at < s.Length; at += 256) synth.Generate(s.AsSpan(at, Math.Min(256, s.Length - at)), Rate);
        return s;
    }

    /// <summary>A steady second of the engine at these controls, after it has settled on them.</summary>
    private static float[] Steady(float pitch, float load, bool limiter = false, uint seed = 7)
    {
        var synth = new EngineSynth(seed) { pitch = pitch, load = load, limiter = limiter };
        Render(synth, 0.3f);
        return Render(synth, 1f);
    }

    private static double Energy(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var x in s) e += x * x;
        return e;
    }

    /// <summary>The share of the energy above about 1 kHz (what a laptop speaker plays).</summary>
    private static double HighShare(float[] s)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * 1000f / Rate), low = 0f;
        var high = new float[s.Length];
        for (int i = 0; i < s.Length; i++) { low += a * (s[i] - low); high[i] = s[i] - low; }
        return Energy(high) / Energy(s);
    }

    /// <summary>How often the low end of the sound (the firings, under 250 Hz) crosses zero.</summary>
    private static double FiringsPerSecond(float[] s)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * 250f / Rate), z1 = 0f, z2 = 0f, z3 = 0f, previous = 0f;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            z1 += a * (s[i] - z1); z2 += a * (z1 - z2); z3 += a * (z2 - z3);
            if (previous < 0f && z3 >= 0f) n++;
            previous = z3;
        }
        return n * (double)Rate / s.Length;
    }

    [Fact]
    public void Throttle_brightens_the_tone_lifting_off_darkens_it_and_the_revs_raise_it()
    {
        var coasting = Steady(1.2f, 0f);
        var pulling = Steady(1.2f, 1f);
        Assert.True(HighShare(pulling) > 1.5 * HighShare(coasting), $"{HighShare(pulling):P0} above 1 kHz on load, {HighShare(coasting):P0} off it");
        Assert.True(HighShare(pulling) > 0.15, "harmonics reach well into the kilohertz on load");

        double idle = FiringsPerSecond(Steady(0.8f, 1f)), top = FiringsPerSecond(Steady(1.6f, 1f));
        Assert.True(top > 1.5 * idle, $"{idle:F0} crossings a second at low revs, {top:F0} at high");

        foreach (var s in new[] { coasting, pulling })
        {
            Assert.All(s, x => Assert.True(float.IsFinite(x) && Math.Abs(x) < 1f));
            Assert.True(Math.Abs(s.Average()) < 0.005, "no offset");
        }
    }

    [Fact]
    public void The_limiter_chops_the_sound_and_the_noise_never_repeats()
    {
        static float Swing(float[] s)
        {
            // Loudness in 10 ms slices: the limiter's cuts show as deep, quick dips.
            int slice = Rate / 100;
            float min = float.MaxValue, max = 0f;
            for (int at = 0; at + slice <= s.Length; at += slice)
            {
                float rms = MathF.Sqrt((float)(Energy(s.AsSpan(at, slice)) / slice));
                min = MathF.Min(min, rms);
                max = MathF.Max(max, rms);
            }
            return max / MathF.Max(min, 1e-6f);
        }
        Assert.True(Swing(Steady(1.8f, 1f, limiter: true)) > 2.5f * Swing(Steady(1.8f, 1f)));

        // At steady revs the firings repeat exactly each second (105 of them); the noise on them does not.
        var synth = new EngineSynth(3) { pitch = 1f, load = 1f };
        Render(synth, 0.5f);
        var first = Render(synth, 1f);
        var second = Render(synth, 1f);
        float differs = 0f;
        for (int i = 0; i < first.Length; i++) differs = MathF.Max(differs, MathF.Abs(first[i] - second[i]));
        Assert.True(differs > 0.02f, "the second second is the first again");
    }

    [Fact]
    public void Making_the_sound_allocates_nothing()
    {
        var synth = new EngineSynth(1) { pitch = 1.3f, load = 0.7f, limiter = true };
        var block = new float[256];
        synth.Generate(block, Rate);
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) synth.Generate(block, Rate);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_driven_car_loads_its_engine_with_the_throttle_and_drops_the_revs_at_each_upshift()
    {
        using var world = TestWorld.Flat(TestWorld.SilentSounds);
        var car = world.AddCar(new Vector3(0f, 0.05f, -2900f), Quaternion.identity);
        var synth = car.engineSynth!;
        Assert.Same(synth, car.engineSound!.generator);
        car.AIController = true;
        world.Run(0.5f);
        Assert.Equal(0f, synth.load);
        float idle = synth.pitch;

        car.gasInput = 1f;
        float peak = synth.pitch, highest = 0f;
        int drops = 0;
        world.Run(12f, () =>
        {
            // A fall of a good part of the pitch range from where it had climbed is a shift heard.
            if (synth.pitch < peak - 0.2f) { drops++; peak = synth.pitch; }
            peak = MathF.Max(peak, synth.pitch);
            highest = MathF.Max(highest, synth.pitch);
            if (!car.changingGear) Assert.Equal(1f, synth.load);
        });
        Assert.True(highest > idle * 1.6f, $"the revs rose from {idle:F2} to {highest:F2} at most");
        Assert.True(drops >= 2, $"the pitch fell at {drops} upshifts");
        Assert.False(synth.limiter, "a car pulling on its wheels stays off the limiter");
    }
}
