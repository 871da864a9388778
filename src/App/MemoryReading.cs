using System.Diagnostics;
using System.Globalization;

namespace Tollmere.App;

/// <summary>The process's memory as the benchmarks print it: resident (now and at its peak) and the managed heap, in MB.</summary>
public readonly record struct MemoryReading(double ResidentMb, double PeakResidentMb, double HeapMb)
{
    /// <summary>Reads the memory now; with <paramref name="collect"/> the heap counts only what is still live after a full collection.</summary>
    public static MemoryReading Now(bool collect = false)
    {
        long heap = GC.GetTotalMemory(collect);
        using var self = Process.GetCurrentProcess();
        return new MemoryReading(self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0, heap / 1048576.0);
    }

    public static string Mb(double v) => v.ToString("0", CultureInfo.InvariantCulture);
}
