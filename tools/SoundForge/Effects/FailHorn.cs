using SoundForge.Instruments;

namespace SoundForge.Effects;

/// <summary>
/// A wrong answer: a soft, muted-horn "uh-oh-ohh" stepping down E-C-A, the last note drooping a
/// little with a gentle vibrato, rounded out by a low marimba. Clear, a touch comic, never harsh.
/// </summary>
public static class FailHorn
{
    public static double[] Render()
    {
        var bus = new EffectBus(1.0, 0.6);
        var steps = new (double Midi, double Start, double Gate, bool Last)[]
        {
            (64, 0.0, 0.16, false),
            (60, 0.2, 0.16, false),
            (57, 0.4, 0.42, true),
        };
        var marimba = ModalInstrument.Marimba();
        foreach (var (midi, start, gate, last) in steps)
        {
            MutedHorn(bus.Dry, Audio.Samples(start), gate, Audio.Frequency(midi), last);
            marimba.Play(bus.Dry, Audio.Samples(start), gate, Audio.Frequency(midi - 12), 0.55);
        }
        return bus.Render(new Reverb(0.35, 0.55, 0.6), 0.22);
    }

    private static void MutedHorn(MixBuffer target, int start, double gate, double frequency, bool last)
    {
        var envelope = new Adsr(0.02, 0.12, 0.75, last ? 0.18 : 0.06);
        var saw = new Oscillator(0.0);
        var square = new Oscillator(0.5);
        var filter = new StateVariableFilter(0.35);
        Voice.Play(target, start, envelope, gate, 1.0, 0.5, t =>
        {
            double droop = last ? DetMath.Pow2(-1.2 / 12.0 * Math.Clamp((t - 0.15) / 0.4, 0.0, 1.0)) : 1.0;
            double vibrato = last ? 1.0 + 0.008 * Math.Clamp((t - 0.12) / 0.15, 0.0, 1.0) * DetMath.Sin(DetMath.TwoPi * 5.5 * t) : 1.0;
            double f = frequency * droop * vibrato;
            double x = 0.6 * saw.Saw(f) + 0.4 * square.Pulse(f, 0.5);
            // The "wah": the mute opens at the start of each note and closes again.
            double open = (1.0 - DetMath.Decay(t, 0.03)) * DetMath.Decay(t, last ? 0.35 : 0.12);
            double cutoff = frequency * (1.2 + 4.0 * open);
            return filter.LowPass(x, cutoff);
        });
    }
}
