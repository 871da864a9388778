using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

/// <summary>Runs a callback in its each-frame step.</summary>
public sealed class EachFrame : Component
{
    public Action? Work;
    public override void OnUpdate() => Work?.Invoke();
}

public class SchedulerTests
{
    [Theory]
    [InlineData(1f, 0.4f, 3)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0f, 0f, 1)]     // due at the first step even when no time passes
    [InlineData(-1f, 0.1f, 1)]
    public void AOneShotFiresInTheFirstStepThatReachesItsDelay(float delay, float dt, int expectedStep)
    {
        var host = TestEngine.Start();
        int firedAt = 0, step = 0;
        VScheduler.Instance.Schedule(delay, () => firedAt = step);
        for (step = 1; step <= expectedStep + 2; step++) host.Step(dt);
        Assert.Equal(expectedStep, firedAt);
    }

    [Fact]
    public void ARepeatCatchesUpEveryWholePeriodOfOneLongStepAndKeepsTheRemainder()
    {
        var host = TestEngine.Start();
        int calls = 0;
        var e = VScheduler.Instance.Repeat(0.5f, () => calls++)!;
        host.Step(1.6f);
        Assert.Equal(3, calls);
        Assert.Equal(0.1f, e.CurrentTime, 4);
    }

    [Fact]
    public void ARepeatWithoutPeriodWarnsCallsOnceAtOnceAndReturnsNone()
    {
        TestEngine.Start();
        using var capture = Log.CaptureLines();
        int got = 0;
        var e = VScheduler.Instance.Repeat(0f, v => got += v, 4);
        Assert.Null(e);
        Assert.Equal(4, got);
        Assert.Contains(capture.Lines, l => l.Contains(" WARN [Warning] Repeat Delay is Zero. Function Call Just Once."));
    }

    [Fact]
    public void EventsDueInOneStepRunNewestFirst()
    {
        var host = TestEngine.Start();
        var log = new List<string>();
        var s = VScheduler.Instance;
        s.Schedule(0.3f, log.Add, "a");
        s.Schedule(0.1f, log.Add, "b");
        s.Schedule(0.2f, (x, y) => log.Add(x + y), "c", "!");
        host.Step(0.5f);
        Assert.Equal(new[] { "c!", "b", "a" }, log);
    }

    [Fact]
    public void AZeroDelayFromOutsideTheStepRunsThisFrameButFromInsideItTheNextFrame()
    {
        var host = TestEngine.Start();
        var s = VScheduler.Instance;
        host.Step(); // the scheduler has started and steps from now on
        var log = new List<string>();

        // Before the scheduler's step: an input hook of the frame.
        Action hook = () => s.Schedule(0f, () => log.Add($"hook@{Time.FrameCount}"));
        Engine.AddHook(FramePhase.Input, hook);
        // Inside the step: a callback of the scheduler.
        s.Schedule(0f, () => s.Schedule(0f, () => log.Add($"inner@{Time.FrameCount}")));
        // After the step: a component updated after the scheduler.
        new Node("late").AddComponent<EachFrame>().Work = () =>
        {
            if (Time.FrameCount == 3) s.Schedule(0f, () => log.Add($"late@{Time.FrameCount}"));
        };

        host.Step();
        Engine.RemoveHook(FramePhase.Input, hook);
        host.Step();
        host.Step();

        Assert.Equal(new[] { "hook@2", "inner@3", "late@4" }, log);
    }

    [Fact]
    public void PauseAndResumeInOneFrameKeepTheEventRunningWithItsTime()
    {
        var host = TestEngine.Start();
        var s = VScheduler.Instance;
        int calls = 0;
        var e = s.Schedule(1f, () => calls++);
        host.Step(0.6f);
        e.Pause();
        e.Resume();
        host.Step(0.6f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("stop", 3)]   // restarts from zero: 0.4 + 1.0
    [InlineData("pause", 1)]  // continues from 0.4: one more 0.6 step
    public void PlayAfterStopRestartsButAfterPauseContinues(string how, int stepsToFire)
    {
        var host = TestEngine.Start();
        int calls = 0;
        var e = VScheduler.Instance.Schedule(1f, () => calls++);
        host.Step(0.4f);
        if (how == "stop") e.Stop(); else e.Pause();
        host.Step(0.4f);
        e.Play();
        for (int i = 1; i < stepsToFire; i++) host.Step(0.4f);
        Assert.Equal(0, calls);
        host.Step(0.6f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ACancelledEventStopsAdvancingButStillReportsPlayingUntilPausedAndPlayed()
    {
        var host = TestEngine.Start();
        int calls = 0;
        VScheduledEvent? handle = VScheduler.Instance.Schedule(1f, () => calls++);
        var e = handle;
        host.Step(0.5f);
        VScheduler.Cancel(ref handle);
        Assert.Null(handle);
        host.Step(2f);
        Assert.Equal(0, calls);
        Assert.True(e.IsPlay);
        Assert.Equal(0.5f, e.CurrentTime, 4);

        e.Pause();
        e.Play();
        host.Step(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PlaySpeedAndPlatformTimeScaleChangeTheEventsClock()
    {
        var host = TestEngine.Start();
        var log = new List<string>();
        var s = VScheduler.Instance;
        s.Schedule(1f, log.Add, "fast").SetPlaySpeed(2f);
        s.Schedule(0.1f, log.Add, "scaled");
        host.Step(0.5f);
        Assert.Equal(new[] { "scaled", "fast" }, log);

        Time.TimeScale = 0f;
        s.Schedule(0.1f, log.Add, "frozen");
        s.Schedule(0f, log.Add, "zero");
        host.StepFrames(10, 0.5f);
        Assert.Equal(new[] { "scaled", "fast", "zero" }, log);
    }

    [Fact]
    public void ACallbackThatPlaysItsOwnOneShotAgainRestartsItFromZero()
    {
        var host = TestEngine.Start();
        int calls = 0;
        VScheduledEvent? e = null;
        e = VScheduler.Instance.Schedule(0.5f, () => { if (++calls < 3) e!.Play(); });
        host.StepFrames(6, 0.25f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void UpdatablesAreCalledOncePerCopyAndOneCancelRemovesOneCopy()
    {
        var host = TestEngine.Start();
        int calls = 0;
        Action f = () => calls++;
        var s = VScheduler.Instance;
        s.AddUpdatable(f);
        s.AddUpdatable(f);
        host.Step();
        s.CancelUpdatable(f);
        host.Step();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void AThrowingCallbackEndsThatStepOnlyAndIsLoggedByThePlatform()
    {
        var host = TestEngine.Start();
        using var capture = Log.CaptureLines();
        var log = new List<string>();
        var s = VScheduler.Instance;
        s.Schedule(0f, log.Add, "older");
        s.Schedule(0f, () => throw new InvalidOperationException("boom"));
        host.Step();
        Assert.Empty(log);
        Assert.Contains(capture.Errors, l => l.Contains("boom"));
        host.Step();
        Assert.Equal(new[] { "older" }, log);
    }

    [Fact]
    public void TheSchedulerRunsOnceAFrameEvenWithNoSceneLoaded()
    {
        var host = TestEngine.Start(withScene: false);
        int calls = 0;
        VScheduler.Instance.AddUpdatable(() => calls++);
        host.StepFrames(3);
        Assert.Equal(3, calls);
        Assert.Same(VScheduler.Instance, Engine.Find<VScheduler>());
        Assert.True(VScheduler.Instance.Node.Scene!.IsPersistent);
    }

    [Fact]
    public void TheSchedulerSurvivesPlatformSceneLoads()
    {
        var host = TestEngine.Start();
        Engine.RegisterScene("Other", _ => { });
        var s = VScheduler.Instance;
        int calls = 0;
        s.Schedule(0.5f, () => calls++);
        Engine.LoadScene("Other");
        host.Step(0.6f);
        Assert.Same(s, VScheduler.Instance);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnEventTimerCountsItsFullDurationAgainAfterBeingReEnabled()
    {
        var host = TestEngine.Start();
        var node = new Node("timer");
        int raised = 0;
        VEventHandler.RegisterEvent(node, "OnEventTimerEnd", () => raised++);
        var timer = node.AddComponent<VEventTimer>();
        timer.Duration = 1f;
        timer.Play(); // pick up the duration set after creation

        host.Step(0.8f);
        node.SetActive(false);
        Assert.False(timer.IsPlay);
        host.Step(5f);
        node.SetActive(true);
        host.Step(0.8f);
        Assert.Equal(0, raised);
        host.Step(0.3f);
        Assert.Equal(1, raised);
        host.Step(5f);
        Assert.Equal(1, raised);
    }
}
