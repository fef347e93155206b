/*
 * Turns a tween's linear progress into eased progress. Tween.EasedProgress and
 * DOVirtual.EasedValue replace Unset with the package default, then pass the curve and a 0..1 time
 * to EaseCurves.Evaluate. That method pins both ends and computes most curves inline, leaving
 * whole-number powers, elastic and bounce to private helpers. Nothing is stored between calls, so
 * a sequence can ask for times in any order, backwards included.
 */
namespace Wreckyard.Engine.Tweening;

/// <summary>The easing curves a tween can follow. <see cref="Unset"/> means "the package default" (<see cref="DOTween.defaultEaseType"/>).</summary>
public enum Ease
{
    /// <summary>
    /// Has to stay first: as value 0 it is what a new Tween's uninitialised easeType holds.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The curves themselves, on a normalised time 0..1. Every curve starts at 0 and ends at 1; Back and Elastic
/// overshoot in between.
/// </summary>
public static class EaseCurves
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42. Callers that pass no value also get it as the
    /// elastic amplitude.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <param name="overshootOrAmplitude">Back: how far it overshoots; Elastic: the amplitude (at least 1).</param>
    /// <param name="period">Elastic only: the length of one wobble as a fraction of the whole; 0 means the default.</param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // The formulas alone miss the ends: InExpo at 0 would give 2^-10, about 0.001. Clamping
        // also keeps the square roots of the Circ curves off negative numbers.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            // Reached only when Unset was not replaced beforehand, or when the default is itself
            // Unset.
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * Pow(t - 1f, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(t - 1f, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - 8f * Pow(t - 1f, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f + Pow(t - 1f, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f + 16f * Pow(t - 1f, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f);
            case Ease.InBack: { float s = overshootOrAmplitude; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = overshootOrAmplitude, u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // Below, u runs 0..2 and the second half is shifted to -1..0; both halves give 0.5
                // at t = 0.5, whatever s is.
                float s = overshootOrAmplitude * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            // In curves are the Out helper turned round, 1 - f(1 - t); InOut squeezes one of each
            // into half the time and height.
            case Ease.InElastic: return 1f - Elastic(1f - t, overshootOrAmplitude, period);
            case Ease.OutElastic: return Elastic(t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * (1f - Elastic(1f - 2f * t, overshootOrAmplitude, period))
                    : 0.5f * (1f + Elastic(2f * t - 1f, overshootOrAmplitude, period));
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - Bounce(1f - 2f * t)) : 0.5f * (1f + Bounce(2f * t - 1f));
            default: return t;
        }
    }

    /// <summary>
    /// A negative base keeps its sign for odd n, which is why the odd Out curves add the power and
    /// the even ones subtract it.
    /// </summary>
    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }

    // Out-elastic: a decaying sine that settles on 1.
    private static float Elastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = period > 0f ? period : DefaultElasticPeriod;
        // An amplitude below 1 would push 1 / a past 1, where Asin returns NaN.
        float a = amplitude < 1f ? 1f : amplitude;
        // This phase shift makes the sine -1 / a at t = 0, so the curve leaves from 0 for any
        // amplitude.
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1. At t = 0.5 the second applies: t becomes about -0.045,
    /// giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
