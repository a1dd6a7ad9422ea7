/*
 * Turns linear progress into eased progress with stateless arithmetic. Evaluate settles both ends
 * first, then picks a formula by ease. The bounce and elastic families share one "out" helper
 * each: the "in" form runs that helper backwards and flips it, and the "in-out" form joins
 * half-size copies of both at t = 0.5.
 */
namespace Spawnfield.Platform.Tweening;

/// <summary>The standard easing curves, mapping progress in [0, 1] to eased progress (0 at 0, 1 at 1; some overshoot between).</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Eased progress for <paramref name="t"/>. <paramref name="overshoot"/> is the back eases' overshoot or the elastic
    /// eases' amplitude; <paramref name="period"/> is the elastic eases' period (0 for the usual 0.3).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        // The ends are returned exactly because some formulas miss them: InExpo just above 0 gives
        // 2^-10, about 0.001, and OutExpo just below 1 gives about 0.999.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            // The halves mirror each other about the midpoint: t = 0.25 gives 4 * 0.015625 =
            // 0.0625, and t = 0.75 gives 1 - 0.125 / 2 = 0.9375.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (Pow(2f - (2f * t), 3) / 2f);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(2f - (2f * t), 4) / 2f);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(2f - (2f * t), 5) / 2f);
            case Ease.InExpo: return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc: return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                    : (MathF.Sqrt(1f - (((-2f * t) + 2f) * ((-2f * t) + 2f))) + 1f) / 2f;
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f ? (1f - OutElastic(1f - (2f * t), overshoot, period)) / 2f : (1f + OutElastic((2f * t) - 1f, overshoot, period)) / 2f;
            // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; t =
            // 0.5 gives about -0.088.
            case Ease.InBack: return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (u * u * (((overshoot + 1f) * u) + overshoot));
            }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                float u = 2f * t;
                if (u < 1f)
                    return u * u * (((s + 1f) * u) - s) / 2f;
                // Shifts u to start at -1, so t = 0.5 gives (-(s + 1) + s + 2) / 2 = 0.5 and meets
                // the first half.
                u -= 2f;
                return ((u * u * (((s + 1f) * u) + s)) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            // No default curve is substituted for Unset here; it runs linearly, as does a value
            // outside the enum.
            case Ease.Unset:
            case Ease.Linear:
            default:
                return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // Since n is d squared, the parabolas all reach 1 where they meet, so the curve has no
        // jumps. For t = 0.5 the second piece applies: t becomes about -0.0455, giving 0.0156 +
        // 0.75 = 0.7656.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        float p = period > 0f ? period : 0.3f;
        float a = amplitude;
        float s;
        // The arcsine below needs 1 / a to be at most 1, so a smaller amplitude is raised to 1,
        // where the shift is a quarter period.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            // Picks the shift that makes the sine term -1 at t = 0, so the curve starts at 0. The
            // default amplitude 1.70158 with p = 0.3 gives s of about 0.03.
            s = p / MathF.Tau * MathF.Asin(1f / a);
        }
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * MathF.Tau / p)) + 1f;
    }
}
