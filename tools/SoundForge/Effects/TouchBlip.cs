using SoundForge.Dsp;

namespace SoundForge.Effects;

/// <summary>The message-box button: a light rising "bip", glassy and brief.</summary>
public static class TouchBlip
{
    public static double[] Render()
    {
        var bus = new EffectBus(0.16, 0.3);
        int length = Audio.Samples(0.16);
        int attack = Audio.Samples(0.0015);
        double phase = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double glide = 1.0 - DetMath.Decay(t, 0.012);
            double f = 1046.5 + (1568.0 - 1046.5) * glide;
            phase += f / Audio.SampleRate;
            double env = DetMath.Decay(t, 0.035);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            double tone = DetMath.Sin(DetMath.TwoPi * phase) + 0.12 * DetMath.Sin(DetMath.TwoPi * 3.0 * phase) + 0.2 * DetMath.Sin(DetMath.TwoPi * 2.0 * phase) * DetMath.Decay(t, 0.01);
            bus.Dry.Add(i, tone * env * fade);
        }
        return bus.Render(new Reverb(0.25, 0.5, 0.4), 0.3);
    }
}
