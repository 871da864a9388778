using System.Diagnostics;
using Tollmere.Platform.Hosting;

namespace Framework.Tests.Web;

/// <summary>Drives frames while real network work finishes; the deadline only keeps a broken run from hanging.</summary>
internal static class Frames
{
    public static T RunUntilDone<T>(this HeadlessHost host, Task<T> task)
    {
        var deadline = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The task did not finish.");
            host.Step();
            Thread.Sleep(1);
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The managed id of the thread the task finishes on. A synchronous continuation, because an await would either
    /// hop back to the frame thread by itself or, configured not to, be queued to the pool from the frame thread.
    /// </summary>
    public static Task<int> FinishingThread(this Task task) =>
        task.ContinueWith(_ => Environment.CurrentManagedThreadId, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
