namespace Wreckyard.Engine.Audio;

/// <summary>
/// A resonant state-variable filter with low, band and high outputs, stable at any cut-off (trapezoidal
/// integration). For sounds made in code: the sound bank's recipes and the live generators.
/// </summary>
public struct StateVariableFilter
{
    private float a1, a2, a3, k, ic1, ic2, low, band;

    /// <summary>Cut-off in Hz (kept between 20 Hz and just under half the rate), resonance as Q (0.5 up).</summary>
    public void Set(float cutoff, float resonance, int sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, sampleRate * 0.45f) / sampleRate);
        k = 1f / Math.Max(resonance, 0.5f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Band(float x) { Step(x); return band; }
    public float Low(float x) { Step(x); return low; }
    public float High(float x) { Step(x); return x - k * band - low; }

    private void Step(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        band = v1;
        low = v2;
    }
}
