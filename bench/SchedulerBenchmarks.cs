using BenchmarkDotNet.Attributes;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell;

namespace Tollmere.Bench;

/// <summary>A scheduler with many repeating events of one period, stepped one frame at a time.</summary>
public abstract class SchedulerStepBenchmarks
{
    private VScheduler _scheduler = null!;
    private int _calls;

    [Params(1000)]
    public int Events { get; set; }

    /// <summary>How often each event comes due, in seconds.</summary>
    protected abstract float Period { get; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Bench");
        _scheduler = VScheduler.Instance;
        for (int i = 0; i < Events; i++) _scheduler.Repeat(Period, () => _calls++);
    }

    protected void Step() => _scheduler.Advance(1f / 60f);
}

/// <summary>One scheduler step over many active events; with nothing to remove it must not allocate.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks : SchedulerStepBenchmarks
{
    // Periods so long that no event comes due: the step only advances them.
    protected override float Period => 1e9f;

    [Benchmark]
    public void StepActiveEvents() => Step();
}

/// <summary>The same step when every event comes due once per step (callbacks included).</summary>
[MemoryDiagnoser]
public class SchedulerDueBenchmarks : SchedulerStepBenchmarks
{
    protected override float Period => 1f / 60f;

    [Benchmark]
    public void StepDueEvents() => Step();
}
