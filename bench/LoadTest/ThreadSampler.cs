using System.Globalization;

namespace LoadTest;

/// <summary>
/// Counts the worker threads of a service process's thread pool while a load runs: every 100 ms it reads the names of
/// the process's threads from /proc (the runtime names its pool's workers ".NET TP Worker" on Linux). A service that
/// blocks its request threads makes the pool add workers; one that awaits keeps a few. Elsewhere it counts nothing.
/// </summary>
public sealed class ThreadSampler : IAsyncDisposable
{
    private const string WorkerName = ".NET TP Worker";

    private readonly int _pid;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<(int Workers, int All)> _samples = [];

    public ThreadSampler(int pid)
    {
        _pid = pid;
        _loop = OperatingSystem.IsLinux() ? Task.Run(LoopAsync) : Task.CompletedTask;
    }

    private async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
                if (Sample() is { } s)
                    lock (_samples) _samples.Add(s);
        }
        catch (OperationCanceledException) { }
    }

    private (int Workers, int All)? Sample()
    {
        try
        {
            var tasks = Directory.GetDirectories($"/proc/{_pid}/task");
            var workers = 0;
            foreach (var task in tasks)
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd() == WorkerName) workers++;
                }
                catch (IOException) { } // the thread ended meanwhile
            }
            return (workers, tasks.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the process has ended
        }
    }

    /// <summary>"pool workers max=N mean=M, threads max=T" over the samples so far.</summary>
    public string Summary()
    {
        lock (_samples)
        {
            if (_samples.Count == 0) return "pool workers: not sampled";
            return string.Create(CultureInfo.InvariantCulture,
                $"pool workers max={_samples.Max(s => s.Workers)} mean={_samples.Average(s => s.Workers):F1}, threads max={_samples.Max(s => s.All)} ({_samples.Count} samples)");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}
