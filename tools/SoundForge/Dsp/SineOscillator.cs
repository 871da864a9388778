namespace SoundForge.Dsp;

/// <summary>
/// A fixed-frequency sine by the two-term recurrence s[n+1] = 2cos(w)s[n] - s[n-1]: two
/// multiplications a sample instead of a full sine, exact enough for the few seconds a note lasts.
/// </summary>
public struct SineOscillator
{
    private readonly double _coefficient;
    private double _previous;
    private double _current;

    public SineOscillator(double frequency, double phase = 0.0)
    {
        double w = DetMath.TwoPi * frequency / Audio.SampleRate;
        _coefficient = 2.0 * DetMath.Cos(w);
        _previous = DetMath.Sin(phase - w);
        _current = DetMath.Sin(phase);
    }

    /// <summary>The current sample, then steps one sample on.</summary>
    public double Next()
    {
        double value = _current;
        double next = _coefficient * _current - _previous;
        _previous = _current;
        _current = next;
        return value;
    }
}
