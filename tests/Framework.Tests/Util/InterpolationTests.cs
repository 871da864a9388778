using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class InterpolationTests
{
    [Theory]
    [InlineData(0f, 10f, 1.5f, 15f)]
    [InlineData(0f, 10f, -0.5f, -5f)]
    [InlineData(4f, -4f, 0.25f, 2f)]
    public void LerpDoesNotClamp(float a, float b, float t, float expected) => Assert.Equal(expected, VUtil.Lerp(a, b, t), 5);

    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(0f, 10f, 15f, 1.5f)]
    [InlineData(10f, 0f, 7.5f, 0.25f)]
    public void InverseLerpIsZeroForAnEmptySpanAndUnclampedOtherwise(float a, float b, float v, float expected) =>
        Assert.Equal(expected, VUtil.InverseLerp(a, b, v), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.146446609)] // (1 - cos(π/4)) / 2
    public void SmoothLerp2RisesInAnSFromZeroToOne(float t, double expected) => Assert.Equal(expected, VUtil.SmoothLerp2(t), 5);

    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(0.01f, 0.783326910)]    // sin(0.9)
    [InlineData(0.0174533f, 1.0)]       // sin(π/2)
    [InlineData(0.05f, 0.0)]            // sin(4.5) is negative
    public void SmoothLerpIsTheClampedSineOfNinetyTimesT(float t, double expected) => Assert.Equal(expected, VUtil.SmoothLerp(t), 5);

    [Theory]
    [InlineData(0f, 90f, 10f, 1f, 90f)]        // the whole step would pass the target
    [InlineData(0f, 90f, 0.5f, 1f, 67.5f)]     // half of the 135-degree lead
    [InlineData(0f, -90f, 0.5f, 1f, -67.5f)]
    [InlineData(350f, 10f, 0.1f, 1f, 356.5f)]  // across 0: +20 with the lead is 65
    [InlineData(10f, 350f, 10f, 1f, -10f)]     // lands on the target next to the current angle
    [InlineData(30f, 390f, 1f, 1f, 30f)]       // already there
    [InlineData(0f, 90f, -3f, 1f, 0f)]         // a negative step is clamped to none
    public void LerpAngleTurnsTowardTheTargetWithoutPassingIt(float current, float target, float speed, float dt, float expected) =>
        Assert.Equal(expected, VUtil.LerpAngle(current, target, speed, dt), 4);

    [Fact]
    public void LerpHelperAdvancesOverOneUnitOfTime()
    {
        var lerp = new LerpHelper();
        Assert.Equal(0f, lerp.Value);
        lerp.Value = 7f;
        lerp.SetTarget(0f, 10f);
        Assert.Equal(7f, lerp.Value);
        Assert.Equal(2.5f, lerp.Lerp(0.25f), 5);
        Assert.Equal(10f, lerp.Lerp(1f), 5);
        Assert.Equal(10f, lerp.Lerp(1f), 5);
        lerp.SetTarget(10f, 0f);
        Assert.Equal(10f, lerp.Lerp(-1f), 5); // time never runs back before the start
    }

    [Fact]
    public void TimerTicksOnlyWhenTheIntervalIsExceeded()
    {
        var timer = new TimerHelper(1f);
        Assert.False(timer.Update(0.5f));
        Assert.False(timer.Update(0.5f)); // exactly one interval is not more than one
        Assert.True(timer.Update(0.1f));
        Assert.Equal(0.1f, timer.ElapsedTime, 4);

        var fresh = new TimerHelper(1f);
        Assert.True(fresh.Update(3.5f)); // one tick, however many intervals passed
        Assert.Equal(0.5f, fresh.ElapsedTime, 4);
        Assert.False(fresh.Update(0.25f));
    }

    [Fact]
    public void TimerWithoutIntervalTicksOnEveryUpdateThatAddsTime()
    {
        var timer = new TimerHelper(0f);
        Assert.True(timer.Update(0.1f));
        Assert.True(timer.Update(0.1f));
        Assert.False(timer.Update(0f));
        Assert.False(float.IsNaN(timer.ElapsedTime));
    }
}
