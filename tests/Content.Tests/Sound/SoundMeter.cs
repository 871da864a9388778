namespace Content.Tests.Sound;

/// <summary>
/// Level measures for the checks. Loudness is the RMS over the sounding part of a clip: 10 ms
/// blocks, keeping only blocks within 30 dB of the loudest one.
/// </summary>
public static class SoundMeter
{
    private const int Block = 441;
    private const double GateDb = 30.0;

    public static double LoudnessDb(double[] x)
    {
        var blocks = new List<double>();
        for (int start = 0; start < x.Length; start += Block)
        {
            int end = Math.Min(x.Length, start + Block);
            double sum = 0.0;
            for (int i = start; i < end; i++) sum += x[i] * x[i];
            blocks.Add(sum / (end - start));
        }
        double gate = blocks.Max() * Math.Pow(10.0, -GateDb / 10.0);
        return 10.0 * Math.Log10(blocks.Where(b => b >= gate).Average());
    }

    public static double PeakDb(double[] x) => 20.0 * Math.Log10(x.Max(Math.Abs));

    public static double StepPercentile(double[] x, double fraction)
    {
        var steps = new double[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Floor(fraction * (steps.Length - 1))];
    }

    public static double SeamStep(double[] x) => Math.Abs(x[0] - x[^1]);
}
