using Wreckyard.Engine.Audio;

namespace Wreckyard.Vehicles;

/// <summary>
/// A car's engine, made as it runs rather than looped from a clip. Each firing is a sharp pulse, rich in
/// harmonics, shaped by an exhaust resonance and a low-pass whose opening follows the load: on the throttle
/// the tone is bright and rasping, lifting off it turns dark and hollow. A crank wobble at half the firing
/// rate gives the beat of the cylinders; combustion noise from a running generator (never a loop) rides on
/// every firing; the rev limiter cuts the ignition in quick bursts. Its controls are set once a frame and
/// glide sample by sample, so a gear change is heard as the revs falling, not as a step.
/// </summary>
public sealed class EngineSynth : IAudioGenerator
{
    /// <summary>Firing rate at an engine-sound pitch of 1, in Hz.</summary>
    public const float FiringHzAtPitchOne = 105f;

    /// <summary>Engine-sound pitch (the package's idle-to-top pitch).</summary>
    public float pitch = 1f;
    /// <summary>How hard the engine works, 0 (coasting) to 1 (full throttle).</summary>
    public float load;
    /// <summary>The rev limiter is cutting in.</summary>
    public bool limiter;

    private float pitchNow = 1f, loadNow;
    private float phase, crankPhase, limiterPhase;
    private uint noise;
    private float lowA, lowB, hiss, dcIn, dcOut;
    private StateVariableFilter exhaust;

    public EngineSynth(uint seed) => noise = seed == 0 ? 0x2545F491u : seed;

    public void Generate(Span<float> mono, int sampleRate)
    {
        float inv = 1f / sampleRate;
        // Controls glide over about 40 ms; the filters follow once a block, which is fine-grained enough.
        float glide = 1f - MathF.Exp(-inv / 0.04f);
        float targetPitch = Math.Clamp(pitch, 0.05f, 4f), targetLoad = Math.Clamp(load, 0f, 1f);
        float f0 = FiringHzAtPitchOne * pitchNow;
        exhaust.Set(MathF.Min(f0 * 6f, 2400f), 3f, sampleRate);
        float cutoff = Math.Clamp(f0 * (8f + 20f * loadNow), 400f, 5500f);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff * inv);
        for (int i = 0; i < mono.Length; i++)
        {
            pitchNow += (targetPitch - pitchNow) * glide;
            loadNow += (targetLoad - loadNow) * glide;
            float dt = FiringHzAtPitchOne * pitchNow * inv;

            // Ignition cut: the limiter drops whole bursts of firings, about 14 times a second.
            float ignition = 1f;
            if (limiter)
            {
                limiterPhase += 14f * inv;
                if (limiterPhase >= 1f) limiterPhase -= 1f;
                ignition = limiterPhase < 0.45f ? 0.25f : 1f;
            }
            else limiterPhase = 0f;

            // The firing pulse: narrow on load, wider and softer off it; band-limited at its edges.
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            crankPhase += dt * 0.5f;
            if (crankPhase >= 1f) crankPhase -= 1f;
            float p = phase;
            float width = 0.28f - 0.14f * loadNow;
            float pulse = (p < width ? 1f : 0f) + 0.5f * (Blep(p, dt) - Blep(Wrap(p - width), dt));
            float x = 2f * crankPhase - 1f;
            float wobble = 1f + 0.22f * (1f - 2f * x * x);
            float firing = (pulse - width) * wobble * ignition;

            // Combustion noise: a burst with each firing, louder on load.
            float n = Noise();
            float burst = (1f - p) * (1f - p) * (1f - p) * (0.25f + 0.75f * loadNow) * ignition;

            // Exhaust resonance near the sixth harmonic, and the load's low-pass over it all.
            float body = firing + n * burst * 0.35f;
            float band = exhaust.Band(body);
            lowA += a * (body + band * 0.8f - lowA);
            lowB += a * (lowA - lowB);

            // Intake hiss with the load, a little always.
            hiss += 0.3f * (n - hiss);
            float s = lowB * 0.9f + (n - hiss) * (0.015f + 0.05f * loadNow);

            // No offset reaches the mix (the pulse carries one).
            float y = s - dcIn + 0.995f * dcOut;
            dcIn = s;
            dcOut = y;
            mono[i] = y * 0.55f;
        }
    }

    private float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static float Wrap(float x) => x < 0f ? x + 1f : x;

    // Smooths a jump of the pulse over one sample, so high revs do not alias.
    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
