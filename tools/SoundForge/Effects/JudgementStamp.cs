using SoundForge.Instruments;

namespace SoundForge.Effects;

/// <summary>
/// Pass or arrest pressed: a rubber stamp coming down on a wooden desk — a low thump, the knock of
/// the wood and the short snap of the stamp face, in a small room.
/// </summary>
public static class JudgementStamp
{
    public static double[] Render()
    {
        var bus = new EffectBus(0.35, 0.35);
        bus.Glide(0.35, 0.0008, t => 62.0 + 120.0 * DetMath.Decay(t, 0.018), 0.07, (phase, _) => DetMath.Sin(DetMath.TwoPi * phase), 0.5);
        new Tom(0.05, 1.35, 0.5).Play(bus.Dry, 0, 0.1, 235.0, 1.0);
        new WoodBlock(0.022).Play(bus.Dry, 0, 0.1, 610.0, 0.9);
        new NoiseHit(0x57A3, 700.0, 2600.0, 0.0006, 0.014, 1, 0.9).Play(bus.Dry, 0, 0.1, 0.0, 0.9);
        new NoiseHit(0x57A4, 4000.0, 0.0, 0.0004, 0.004, 1, 0.35).Play(bus.Dry, 0, 0.1, 0.0, 0.8);
        return bus.Render(new Reverb(0.3, 0.5, 0.45), 0.35);
    }
}
