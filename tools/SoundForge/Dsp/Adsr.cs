namespace SoundForge.Dsp;

/// <summary>
/// Attack-decay-sustain-release envelope. The attack and the release are raised-cosine curves, so a
/// note starts and ends at zero with zero slope and never clicks; the decay is exponential.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds in total.</summary>
    public double Length(double gate) => gate + Release;

    public double Level(double t, double gate)
    {
        if (t < 0.0) return 0.0;
        if (t < gate) return Held(t);
        double r = t - gate;
        if (r >= Release) return 0.0;
        return Held(gate) * 0.5 * (1.0 + DetMath.Cos(Math.PI * r / Release));
    }

    private double Held(double t)
    {
        if (t < Attack) return 0.5 * (1.0 - DetMath.Cos(Math.PI * t / Attack));
        double d = t - Attack;
        return Sustain + (1.0 - Sustain) * DetMath.Decay(d, Decay);
    }
}
