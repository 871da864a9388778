using SoundForge.Dsp;
using SoundForge.Output;

namespace SoundForge.Instruments;

/// <summary>Driving synth bass: a saw and a square, slightly apart, through a resonant low-pass that snaps shut.</summary>
public sealed class SynthBass : IInstrument
{
    private static readonly Adsr Envelope = new(0.003, 0.25, 0.7, 0.04);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        var saw = new Oscillator(0.0);
        var square = new Oscillator(0.25);
        var filter = new StateVariableFilter(0.35);
        Voice.Play(target, start, Envelope, gate, velocity, 0.6, t =>
        {
            double cutoff = frequency * (2.2 + 7.0 * velocity * DetMath.Decay(t, 0.09));
            double x = 0.65 * saw.Saw(frequency) + 0.35 * square.Pulse(frequency * 1.003, 0.5);
            return DetMath.Tanh(1.4 * filter.LowPass(x, cutoff));
        });
    }
}
