using System.Globalization;

namespace Tollmere.App;

/// <summary>
/// Frame times and allocations of a --bench-frames run. Only frames of the measured part (a running level, after its
/// first second) go into the medians and percentiles; everything before and between (splash, lobby, loads) is summed
/// on a line of its own, so a scene load never counts as a level frame.
/// </summary>
public sealed class BenchStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _engineMs = new();
    private readonly List<double> _bytes = new();
    private readonly List<double> _vertices = new();
    private readonly List<double> _drawCalls = new();
    private readonly List<double> _at = new();
    private int _outsideFrames;
    private double _outsideMs;
    private long _outsideBytes;
    private double _outsideWorstMs;

    /// <summary>Frames of the measured part added so far.</summary>
    public int Count => _frameMs.Count;

    public double Median => Percentile(_frameMs, 50);
    public double P99 => Percentile(_frameMs, 99);
    public double Max => _frameMs.DefaultIfEmpty().Max();

    /// <summary>Milliseconds from the start of the program to the first frame shown, when known.</summary>
    public double? FirstFrameMs { get; set; }

    /// <summary>Adds a frame of the measured part. Vertex and draw-call counts are left out when negative (headless).</summary>
    /// <param name="at">Seconds into the measured part, to say when the slowest frames came.</param>
    public void Add(double frameMs, double engineMs, long allocatedBytes, int vertices = -1, int drawCalls = -1, double at = 0)
    {
        _at.Add(at);
        _frameMs.Add(frameMs);
        _engineMs.Add(engineMs);
        _bytes.Add(allocatedBytes);
        if (vertices >= 0) _vertices.Add(vertices);
        if (drawCalls >= 0) _drawCalls.Add(drawCalls);
    }

    /// <summary>Adds a frame outside the measured part: only its time and bytes are summed.</summary>
    public void AddOutside(double frameMs, long allocatedBytes)
    {
        _outsideFrames++;
        _outsideMs += frameMs;
        _outsideBytes += allocatedBytes;
        _outsideWorstMs = Math.Max(_outsideWorstMs, frameMs);
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        // Nearest rank: the smallest value with at least p of the samples at or below it.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <param name="mode">"window" or "headless".</param>
    /// <param name="part">What was measured ("level").</param>
    public string Report(string mode, string part)
    {
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        string B(double v) => v.ToString("0", CultureInfo.InvariantCulture);
        double median = Percentile(_frameMs, 50);
        int slow = _frameMs.Count(ms => ms > 2 * median);
        var lines = new List<string>
        {
            $"bench: {mode}, {Count} {part} frames measured",
            $"bench: outside the {part} {_outsideFrames} frames in {(_outsideMs / 1000).ToString("0.00", CultureInfo.InvariantCulture)} s " +
            $"(longest {B(_outsideWorstMs)} ms), {(_outsideBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)} MB" +
            (FirstFrameMs is double first ? $"; first frame on screen {B(first)} ms after start" : ""),
            $"bench: frame time   median {F(median)} ms   p99 {F(Percentile(_frameMs, 99))} ms   max {F(_frameMs.DefaultIfEmpty().Max())} ms   ({slow} over twice the median)",
            $"bench: engine step  median {F(Percentile(_engineMs, 50))} ms   p99 {F(Percentile(_engineMs, 99))} ms",
            $"bench: allocated    median {B(Percentile(_bytes, 50))} B/frame   p99 {B(Percentile(_bytes, 99))} B/frame   mean {B(_bytes.DefaultIfEmpty().Average())} B/frame",
        };
        var slowest = Enumerable.Range(0, _frameMs.Count).OrderByDescending(i => _frameMs[i]).Take(5)
            .Select(i => $"{_frameMs[i].ToString("0.0", CultureInfo.InvariantCulture)} ms at {_at[i].ToString("0.00", CultureInfo.InvariantCulture)} s (step {_engineMs[i].ToString("0.0", CultureInfo.InvariantCulture)} ms)");
        lines.Add($"bench: slowest      {string.Join(", ", slowest)}");
        if (_vertices.Count > 0)
            lines.Add($"bench: drawn        median {B(Percentile(_vertices, 50))} triangle vertices/frame   median {B(Percentile(_drawCalls, 50))} draw calls/frame");
        return string.Join(Environment.NewLine, lines);
    }
}
