using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class EasingTests
{
    private const double Tolerance = 2e-5;
    private static readonly float[] Rates = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    private static void Near(double expected, float actual, string what)
    {
        if (double.IsNaN(expected)) Assert.True(float.IsNaN(actual), $"{what}: expected NaN, got {actual}");
        else Assert.True(Math.Abs(expected - actual) <= Tolerance, $"{what}: expected {expected}, got {actual}");
    }

    // Expected values computed apart from the code, in double precision, from the published equations with the two
    // tuning parameters applied: neutral (X 1, Y 0) and X 0.8, Y 0.1.
    [Theory]
    [InlineData(eEaseCurveType.EaseInSine, 1f, 0f, 0.0, 0.076120467, 0.292893219, 0.617316568, 1.0)]
    [InlineData(eEaseCurveType.EaseOutSine, 1f, 0f, 0.0, 0.382683432, 0.707106781, 0.923879533, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutSine, 1f, 0f, 0.0, 0.146446609, 0.5, 0.853553391, 1.0)]
    [InlineData(eEaseCurveType.EaseInQuad, 1f, 0f, 0.0, 0.0625, 0.25, 0.5625, 1.0)]
    [InlineData(eEaseCurveType.EaseOutQuad, 1f, 0f, 0.0, 0.4375, 0.75, 0.9375, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutQuad, 1f, 0f, 0.0, 0.125, 0.5, 0.875, 1.0)]
    [InlineData(eEaseCurveType.EaseInCubic, 1f, 0f, 0.0, 0.015625, 0.125, 0.421875, 1.0)]
    [InlineData(eEaseCurveType.EaseOutCubic, 1f, 0f, 0.0, 0.578125, 0.875, 0.984375, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutCubic, 1f, 0f, 0.0, 0.0625, 0.5, 0.9375, 1.0)]
    [InlineData(eEaseCurveType.EaseInQuart, 1f, 0f, 0.0, 0.00390625, 0.0625, 0.31640625, 1.0)]
    [InlineData(eEaseCurveType.EaseOutQuart, 1f, 0f, 0.0, 0.68359375, 0.9375, 0.99609375, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutQuart, 1f, 0f, 0.0, 0.03125, 0.5, 0.96875, 1.0)]
    [InlineData(eEaseCurveType.EaseInQuint, 1f, 0f, 0.0, 0.000976562, 0.03125, 0.237304688, 1.0)]
    [InlineData(eEaseCurveType.EaseOutQuint, 1f, 0f, 0.0, 0.762695312, 0.96875, 0.999023438, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutQuint, 1f, 0f, 0.0, 0.015625, 0.5, 0.984375, 1.0)]
    [InlineData(eEaseCurveType.EaseInExpo, 1f, 0f, 0.0, 0.005524272, 0.03125, 0.176776695, 1.0)]
    [InlineData(eEaseCurveType.EaseOutExpo, 1f, 0f, 0.0, 0.823223305, 0.96875, 0.994475728, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutExpo, 1f, 0f, 0.0, 0.015625, 0.5, 0.984375, 1.0)]
    [InlineData(eEaseCurveType.EaseInCirc, 1f, 0f, 0.0, 0.031754163, 0.133974596, 0.338562172, 1.0)]
    [InlineData(eEaseCurveType.EaseOutCirc, 1f, 0f, 0.0, 0.661437828, 0.866025404, 0.968245837, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutCirc, 1f, 0f, 0.0, 0.066987298, 0.5, 0.933012702, 1.0)]
    [InlineData(eEaseCurveType.EaseInBack, 1f, 0f, 0.0, -0.064136563, -0.0876975, 0.182590312, 1.0)]
    [InlineData(eEaseCurveType.EaseOutBack, 1f, 0f, 0.0, 0.817409688, 1.0876975, 1.064136563, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutBack, 1f, 0f, 0.0, -0.099681844, 0.5, 1.099681844, 1.0)]
    [InlineData(eEaseCurveType.EaseInElastic, 1f, 0f, 0.0, -0.005524272, -0.015625, 0.088388348, 1.0)]
    [InlineData(eEaseCurveType.EaseOutElastic, 1f, 0f, 0.0, 0.911611652, 1.015625, 1.005524272, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutElastic, 1f, 0f, 0.0, 0.011969444, 0.5, 0.988030556, 1.0)]
    [InlineData(eEaseCurveType.EaseInBounce, 1f, 0f, 0.0, 0.02734375, 0.234375, 0.52734375, 1.0)]
    [InlineData(eEaseCurveType.EaseOutBounce, 1f, 0f, 0.0, 0.47265625, 0.765625, 0.97265625, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutBounce, 1f, 0f, 0.0, 0.1171875, 0.5, 0.8828125, 1.0)]
    [InlineData(eEaseCurveType.EaseInSine, 0.8f, 0.1f, 0.1, 0.148943484, 0.290983006, 0.512214748, 0.790983006)]
    [InlineData(eEaseCurveType.EaseOutSine, 0.8f, 0.1f, 0.1, 0.409016994, 0.687785252, 0.909016994, 1.051056516)]
    [InlineData(eEaseCurveType.EaseInOutSine, 0.8f, 0.1f, 0.1, 0.195491503, 0.445491503, 0.754508497, 1.004508497)]
    [InlineData(eEaseCurveType.EaseInQuad, 0.8f, 0.1f, 0.1, 0.15, 0.3, 0.55, 0.9)]
    [InlineData(eEaseCurveType.EaseOutQuad, 0.8f, 0.1f, 0.1, 0.46, 0.74, 0.94, 1.06)]
    [InlineData(eEaseCurveType.EaseInOutQuad, 0.8f, 0.1f, 0.1, 0.2, 0.38, 0.78, 1.02)]
    [InlineData(eEaseCurveType.EaseInCubic, 0.8f, 0.1f, 0.1, 0.1125, 0.2, 0.4375, 0.9)]
    [InlineData(eEaseCurveType.EaseOutCubic, 0.8f, 0.1f, 0.1, 0.588, 0.884, 1.036, 1.092)]
    [InlineData(eEaseCurveType.EaseInOutCubic, 0.8f, 0.1f, 0.1, 0.15, 0.236, 0.844, 1.068)]
    [InlineData(eEaseCurveType.EaseInQuart, 0.8f, 0.1f, 0.1, 0.103125, 0.15, 0.353125, 0.9)]
    [InlineData(eEaseCurveType.EaseOutQuart, 0.8f, 0.1f, 0.1, 0.6904, 0.9704, 1.0744, 1.0984)]
    [InlineData(eEaseCurveType.EaseInOutQuart, 0.8f, 0.1f, 0.1, 0.125, 0.0632, 0.8952, 1.0872)]
    [InlineData(eEaseCurveType.EaseInQuint, 0.8f, 0.1f, 0.1, 0.10078125, 0.125, 0.28984375, 0.9)]
    [InlineData(eEaseCurveType.EaseOutQuint, 0.8f, 0.1f, 0.1, 0.77232, 1.02224, 1.08976, 1.09968)]
    [InlineData(eEaseCurveType.EaseInOutQuint, 0.8f, 0.1f, 0.1, 0.1125, -0.14416, 0.93616, 1.09488)]
    [InlineData(eEaseCurveType.EaseInExpo, 0.8f, 0.1f, 0.0, 0.10390625, 0.115625, 0.1625, 0.35)]
    [InlineData(eEaseCurveType.EaseOutExpo, 0.8f, 0.1f, 0.1, 0.85, 1.0375, 1.084375, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutExpo, 0.8f, 0.1f, 0.0, 0.1078125, -0.9, 0.975, 1.0)]
    [InlineData(eEaseCurveType.EaseInCirc, 0.8f, 0.1f, 0.1, 0.120204103, 0.183484861, 0.3, 0.5)]
    [InlineData(eEaseCurveType.EaseOutCirc, 0.8f, 0.1f, 0.1, 0.7, 0.9, 1.016515139, 1.079795897)]
    [InlineData(eEaseCurveType.EaseInOutCirc, 0.8f, 0.1f, 0.1, 0.141742431, double.NaN, 0.9, 1.058257569)]
    [InlineData(eEaseCurveType.EaseInBack, 0.8f, 0.1f, 0.1, 0.04869075, 0.029842, 0.24607225, 0.9)]
    [InlineData(eEaseCurveType.EaseOutBack, 0.8f, 0.1f, 0.1, 0.80580224, 1.12902752, 1.19935168, 1.14645056)]
    [InlineData(eEaseCurveType.EaseInOutBack, 0.8f, 0.1f, 0.1, 0.007444344, -0.137666968, 1.010074208, 1.192555656)]
    [InlineData(eEaseCurveType.EaseInElastic, 0.8f, 0.1f, 0.0, 0.098046875, 0.115625, 0.06875, 1.0)]
    [InlineData(eEaseCurveType.EaseOutElastic, 0.8f, 0.1f, 0.0, 1.225, 1.13125, 1.084375, 1.0)]
    [InlineData(eEaseCurveType.EaseInOutElastic, 0.8f, 0.1f, 0.0, 0.09609375, 2.979385242, 1.217461578, 1.0)]
    [InlineData(eEaseCurveType.EaseInBounce, 0.8f, 0.1f, 0.1, 0.16, 0.3275, 0.19, 0.7975)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.8f, 0.1f, 0.1, 0.478125, 0.8625, 1.065625, 1.096875)]
    [InlineData(eEaseCurveType.EaseInOutBounce, 0.8f, 0.1f, 0.1, 0.21375, 0.75125, 0.75125, 0.98625)]
    public void EveryCurveFollowsItsEquationAndClampsTheRate(eEaseCurveType curve, float x, float y,
        double at0, double at25, double at50, double at75, double at100)
    {
        var expected = new[] { at0, at25, at50, at75, at100 };
        for (int i = 0; i < Rates.Length; i++)
            Near(expected[i], VUtil.GetEaseCurveValue(curve, Rates[i], x, y), $"{curve} at {Rates[i]}");
        // Rates outside [0, 1] are clamped first.
        Near(at100, VUtil.GetEaseCurveValue(curve, 1.5f, x, y), $"{curve} at 1.5");
        Near(at0, VUtil.GetEaseCurveValue(curve, -0.2f, x, y), $"{curve} at -0.2");
        Near(1 - at50, VUtil.GetEaseCurveInverseValue(curve, 0.5f, x, y), $"{curve} inverse at 0.5");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void UnknownCurveTypesEaseInBySine(int type)
    {
        foreach (var rate in Rates)
            Assert.Equal(VUtil.GetEaseCurveValue(eEaseCurveType.EaseInSine, rate, 0.8f, 0.1f),
                VUtil.GetEaseCurveValue((eEaseCurveType)type, rate, 0.8f, 0.1f));
    }

    [Fact]
    public void ExponentialAndElasticEndsIgnoreTheOffset()
    {
        Assert.Equal(0f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseInExpo, 0f, 1f, 0.5f));
        Assert.Equal(1f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseOutExpo, 1f, 1f, 0.5f));
        Assert.Equal(0f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseInOutElastic, 0f, 1f, 0.5f));
        Assert.Equal(1f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseInElastic, 1f, 1f, 0.5f));
        // Other curves add the offset at their ends too.
        Assert.Equal(0.5f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuad, 0f, 1f, 0.5f));
    }

    [Fact]
    public void InverseOfEaseInSineAtTheStartIsOne() =>
        Assert.Equal(1f, VUtil.GetEaseCurveInverseValue(eEaseCurveType.EaseInSine, 0f, 1f, 0f));

    [Theory]
    [InlineData(2f, 4.0, 8.0, 16.0)]
    [InlineData(-1f, 1.0, -1.0, 1.0)]
    public void TheFormulasThemselvesDoNotClamp(float rate, double quad, double cubic, double quart)
    {
        Near(quad, VUtil.CalEaseInQuad(rate, 1f, 0f), "quad");
        Near(cubic, VUtil.CalEaseInCubic(rate, 1f, 0f), "cubic");
        // The fourth-power "in" curve is the one named CalEaseInOutQuart.
        Near(quart, VUtil.CalEaseInOutQuart(rate, 1f, 0f), "quart");
        Assert.Equal(rate > 1 ? 1f : 0f, VUtil.GetEaseCurveValue(eEaseCurveType.EaseInQuad, rate, 1f, 0f));
    }

    [Fact]
    public void BackAndElasticCurvesLeaveTheUnitRangeBetweenTheirEnds()
    {
        foreach (var curve in new[] { eEaseCurveType.EaseInBack, eEaseCurveType.EaseOutBack, eEaseCurveType.EaseInOutBack,
                     eEaseCurveType.EaseInElastic, eEaseCurveType.EaseOutElastic, eEaseCurveType.EaseInOutElastic })
        {
            bool outside = false;
            for (int i = 1; i < 100; i++)
            {
                float v = VUtil.GetEaseCurveValue(curve, i / 100f, 1f, 0f);
                outside |= v < 0f || v > 1f;
            }
            Assert.True(outside, curve.ToString());
        }
    }
}
