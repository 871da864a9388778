using SoundForge.Instruments;

namespace SoundForge.Effects;

/// <summary>
/// A right answer: a quick rising C-major arpeggio on glockenspiel and marimba that lands on a ringing
/// chord, with a sprinkle of high bells on top.
/// </summary>
public static class SuccessChime
{
    public static double[] Render()
    {
        var bus = new EffectBus(1.0, 0.9);
        var glock = ModalInstrument.Glockenspiel();
        var marimba = ModalInstrument.Marimba();
        double[] arpeggio = { 84, 88, 91, 96 };
        for (int i = 0; i < arpeggio.Length; i++)
        {
            int start = Audio.Samples(0.075 * i);
            bool last = i == arpeggio.Length - 1;
            double gate = last ? 0.6 : 0.4;
            glock.Play(bus.Dry, start, gate, Audio.Frequency(arpeggio[i]), last ? 0.95 : 0.8);
            marimba.Play(bus.Dry, start, gate, Audio.Frequency(arpeggio[i] - 12), last ? 0.8 : 0.65);
        }
        // The landing chord under the top note.
        int land = Audio.Samples(0.225);
        foreach (var midi in new[] { 76, 79, 84 })
            marimba.Play(bus.Dry, land, 0.55, Audio.Frequency(midi), 0.45);
        // Sparkle: soft high bells, heard mostly through the room and echo.
        double[] sparkle = { 100, 103, 108, 112 };
        for (int i = 0; i < sparkle.Length; i++)
            glock.Play(bus.Send, Audio.Samples(0.3 + 0.055 * i), 0.2, Audio.Frequency(sparkle[i]), 0.35 - 0.04 * i);
        return bus.Render(new Reverb(0.5, 0.4, 0.8), 0.3, new Echo(0.13, 0.3, 0.3), 0.25);
    }
}
