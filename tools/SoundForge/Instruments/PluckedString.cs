namespace SoundForge.Instruments;

/// <summary>
/// A plucked string as a sum of harmonics: the pluck point shapes the spectrum and upper harmonics
/// die sooner, which gives the bright attack mellowing into a round tone (pizzicato, guitar, harp).
/// </summary>
public sealed class PluckedString : IInstrument
{
    private readonly double _pluckPoint;
    private readonly double _decay;
    private readonly double _release;
    private readonly double _maxFrequency;

    public PluckedString(double pluckPoint, double decay, double release, double maxFrequency)
    {
        _pluckPoint = pluckPoint;
        _decay = decay;
        _release = release;
        _maxFrequency = maxFrequency;
    }

    public static PluckedString Pizzicato() => new(0.22, 0.45, 0.07, 5000.0);

    public static PluckedString Harp() => new(0.3, 1.4, 0.25, 7000.0);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int held = Audio.Samples(gate);
        int releaseSamples = Audio.Samples(_release);
        int length = held + releaseSamples;
        var buffer = new double[length];
        // Low strings sustain longer than high ones.
        double tau1 = _decay * Math.Clamp(DetMath.Pow(frequency / 220.0, -0.4), 0.4, 2.5);
        double cutoff = _maxFrequency * (0.55 + 0.45 * velocity);
        for (int n = 1; n <= 32; n++)
        {
            double f = frequency * n;
            if (f > cutoff) break;
            double shape = Math.Abs(DetMath.Sin(Math.PI * n * _pluckPoint));
            double level = shape / DetMath.Pow(n, 1.1);
            RingingTone.AddPartial(buffer, f, level, tau1 / (1.0 + 0.45 * (n - 1)));
        }
        RingingTone.Sound(target, start, buffer, Audio.Samples(0.002), held, releaseSamples, velocity, 0.6);
    }
}
