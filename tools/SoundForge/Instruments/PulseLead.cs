using SoundForge.Dsp;
using SoundForge.Output;

namespace SoundForge.Instruments;

/// <summary>A snappy, slightly hollow lead from a narrow pulse with a plucky filter envelope.</summary>
public sealed class PulseLead : IInstrument
{
    private static readonly Adsr Envelope = new(0.003, 0.14, 0.45, 0.06);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        var osc = new Oscillator(0.0);
        var filter = new StateVariableFilter(0.25);
        Voice.Play(target, start, Envelope, gate, velocity, 0.45,
            t => filter.LowPass(osc.Pulse(frequency, 0.3), frequency * 2.0 + 3200.0 * DetMath.Decay(t, 0.08)));
    }
}
