namespace SoundForge.Effects;

/// <summary>The button click: a soft, rounded pop that drops in pitch, with a faint tick on top.</summary>
public static class ClickSound
{
    public static double[] Render()
    {
        var bus = new EffectBus(0.12, 0.25);
        var tickNoise = new Rng(0xC11C);
        var tickFilter = Biquad.BandPass(3200.0, 1.2);
        int length = Audio.Samples(0.12);
        int attack = Audio.Samples(0.0007);
        double phase = 0.0, phase2 = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double f = 620.0 + 520.0 * DetMath.Decay(t, 0.012);
            phase += f / Audio.SampleRate;
            phase2 += 2.32 * f / Audio.SampleRate;
            double env = DetMath.Decay(t, 0.024);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            double body = DetMath.Sin(DetMath.TwoPi * phase) + 0.25 * DetMath.Sin(DetMath.TwoPi * phase2) * DetMath.Decay(t, 0.005);
            double tick = tickFilter.Process(tickNoise.NextSigned()) * DetMath.Decay(t, 0.0025) * 0.6;
            bus.Dry.Add(i, (body * env + tick) * fade);
        }
        return bus.Render(new Reverb(0.2, 0.6, 0.3), 0.25);
    }
}
