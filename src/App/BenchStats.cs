using System.Globalization;

namespace Tollmere.App;

/// <summary>Frame times and allocations of a --bench-frames run, summarised as median and 99th percentile.</summary>
public sealed class BenchStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _engineMs = new();
    private readonly List<long> _bytes = new();
    private readonly List<double> _vertices = new();

    public int Count => _frameMs.Count;

    public void Add(double frameMs, double engineMs, long allocatedBytes, int vertices = -1)
    {
        if (vertices >= 0) _vertices.Add(vertices);
        _frameMs.Add(frameMs);
        _engineMs.Add(engineMs);
        _bytes.Add(allocatedBytes);
    }

    /// <summary>Frames left out at the start: the first frames load content and compile code.</summary>
    public static int WarmUp(int frames) => Math.Min(30, frames / 10);

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        // Nearest rank: the smallest value with at least p of the samples at or below it.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report(string mode)
    {
        int skip = WarmUp(Count);
        var frames = _frameMs.Skip(skip).ToList();
        var engine = _engineMs.Skip(skip).ToList();
        var bytes = _bytes.Skip(skip).Select(b => (double)b).ToList();
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        string B(double v) => v.ToString("0", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"bench: {mode}, {frames.Count} frames measured after {skip} warm-up frames",
            $"bench: frame time   median {F(Percentile(frames, 50))} ms   p99 {F(Percentile(frames, 99))} ms   max {F(frames.DefaultIfEmpty().Max())} ms",
            $"bench: engine step  median {F(Percentile(engine, 50))} ms   p99 {F(Percentile(engine, 99))} ms",
            $"bench: allocated    median {B(Percentile(bytes, 50))} B/frame   p99 {B(Percentile(bytes, 99))} B/frame   mean {B(bytes.DefaultIfEmpty().Average())} B/frame",
        };
        if (_vertices.Count > 0)
            lines.Add($"bench: drawn        median {B(Percentile(_vertices.Skip(skip).ToList(), 50))} triangle vertices/frame");
        return string.Join(Environment.NewLine, lines);
    }
}
