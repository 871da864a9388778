namespace SoundForge.Output;

/// <summary>
/// Brings a finished mix to its target loudness under a peak ceiling and quantizes it to 16 bits.
/// The limiter takes some loudness away, so the gain is found by a few rounds of measuring.
/// </summary>
public static class Mastering
{
    /// <summary>Sample peaks stay below this (-1.5 dBFS), leaving room under the -1 dBFS limit.</summary>
    public static readonly double Ceiling = DetMath.DbToGain(-1.5);

    public const double EffectLoudnessDb = -15.0;
    public const double MusicLoudnessDb = -19.0;

    public static short[] Master(double[] mix, double loudnessDb, bool loop)
    {
        double target = DetMath.DbToGain(loudnessDb);
        target *= target;
        double measured = Loudness.GatedMeanSquare(mix);
        if (measured <= 0.0) throw new InvalidOperationException("silent mix");
        double gain = Math.Sqrt(target / measured);
        double[] limited = mix;
        for (int round = 0; round < 6; round++)
        {
            limited = Limiter.Apply(Scale(mix, gain), Ceiling, loop);
            measured = Loudness.GatedMeanSquare(limited);
            gain *= Math.Sqrt(target / measured);
        }
        limited = loop ? RotateToQuietStart(limited) : TrimTail(limited);
        return Quantize(limited);
    }

    private static double[] Scale(double[] x, double gain)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] * gain;
        return y;
    }

    /// <summary>
    /// A seamless loop begins in the middle of the tails its own end leaves behind, so the very first
    /// sample is rarely near zero and starting playback from silence would tick. Turning the loop a
    /// few milliseconds, to its quietest sample next to the downbeat, hides that without touching the
    /// seam (the rotated loop is the same endless signal).
    /// </summary>
    private static double[] RotateToQuietStart(double[] x)
    {
        int n = x.Length;
        int best = 0;
        for (int offset = -Audio.Samples(0.012); offset <= Audio.Samples(0.004); offset++)
        {
            int i = (offset % n + n) % n;
            if (Math.Abs(x[i]) < Math.Abs(x[best])) best = i;
        }
        var y = new double[n];
        for (int i = 0; i < n; i++) y[i] = x[(best + i) % n];
        return y;
    }

    /// <summary>Cuts a one-shot after its last audible sample and fades the cut.</summary>
    private static double[] TrimTail(double[] x)
    {
        const double threshold = 1.0 / 32768.0;
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < threshold) last--;
        int fade = Audio.Samples(0.02);
        int end = Math.Min(x.Length, last + 1);
        var y = x[..end];
        int fadeStart = Math.Max(0, end - fade);
        for (int i = fadeStart; i < end; i++)
        {
            double t = (double)(i - fadeStart) / (end - fadeStart);
            y[i] *= 0.5 * (1.0 + DetMath.Cos(Math.PI * t));
        }
        return y;
    }

    private static short[] Quantize(double[] x)
    {
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            s[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32768.0, 32767.0);
        return s;
    }
}
