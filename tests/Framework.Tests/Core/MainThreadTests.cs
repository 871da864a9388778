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
