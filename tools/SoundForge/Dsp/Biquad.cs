namespace SoundForge.Dsp;

/// <summary>Second-order filter after the well-known audio-EQ cookbook formulas (direct form I).</summary>
public sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public static Biquad LowPass(double frequency, double q) => Make(frequency, q, Kind.LowPass);
    public static Biquad HighPass(double frequency, double q) => Make(frequency, q, Kind.HighPass);
    public static Biquad BandPass(double frequency, double q) => Make(frequency, q, Kind.BandPass);

    private enum Kind { LowPass, HighPass, BandPass }

    private static Biquad Make(double frequency, double q, Kind kind)
    {
        double f = Math.Min(frequency, 0.45 * Audio.SampleRate);
        double w = DetMath.TwoPi * f / Audio.SampleRate;
        double cos = DetMath.Cos(w);
        double alpha = DetMath.Sin(w) / (2.0 * q);
        double a0 = 1.0 + alpha, a1 = -2.0 * cos, a2 = 1.0 - alpha;
        return kind switch
        {
            Kind.LowPass => new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, a0, a1, a2),
            Kind.HighPass => new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, a0, a1, a2),
            _ => new Biquad(alpha, 0, -alpha, a0, a1, a2),
        };
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
