using BenchmarkDotNet.Attributes;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell;

namespace Tollmere.Bench;

/// <summary>Raising events at once (must not allocate) and through the scheduler.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private readonly object _target = new();
    private VScheduler _scheduler = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Bench");
        _scheduler = VScheduler.Instance;
        VEventHandler.RegisterEvent<int>("OnOne", v => _sum += v);
        for (int i = 0; i < 10; i++) VEventHandler.RegisterEvent<int>("OnTen", v => _sum += v);
        VEventHandler.RegisterEvent<int>(_target, "OnDelayed", v => _sum += v);
    }

    [Benchmark(Baseline = true)]
    public void RaiseOneHandler() => VEventHandler.ExecuteEvent("OnOne", 1);

    [Benchmark]
    public void RaiseTenHandlers() => VEventHandler.ExecuteEvent("OnTen", 1);

    [Benchmark]
    public void RaisePerObjectOneHandler() => VEventHandler.ExecuteEvent(_target, "OnDelayed", 1);

    /// <summary>A delayed per-object raise and the scheduler step that delivers it.</summary>
    [Benchmark]
    public void DelayedRaise()
    {
        VEventHandler.ExecuteDelayedEvent(_target, "OnDelayed", 1);
        _scheduler.Advance(0f);
    }
}
