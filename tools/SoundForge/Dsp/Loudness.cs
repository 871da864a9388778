namespace SoundForge.Dsp;

/// <summary>
/// Level measures shared by the mastering and the analysis. Loudness is the RMS over the sounding
/// part of a clip: the clip is cut into 10 ms blocks and only blocks within 30 dB of the loudest
/// block count, so leading or trailing near-silence does not water the figure down.
/// </summary>
public static class Loudness
{
    public const int BlockSize = 441;
    public const double GateDb = 30.0;

    /// <summary>Mean square over the gated blocks.</summary>
    public static double GatedMeanSquare(IReadOnlyList<double> x)
    {
        int blocks = (x.Count + BlockSize - 1) / BlockSize;
        var ms = new double[blocks];
        double loudest = 0.0;
        for (int b = 0; b < blocks; b++)
        {
            int start = b * BlockSize, end = Math.Min(x.Count, start + BlockSize);
            double sum = 0.0;
            for (int i = start; i < end; i++) sum += x[i] * x[i];
            ms[b] = sum / (end - start);
            if (ms[b] > loudest) loudest = ms[b];
        }
        double gate = loudest * DetMath.DbToGain(-GateDb) * DetMath.DbToGain(-GateDb);
        double total = 0.0;
        int count = 0;
        for (int b = 0; b < blocks; b++)
        {
            if (ms[b] < gate) continue;
            total += ms[b];
            count++;
        }
        return count == 0 ? 0.0 : total / count;
    }

    public static double ToDb(double meanSquare) => meanSquare <= 0.0 ? double.NegativeInfinity : 10.0 * Math.Log10(meanSquare);

    public static double PeakDb(IReadOnlyList<double> x)
    {
        double peak = 0.0;
        for (int i = 0; i < x.Count; i++) peak = Math.Max(peak, Math.Abs(x[i]));
        return peak <= 0.0 ? double.NegativeInfinity : 20.0 * Math.Log10(peak);
    }

    /// <summary>The 99th percentile of the absolute sample-to-sample steps inside the clip.</summary>
    public static double StepPercentile(IReadOnlyList<double> x, double fraction)
    {
        var steps = new double[x.Count - 1];
        for (int i = 1; i < x.Count; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Floor(fraction * (steps.Length - 1))];
    }

    /// <summary>The step from the last sample to the first, as heard when the clip loops.</summary>
    public static double SeamStep(IReadOnlyList<double> x) => Math.Abs(x[0] - x[x.Count - 1]);
}
