using BenchmarkDotNet.Running;

namespace Tollmere.Bench;

public static class Program
{
    // Every suite in this assembly is reachable by --filter, e.g. --filter '*EventBus*'.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
