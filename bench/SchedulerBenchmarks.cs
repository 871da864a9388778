using BenchmarkDotNet.Attributes;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell;

namespace Tollmere.Bench;

/// <summary>One scheduler step over many active events; with nothing to remove it must not allocate.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private VScheduler _scheduler = null!;
    private int _calls;

    [Params(1000)]
    public int Events { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Bench");
        _scheduler = VScheduler.Instance;
        // Periods so long that no event comes due: the step only advances them.
        for (int i = 0; i < Events; i++) _scheduler.Repeat(1e9f, () => _calls++);
    }

    [Benchmark]
    public void StepActiveEvents() => _scheduler.Advance(1f / 60f);
}

/// <summary>The same step when every event comes due once per step (callbacks included).</summary>
[MemoryDiagnoser]
public class SchedulerDueBenchmarks
{
    private VScheduler _scheduler = null!;
    private int _calls;

    [Params(1000)]
    public int Events { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Bench");
        _scheduler = VScheduler.Instance;
        for (int i = 0; i < Events; i++) _scheduler.Repeat(1f / 60f, () => _calls++);
    }

    [Benchmark]
    public void StepDueEvents() => _scheduler.Advance(1f / 60f);
}
