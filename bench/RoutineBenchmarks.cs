using System.Collections;
using BenchmarkDotNet.Attributes;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;

namespace Tollmere.Bench;

/// <summary>A frame in which many stepped routines are resumed.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private sealed class Owner : Component
    {
    }

    private HeadlessHost _host = null!;

    [Params(10000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Engine.CreateScene("Bench");
        var owner = new Node("owner").AddComponent<Owner>();
        for (int i = 0; i < Routines; i++) owner.StartRoutine(EveryFrame());
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [Benchmark]
    public void ResumeInOneFrame() => _host.Step(1f / 60f);
}
