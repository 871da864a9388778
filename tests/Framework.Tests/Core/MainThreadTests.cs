using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

// The test thread is the frame thread here: it drives the frames and must not hop threads by awaiting.
#pragma warning disable xUnit1031

public class MainThreadTests
{
    private static async Task<int> ThreadAfter(WaitForMainThread wait)
    {
        await wait;
        return Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void AwaitingOnTheMainThreadContinuesInsideTheAwait()
    {
        TestEngine.Start();
        var task = ThreadAfter(VScheduler.Instance.WaitMainThread());
        Assert.True(task.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, task.Result);
    }

    [Fact]
    public void AwaitingOnAWorkerContinuesOnTheMainThreadAtTheNextFrame()
    {
        var host = TestEngine.Start();
        var scheduler = VScheduler.Instance; // created on the main thread, as workers require
        int main = Environment.CurrentManagedThreadId;
        var task = Task.Run(async () =>
        {
            Assert.NotEqual(main, Environment.CurrentManagedThreadId);
            return await ThreadAfter(scheduler.WaitMainThread());
        });
        SpinWait.SpinUntil(() => Engine.MainThread.Pending > 0, TimeSpan.FromSeconds(5));
        Assert.False(task.IsCompleted);
        host.Step();
        Assert.True(task.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(main, task.Result);
    }

    [Fact]
    public void RunOnMainSchedulerFromAWorkerIsPostedToTheFrame()
    {
        var host = TestEngine.Start();
        int ranOn = 0;
        var worker = new Thread(() => VScheduler.RunOnMainScheduler(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        Assert.Equal(0, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    private static void OnWorker(Action work)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void SchedulingAndRaisingFromAWorkerRunOnTheMainThreadAtTheNextFrame()
    {
        var host = TestEngine.Start();
        var scheduler = VScheduler.Instance;
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        void Record(string what) => seen.Add($"{what}@{(Environment.CurrentManagedThreadId == main ? "main" : "worker")}");
        Action<int> handler = n => Record($"raise{n}");
        Action perFrame = () => Record("frame");
        VEventHandler.RegisterEvent("WorkerRaise", handler);

        OnWorker(() =>
        {
            scheduler.Schedule(0.05f, () => Record("timer"));
            scheduler.AddUpdatable(perFrame);
            VEventHandler.ExecuteEvent("WorkerRaise", 7);
            VEventHandler.RegisterEvent<int>("WorkerRaise", n => Record($"late{n}"));
        });
        Assert.Empty(seen);
        Assert.Single(VEventHandler.GetDelegate("WorkerRaise")!.GetInvocationList());

        host.Step(0.1f);
        OnWorker(() => scheduler.CancelUpdatable(perFrame));
        host.Step(0.1f);
        host.Step(0.1f);
        VEventHandler.ExecuteEvent("WorkerRaise", 8);

        Assert.All(seen, s => Assert.EndsWith("@main", s));
        Assert.Contains("raise7@main", seen);
        Assert.Contains("timer@main", seen);
        Assert.Equal(new[] { "raise8@main", "late8@main" }, seen.Skip(seen.Count - 2));
        Assert.InRange(seen.Count(s => s.StartsWith("frame", StringComparison.Ordinal)), 1, 2);
    }

    [Fact]
    public void AWorkerCannotMakeTheSchedulerButGetsAClearError()
    {
        TestEngine.Start();
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { _ = VScheduler.Instance; }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();
        var error = Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("main thread", error.Message);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void AwaitingADelayContinuesAfterThatMuchScaledTime(float timeScale, bool continues)
    {
        var host = TestEngine.Start();
        Time.TimeScale = timeScale;
        var task = ThreadAfter(VScheduler.Instance.Wait(0.5f));
        host.Step(0.4f);
        Assert.False(task.IsCompleted);
        host.Step(0.2f);
        Assert.Equal(continues, task.IsCompleted);
    }

    [Fact]
    public void AnAwaiterReportsCompletedOnlyOnceItsContinuationStarted()
    {
        var host = TestEngine.Start();
        var awaiter = VScheduler.Instance.Wait(0.1f).GetAwaiter();
        bool completedInside = false;
        awaiter.OnCompleted(() => completedInside = awaiter.IsCompleted);
        Assert.False(awaiter.IsCompleted);
        host.Step(0.2f);
        Assert.True(completedInside);
    }
}
