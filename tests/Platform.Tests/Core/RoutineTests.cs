using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Core;

public sealed class Runner : Component { }

public class RoutineTests
{
    private static Runner NewRunner(out HeadlessHost host)
    {
        host = new HeadlessHost();
        Engine.CreateScene("Test");
        return new Node("r").AddComponent<Runner>();
    }

    private static IEnumerator Record(List<string> log, params object?[] waits)
    {
        log.Add("start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"after@{Time.FrameCount}");
        }
    }

    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceAndResumesNextFrame()
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        r.StartRoutine(Record(log, null, null));
        Assert.Equal(new[] { "start" }, log);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "start", "after@1", "after@2" }, log);
    }

    [Theory]
    [InlineData(1.0f, 0.1f, 10)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(0.5f, 0.25f, 2)]
    public void ScaledWaitResumesOnTheFrameItsTimeIsReached(float seconds, float dt, int frame)
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        r.StartRoutine(Record(log, new WaitForSeconds(seconds)));
        host.StepFrames(frame + 1, dt);
        Assert.Equal(new[] { "start", $"after@{frame}" }, log);
    }

    [Fact]
    public void ScaledWaitHoldsAtTimeScaleZeroButRealtimeWaitDoesNot()
    {
        var r = NewRunner(out var host);
        var scaled = new List<string>();
        var real = new List<string>();
        r.StartRoutine(Record(scaled, new WaitForSeconds(0.5f)));
        r.StartRoutine(Record(real, new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        host.StepFrames(60);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void NestedRoutinesAndPredicatesResumeTheirCaller()
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer-after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            var child = r.StartRoutine(Inner());
            yield return child;
            log.Add("child-done");
        }
        r.StartRoutine(Outer());
        host.StepFrames(3);
        Assert.Equal(new[] { "inner", "inner-done", "outer-after-inner" }, log);
        flag = true;
        host.StepFrames(3);
        Assert.Equal(new[] { "inner", "inner-done", "outer-after-inner", "flag", "inner", "inner-done", "child-done" }, log);
    }

    [Fact]
    public void DeactivatingTheNodeStopsItsRoutinesAndAnExceptionIsLogged()
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        var routine = r.StartRoutine(Record(log, null, null, null));
        host.Step();
        r.Node.SetActive(false);
        Assert.True(routine.IsDone);
        r.Node.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(new[] { "start", "after@1" }, log);

        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        using var cap = Log.CaptureLines();
        var b = r.StartRoutine(Boom());
        host.Step();
        Assert.True(b.IsDone);
        Assert.Contains(cap.Errors, l => l.Contains("boom"));
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        var r = NewRunner(out var host);
        var log = new List<string>();
        host.Step();
        r.StartRoutine(Record(log, WaitForEndOfFrame.Instance));
        Assert.Single(log);
        host.Step();
        Assert.Equal(new[] { "start", "after@2" }, log);
    }
}
