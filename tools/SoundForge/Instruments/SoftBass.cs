using SoundForge.Dsp;
using SoundForge.Output;

namespace SoundForge.Instruments;

/// <summary>
/// A round electric-style bass: a sine with a little second and third harmonic, plucked (the
/// harmonics fade quicker than the fundamental) and gently damped when let go.
/// </summary>
public sealed class SoftBass : IInstrument
{
    private static readonly Adsr Envelope = new(0.004, 0.35, 0.55, 0.07);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        var h1 = new SineOscillator(frequency);
        var h2 = new SineOscillator(frequency * 2.0);
        var h3 = new SineOscillator(frequency * 3.0);
        double pluckStep = DetMath.Exp(-1.0 / (0.09 * Audio.SampleRate));
        double pluck = 1.0;
        Voice.Play(target, start, Envelope, gate, velocity, 0.7, _ =>
        {
            double tone = h1.Next() + (0.22 + 0.3 * pluck) * h2.Next() + (0.06 + 0.2 * pluck) * h3.Next();
            pluck *= pluckStep;
            return tone;
        });
    }
}
