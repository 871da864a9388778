namespace SoundForge.Instruments;

/// <summary>
/// A brassy lead: two slightly detuned saws through a low-pass whose cutoff swells with the note,
/// with a vibrato that fades in on held notes.
/// </summary>
public sealed class SawLead : IInstrument
{
    private readonly Adsr _envelope;
    private readonly double _cutoff;

    public SawLead(Adsr envelope, double cutoff)
    {
        _envelope = envelope;
        _cutoff = cutoff;
    }

    public static SawLead Brass() => new(new Adsr(0.018, 0.25, 0.8, 0.1), 2600.0);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int length = Audio.Samples(_envelope.Length(gate));
        var a = new Oscillator(0.1);
        var b = new Oscillator(0.6);
        var filter = new StateVariableFilter(0.2);
        double detune = DetMath.Pow2(7.0 / 1200.0);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double depth = Math.Clamp((t - 0.22) / 0.3, 0.0, 1.0) * 0.006;
            double f = frequency * (1.0 + depth * DetMath.Sin(DetMath.TwoPi * 5.6 * t));
            double x = 0.5 * (a.Saw(f * detune) + b.Saw(f / detune));
            double swell = 1.0 - DetMath.Decay(t, 0.05);
            double cutoff = _cutoff * (0.45 + 0.55 * swell) * (0.7 + 0.3 * velocity);
            double y = filter.LowPass(x, Math.Max(cutoff, frequency * 1.5));
            target.Add(start + i, y * _envelope.Level(t, gate) * velocity * 0.55);
        }
    }
}
