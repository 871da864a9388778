namespace SoundForge.Effects;

/// <summary>The message-box button: a light rising "bip", glassy and brief.</summary>
public static class TouchBlip
{
    public static double[] Render()
    {
        var bus = new EffectBus(0.16, 0.3);
        bus.Glide(0.16, 0.0015, t => 1046.5 + (1568.0 - 1046.5) * (1.0 - DetMath.Decay(t, 0.012)), 0.035,
            (phase, t) => DetMath.Sin(DetMath.TwoPi * phase) + 0.12 * DetMath.Sin(DetMath.TwoPi * 3.0 * phase)
                + 0.2 * DetMath.Sin(DetMath.TwoPi * 2.0 * phase) * DetMath.Decay(t, 0.01),
            1.0);
        return bus.Render(new Reverb(0.25, 0.5, 0.4), 0.3);
    }
}
