namespace SoundForge.Instruments;

/// <summary>
/// A synthesised voice that is nothing but an envelope, a level and a tone: each note gets a fresh tone from
/// <c>tone(frequency, velocity)</c>, a function of the time since the note began (see <see cref="Voice"/>).
/// </summary>
public sealed class SynthVoice(Adsr envelope, double gain, Func<double, double, Func<double, double>> tone) : IInstrument
{
    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity) =>
        Voice.Play(target, start, envelope, gate, velocity, gain, tone(frequency, velocity));

    /// <summary>A snappy, slightly hollow lead from a narrow pulse with a plucky filter envelope.</summary>
    public static SynthVoice PulseLead() => new(new Adsr(0.003, 0.14, 0.45, 0.06), 0.45, (frequency, _) =>
    {
        var osc = new Oscillator(0.0);
        var filter = new StateVariableFilter(0.25);
        return t => filter.LowPass(osc.Pulse(frequency, 0.3), frequency * 2.0 + 3200.0 * DetMath.Decay(t, 0.08));
    });

    /// <summary>Driving synth bass: a saw and a square, slightly apart, through a resonant low-pass that snaps shut.</summary>
    public static SynthVoice SynthBass() => new(new Adsr(0.003, 0.25, 0.7, 0.04), 0.6, (frequency, velocity) =>
    {
        var saw = new Oscillator(0.0);
        var square = new Oscillator(0.25);
        var filter = new StateVariableFilter(0.35);
        return t =>
        {
            double cutoff = frequency * (2.2 + 7.0 * velocity * DetMath.Decay(t, 0.09));
            double x = 0.65 * saw.Saw(frequency) + 0.35 * square.Pulse(frequency * 1.003, 0.5);
            return DetMath.Tanh(1.4 * filter.LowPass(x, cutoff));
        };
    });

    /// <summary>
    /// A round electric-style bass: a sine with a little second and third harmonic, plucked (the harmonics fade
    /// quicker than the fundamental) and gently damped when let go.
    /// </summary>
    public static SynthVoice SoftBass() => new(new Adsr(0.004, 0.35, 0.55, 0.07), 0.7, (frequency, _) =>
    {
        var h1 = new SineOscillator(frequency);
        var h2 = new SineOscillator(frequency * 2.0);
        var h3 = new SineOscillator(frequency * 3.0);
        double pluckStep = DetMath.Exp(-1.0 / (0.09 * Audio.SampleRate));
        double pluck = 1.0;
        return _ =>
        {
            double tone = h1.Next() + (0.22 + 0.3 * pluck) * h2.Next() + (0.06 + 0.2 * pluck) * h3.Next();
            pluck *= pluckStep;
            return tone;
        };
    });
}
