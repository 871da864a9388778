using SoundForge.Dsp;
using SoundForge.Output;

namespace SoundForge.Instruments;

/// <summary>A snappy, slightly hollow lead from a narrow pulse with a plucky filter envelope.</summary>
public sealed class PulseLead : IInstrument
{
    private static readonly Adsr Envelope = new(0.003, 0.14, 0.45, 0.06);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int length = Audio.Samples(Envelope.Length(gate));
        var osc = new Oscillator(0.0);
        var filter = new StateVariableFilter(0.25);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double cutoff = frequency * 2.0 + 3200.0 * DetMath.Decay(t, 0.08);
            double y = filter.LowPass(osc.Pulse(frequency, 0.3), cutoff);
            target.Add(start + i, y * Envelope.Level(t, gate) * velocity * 0.45);
        }
    }
}
