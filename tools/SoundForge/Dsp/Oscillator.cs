namespace SoundForge.Dsp;

/// <summary>Band-limited saw and pulse by polynomial smoothing of the jumps (poly-BLEP).</summary>
public sealed class Oscillator
{
    private double _phase;

    public Oscillator(double phase = 0.0)
    {
        _phase = phase - Math.Floor(phase);
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Next saw sample in [-1, 1] at the given frequency.</summary>
    public double Saw(double frequency)
    {
        double dt = frequency / Audio.SampleRate;
        double value = 2.0 * _phase - 1.0 - Blep(_phase, dt);
        Advance(dt);
        return value;
    }

    /// <summary>Next pulse sample with the given duty cycle (0.5 is a square).</summary>
    public double Pulse(double frequency, double width)
    {
        double dt = frequency / Audio.SampleRate;
        double value = _phase < width ? 1.0 : -1.0;
        value += Blep(_phase, dt);
        double shifted = _phase - width;
        if (shifted < 0.0) shifted += 1.0;
        value -= Blep(shifted, dt);
        Advance(dt);
        return value - (2.0 * width - 1.0);
    }

    private void Advance(double dt)
    {
        _phase += dt;
        if (_phase >= 1.0) _phase -= Math.Floor(_phase);
    }
}
