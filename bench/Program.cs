using BenchmarkDotNet.Running;

namespace Tollmere.Bench;

public static class Program
{
    // Every suite in this assembly is reachable by --filter, e.g. --filter '*EventBus*'; "bare N" runs the bare
    // Raylib program for N frames instead.
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare") return BareRaylib.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
