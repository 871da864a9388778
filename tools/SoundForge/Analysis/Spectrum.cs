namespace SoundForge.Analysis;

/// <summary>Average power spectrum of a stretch of samples (Hann-windowed frames).</summary>
public sealed class Spectrum
{
    public const int FrameSize = 4096;

    private Spectrum(double[] power)
    {
        Power = power;
    }

    /// <summary>Power per bin; bin k is k * SampleRate / FrameSize hertz.</summary>
    public double[] Power { get; }

    public static double BinHz => (double)Audio.SampleRate / FrameSize;

    public static Spectrum Of(IReadOnlyList<double> x, int start, int length)
    {
        var power = new double[FrameSize / 2];
        var window = new double[FrameSize];
        for (int i = 0; i < FrameSize; i++) window[i] = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (FrameSize - 1));
        int frames = 0;
        for (int f = start; f + FrameSize <= start + length; f += FrameSize / 2)
        {
            var re = new double[FrameSize];
            var im = new double[FrameSize];
            for (int i = 0; i < FrameSize; i++) re[i] = x[f + i] * window[i];
            Fft.Transform(re, im);
            for (int k = 0; k < power.Length; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
        }
        if (frames > 0) for (int k = 0; k < power.Length; k++) power[k] /= frames;
        return new Spectrum(power);
    }

    /// <summary>Share of the power between two frequencies.</summary>
    public double Share(double lowHz, double highHz)
    {
        double total = 0.0, part = 0.0;
        for (int k = 1; k < Power.Length; k++)
        {
            total += Power[k];
            double hz = k * BinHz;
            if (hz >= lowHz && hz < highHz) part += Power[k];
        }
        return total == 0.0 ? 0.0 : part / total;
    }

    public double CentroidHz()
    {
        double weighted = 0.0, total = 0.0;
        for (int k = 1; k < Power.Length; k++)
        {
            weighted += k * BinHz * Power[k];
            total += Power[k];
        }
        return total == 0.0 ? 0.0 : weighted / total;
    }

    /// <summary>Energy per pitch class (C = 0) from 100 Hz to 2 kHz, normalized to unit length.</summary>
    public double[] Chroma()
    {
        var chroma = new double[12];
        for (int k = 1; k < Power.Length; k++)
        {
            double hz = k * BinHz;
            if (hz < 100.0 || hz > 2000.0) continue;
            double midi = 69.0 + 12.0 * Math.Log2(hz / 440.0);
            int pc = ((int)Math.Round(midi) % 12 + 12) % 12;
            chroma[pc] += Power[k];
        }
        double norm = Math.Sqrt(chroma.Sum(c => c * c));
        if (norm > 0.0) for (int i = 0; i < 12; i++) chroma[i] /= norm;
        return chroma;
    }
}
