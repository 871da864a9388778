namespace SoundForge.Dsp;

/// <summary>
/// Transcendental functions built from IEEE additions and multiplications only, so every machine
/// renders the same samples bit for bit (the runtime's Math.Sin and friends defer to the C library,
/// whose last bit may differ between platforms).
/// </summary>
public static class DetMath
{
    public const double TwoPi = 2.0 * Math.PI;
    public const double HalfPi = 0.5 * Math.PI;
    public const double Ln2 = 0.69314718055994530942;
    public const double Ln10 = 2.30258509299404568402;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi) r = Math.PI - r;
        else if (r < -HalfPi) r = -Math.PI - r;
        double r2 = r * r;
        // Taylor series to x^17; the remainder on [-pi/2, pi/2] stays below 1e-11.
        double p = 1.0 / 355687428096000.0;
        p = p * r2 - 1.0 / 1307674368000.0;
        p = p * r2 + 1.0 / 6227020800.0;
        p = p * r2 - 1.0 / 39916800.0;
        p = p * r2 + 1.0 / 362880.0;
        p = p * r2 - 1.0 / 5040.0;
        p = p * r2 + 1.0 / 120.0;
        p = p * r2 - 1.0 / 6.0;
        p = p * r2 + 1.0;
        return p * r;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (x < -700.0) return 0.0;
        if (x > 700.0) return double.PositiveInfinity;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    public static double Tanh(double x)
    {
        if (x > 20.0) return 1.0;
        if (x < -20.0) return -1.0;
        double e = Exp(2.0 * x);
        return (e - 1.0) / (e + 1.0);
    }

    /// <summary>Base-2 logarithm of a positive number.</summary>
    public static double Log2(double x)
    {
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);           // 1 <= m < 2
        if (m > 1.4142135623730951) { m *= 0.5; e++; }
        double z = (m - 1.0) / (m + 1.0);        // |z| < 0.172
        double z2 = z * z;
        double p = 1.0 / 17.0;
        for (int k = 15; k >= 1; k -= 2) p = p * z2 + 1.0 / k;
        return e + 2.0 * z * p / Ln2;
    }

    /// <summary>2 to the power x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    /// <summary>x to the power y for positive x.</summary>
    public static double Pow(double x, double y) => Pow2(y * Log2(x));

    public static double DbToGain(double db) => Exp(db * Ln10 / 20.0);

    /// <summary>Decay factor exp(-t / tau), one for a non-positive tau.</summary>
    public static double Decay(double t, double tau) => tau <= 0.0 ? 1.0 : Exp(-t / tau);
}
