namespace Vell;

public static partial class VUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;

    // Bounce: coefficient and divisor of the four parabolas.
    internal const float n1 = 7.5625f;
    internal const float d1 = 2.75f;
    // Back: overshoot, the in-out overshoot (c1 × 1.525) and c1 + 1.
    internal const float c1 = 1.70158f;
    internal const float c2 = 2.5949094f;
    internal const float c3 = 2.70158f;
    // Elastic: frequencies 2π/3 and, for in-out, 2π/4.5.
    internal const float c4 = 2.0943952f;
    internal const float c5 = 1.3962635f;

    /// <summary>
    /// The eased value of <paramref name="fRate"/> clamped to [0, 1]. With <paramref name="XCustom"/> 1 and
    /// <paramref name="YCustom"/> 0 every curve is the classic easing equation of its name; X mostly scales the rate
    /// (in the "in" polynomials it scales the result), Y is added to the result. Unknown curve types ease in by sine.
    /// </summary>
    public static float GetEaseCurveValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        float t = fRate > 1f ? 1f : fRate > 0f ? fRate : 0f;
        return curveType switch
        {
            eEaseCurveType.EaseInSine => CalEaseIn(t, XCustom, YCustom),
            eEaseCurveType.EaseOutSine => CalEaseOutSine(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutSine => CalEaseInOutSine(t, XCustom, YCustom),
            eEaseCurveType.EaseInQuad => CalEaseInQuad(t, XCustom, YCustom),
            eEaseCurveType.EaseOutQuad => CalEaseOutQuad(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutQuad => CalEaseInOutQuad(t, XCustom, YCustom),
            eEaseCurveType.EaseInCubic => CalEaseInCubic(t, XCustom, YCustom),
            eEaseCurveType.EaseOutCubic => CalEaseOutCubic(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutCubic => CalEaseInOutCubic(t, XCustom, YCustom),
            eEaseCurveType.EaseInQuart => CalEaseInOutQuart(t, XCustom, YCustom),
            eEaseCurveType.EaseOutQuart => CalEaseOutQuart(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutQuart => easeInOutQuart(t, XCustom, YCustom),
            eEaseCurveType.EaseInQuint => CalEaseInQuint(t, XCustom, YCustom),
            eEaseCurveType.EaseOutQuint => CalEaseOutQuint(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutQuint => CalEaseInOutQuint(t, XCustom, YCustom),
            eEaseCurveType.EaseInExpo => CalEaseInExpo(t, XCustom, YCustom),
            eEaseCurveType.EaseOutExpo => CalEaseOutExpo(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutExpo => CalEaseInOutExpo(t, XCustom, YCustom),
            eEaseCurveType.EaseInCirc => CalEaseInCirc(t, XCustom, YCustom),
            eEaseCurveType.EaseOutCirc => CalEaseOutCirc(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutCirc => CalEaseInOutCirc(t, XCustom, YCustom),
            eEaseCurveType.EaseInBack => CalEaseInBack(t, XCustom, YCustom),
            eEaseCurveType.EaseOutBack => CalEaseOutBack(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutBack => CalEaseInOutBack(t, XCustom, YCustom),
            eEaseCurveType.EaseInElastic => CalEaseInElastic(t, XCustom, YCustom),
            eEaseCurveType.EaseOutElastic => CalEaseOutElastic(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutElastic => CalEaseInOutElastic(t, XCustom, YCustom),
            eEaseCurveType.EaseInBounce => CalEaseInBounce(t, XCustom, YCustom),
            eEaseCurveType.EaseOutBounce => CalEaseOutBounce(t, XCustom, YCustom),
            eEaseCurveType.EaseInOutBounce => CalEaseInOutBounce(t, XCustom, YCustom),
            _ => CalEaseIn(t, XCustom, YCustom),
        };
    }

    /// <summary>1 minus the eased value: the same curve run from 1 down to 0.</summary>
    public static float GetEaseCurveInverseValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f) =>
        1f - GetEaseCurveValue(curveType, fRate, XCustom, YCustom);

    // The formulas below take the rate as given; GetEaseCurveValue clamps it first.

    // ---- sine ----

    /// <summary>Ease in by sine.</summary>
    public static float CalEaseIn(float fRate, float XCustom, float YCustom) =>
        YCustom + 1f - MathF.Cos(XCustom * fRate * PI / 2f);

    public static float CalEaseOutSine(float fRate, float XCustom, float YCustom) =>
        MathF.Sin(XCustom * fRate * PI / 2f) + YCustom;

    public static float CalEaseInOutSine(float fRate, float XCustom, float YCustom) =>
        YCustom - (MathF.Cos(PI * XCustom * fRate) - 1f) / 2f;

    // ---- polynomials ----

    public static float CalEaseInQuad(float fRate, float XCustom, float YCustom) =>
        XCustom * fRate * fRate + YCustom;

    public static float CalEaseOutQuad(float fRate, float XCustom, float YCustom)
    {
        float u = 1f - XCustom * fRate;
        return YCustom + 1f - u * u;
    }

    public static float CalEaseInOutQuad(float fRate, float XCustom, float YCustom)
    {
        if (fRate < 0.5f) return 2f * XCustom * fRate * fRate + YCustom;
        float u = 2f - 2f * XCustom * fRate;
        return 1f - u * u / 2f + YCustom;
    }

    public static float CalEaseInCubic(float fRate, float XCustom, float YCustom) =>
        XCustom * fRate * fRate * fRate + YCustom;

    public static float CalEaseOutCubic(float fRate, float XCustom, float YCustom)
    {
        float u = 1f - XCustom * fRate;
        return YCustom + 1f - u * u * u;
    }

    public static float CalEaseInOutCubic(float fRate, float XCustom, float YCustom)
    {
        if (fRate < 0.5f) return 4f * XCustom * fRate * fRate * fRate + YCustom;
        float u = 2f - 2f * XCustom * fRate;
        return 1f - u * u * u / 2f + YCustom;
    }

    /// <summary>Ease in by the fourth power (the name is historical: this is the "in" curve, not "in-out").</summary>
    public static float CalEaseInOutQuart(float fRate, float XCustom, float YCustom)
    {
        float t2 = fRate * fRate;
        return XCustom * t2 * t2 + YCustom;
    }

    public static float CalEaseOutQuart(float fRate, float XCustom, float YCustom)
    {
        float u = 1f - XCustom * fRate;
        float u2 = u * u;
        return YCustom + 1f - u2 * u2;
    }

    /// <summary>Ease in and out by the fourth power.</summary>
    public static float easeInOutQuart(float fRate, float XCustom, float YCustom)
    {
        if (fRate < 0.5f)
        {
            float t2 = fRate * fRate;
            return 8f * XCustom * t2 * t2 + YCustom;
        }
        float u = 2f - 2f * XCustom * fRate;
        float u2 = u * u;
        return 1f - u2 * u2 / 2f + YCustom;
    }

    public static float CalEaseInQuint(float fRate, float XCustom, float YCustom)
    {
        float t2 = fRate * fRate;
        return XCustom * t2 * t2 * fRate + YCustom;
    }

    public static float CalEaseOutQuint(float fRate, float XCustom, float YCustom)
    {
        float u = 1f - XCustom * fRate;
        float u2 = u * u;
        return YCustom + 1f - u2 * u2 * u;
    }

    public static float CalEaseInOutQuint(float fRate, float XCustom, float YCustom)
    {
        if (fRate < 0.5f)
        {
            float t2 = fRate * fRate;
            return 16f * XCustom * t2 * t2 * fRate + YCustom;
        }
        float u = 2f - 2f * XCustom * fRate;
        float u2 = u * u;
        return 1f - u2 * u2 * u / 2f + YCustom;
    }

    // ---- exponential: exactly 0 and 1 at the ends, whatever Y ----

    public static float CalEaseInExpo(float fRate, float XCustom, float YCustom) =>
        fRate == 0f ? 0f : MathF.Pow(2f, 10f * XCustom * fRate - 10f) + YCustom;

    public static float CalEaseOutExpo(float fRate, float XCustom, float YCustom) =>
        fRate == 1f ? 1f : YCustom + 1f - MathF.Pow(2f, -10f * XCustom * fRate);

    public static float CalEaseInOutExpo(float fRate, float XCustom, float YCustom)
    {
        if (fRate == 0f) return 0f;
        if (fRate == 1f) return 1f;
        float x = XCustom * fRate;
        return fRate < 0.5f
            ? MathF.Pow(2f, 20f * x - 10f) / 2f + YCustom
            : (2f - MathF.Pow(2f, 10f - 20f * x)) / 2f + YCustom;
    }

    // ---- circular ----

    public static float CalEaseInCirc(float fRate, float XCustom, float YCustom)
    {
        float x = XCustom * fRate;
        return YCustom + 1f - MathF.Sqrt(1f - x * x);
    }

    public static float CalEaseOutCirc(float fRate, float XCustom, float YCustom)
    {
        float u = XCustom * fRate - 1f;
        return MathF.Sqrt(1f - u * u) + YCustom;
    }

    public static float CalEaseInOutCirc(float fRate, float XCustom, float YCustom)
    {
        float x = XCustom * fRate;
        if (fRate < 0.5f)
        {
            float u = 2f * x;
            return (1f - MathF.Sqrt(1f - u * u)) / 2f + YCustom;
        }
        float v = 2f - 2f * x;
        return (MathF.Sqrt(1f - v * v) + 1f) / 2f + YCustom;
    }

    // ---- back: overshoots ----

    public static float CalEaseInBack(float fRate, float XCustom, float YCustom)
    {
        float t2 = fRate * fRate;
        return XCustom * (c3 * t2 * fRate - c1 * t2) + YCustom;
    }

    public static float CalEaseOutBack(float fRate, float XCustom, float YCustom)
    {
        float u = XCustom * fRate - 1f;
        return YCustom + 1f + c3 * u * u * u + c1 * u * u;
    }

    public static float CalEaseInOutBack(float fRate, float XCustom, float YCustom)
    {
        float u = 2f * XCustom * fRate;
        if (fRate < 0.5f) return u * u * ((c2 + 1f) * u - c2) / 2f + YCustom;
        float v = u - 2f;
        return (v * v * ((c2 + 1f) * v + c2) + 2f) / 2f + YCustom;
    }

    // ---- elastic: exactly 0 and 1 at the ends, whatever Y ----

    public static float CalEaseInElastic(float fRate, float XCustom, float YCustom)
    {
        if (fRate == 0f) return 0f;
        if (fRate == 1f) return 1f;
        float x = XCustom * fRate;
        return YCustom - MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((10f * x - 10.75f) * c4);
    }

    public static float CalEaseOutElastic(float fRate, float XCustom, float YCustom)
    {
        if (fRate == 0f) return 0f;
        if (fRate == 1f) return 1f;
        float x = XCustom * fRate;
        return MathF.Pow(2f, -10f * x) * MathF.Sin((10f * x - 0.75f) * c4) + YCustom + 1f;
    }

    public static float CalEaseInOutElastic(float fRate, float XCustom, float YCustom)
    {
        if (fRate == 0f) return 0f;
        if (fRate == 1f) return 1f;
        float v = 20f * XCustom * fRate;
        float s = MathF.Sin((v - 11.125f) * c5);
        return fRate < 0.5f
            ? YCustom - MathF.Pow(2f, v - 10f) * s / 2f
            : MathF.Pow(2f, 10f - v) * s / 2f + YCustom + 1f;
    }

    // ---- bounce ----

    public static float CalEaseInBounce(float fRate, float XCustom, float YCustom) =>
        YCustom + 1f - Bounce(1f - XCustom * fRate);

    /// <summary>Four falling parabolas; here X scales only their coefficient.</summary>
    public static float CalEaseOutBounce(float fRate, float XCustom, float YCustom)
    {
        float k = n1 * XCustom;
        float t = fRate;
        if (t < 1f / d1) return k * t * t + YCustom;
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return k * t * t + 0.75f + YCustom;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return k * t * t + 0.9375f + YCustom;
        }
        t -= 2.625f / d1;
        return k * t * t + 0.984375f + YCustom;
    }

    public static float CalEaseInOutBounce(float fRate, float XCustom, float YCustom)
    {
        float u = 2f * XCustom * fRate;
        return fRate < 0.5f
            ? (1f - Bounce(1f - u)) / 2f + YCustom
            : (1f + Bounce(u - 1f)) / 2f + YCustom;
    }

    private static float Bounce(float s) => CalEaseOutBounce(s, 1f, 0f);
}
