using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace LoadTest;

/// <summary>
/// Watches a service's thread pool while a load runs, every 100 ms: the pool's worker threads as the process's thread
/// names in /proc show them (the runtime names them ".NET TP Worker" on Linux), and, when the service's inspection is
/// given (<c>/admin/runtime</c> with its token), the workers running work at that moment. A service that blocks its
/// request threads keeps many of them busy waiting and makes the pool add workers; one that awaits keeps a few.
/// </summary>
public sealed class ThreadSampler : IAsyncDisposable
{
    private const string WorkerName = ".NET TP Worker";

    private readonly int _pid;
    private readonly HttpClient? _admin;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<(int Workers, int All)> _samples = [];
    private readonly List<int> _busy = [];

    /// <param name="pid">The service's process.</param>
    /// <param name="url">The service's address, for its inspection; null to count from /proc only.</param>
    /// <param name="adminToken">The service's <c>Admin:Token</c>.</param>
    public ThreadSampler(int pid, string? url = null, string? adminToken = null)
    {
        _pid = pid;
        if (url != null && adminToken != null)
        {
            _admin = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
            _admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
        }
        _loop = Task.Run(LoopAsync);
    }

    private async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                if (OperatingSystem.IsLinux() && Sample() is { } s)
                    lock (_samples) _samples.Add(s);
                if (_admin != null && await BusyAsync() is { } busy)
                    lock (_samples) _busy.Add(busy);
            }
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

    private async Task<int?> BusyAsync()
    {
        try
        {
            var reply = JsonNode.Parse(await _admin!.GetStringAsync("/admin/runtime", _stop.Token));
            return (int?)reply?["threadPoolBusy"];
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null; // an answer that did not come in time is no sample
        }
    }

    /// <summary>"pool workers max=N mean=M, busy max=B mean=C, threads max=T (S samples)" over the samples so far.</summary>
    public string Summary()
    {
        lock (_samples)
        {
            var workers = _samples.Count == 0 ? "pool workers: not counted"
                : string.Create(CultureInfo.InvariantCulture,
                    $"pool workers max={_samples.Max(s => s.Workers)} mean={_samples.Average(s => s.Workers):F1}, threads max={_samples.Max(s => s.All)} ({_samples.Count} samples)");
            var busy = _busy.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $", busy workers max={_busy.Max()} mean={_busy.Average():F1} p50={Percentile(_busy, 0.5)} ({_busy.Count} samples)");
            return workers + busy;
        }
    }

    private static int Percentile(List<int> values, double q)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
        _admin?.Dispose();
    }
}
