namespace SoundForge.Effects;

/// <summary>
/// The clock's tick in a level's last seconds: a soft, low wooden "tok" (a short knock of two partials and a breath of
/// filtered noise), quiet enough to sit under the music once a second without nagging.
/// </summary>
public static class ClockTick
{
    public static double[] Render()
    {
        var bus = new EffectBus(0.09, 0.2);
        var noise = new Rng(0x71C4);
        var knock = Biquad.BandPass(1800.0, 1.6);
        int length = Audio.Samples(0.09);
        int attack = Audio.Samples(0.001);
        double phase = 0.0, phase2 = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double f = 880.0 + 140.0 * DetMath.Decay(t, 0.006);
            phase += f / Audio.SampleRate;
            phase2 += 2.76 * f / Audio.SampleRate;
            double env = DetMath.Decay(t, 0.016);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            double body = DetMath.Sin(DetMath.TwoPi * phase) + 0.3 * DetMath.Sin(DetMath.TwoPi * phase2) * DetMath.Decay(t, 0.006);
            double grain = knock.Process(noise.NextSigned()) * DetMath.Decay(t, 0.004) * 0.5;
            bus.Dry.Add(i, (body * env + grain) * fade * 0.55);
        }
        return bus.Render(new Reverb(0.15, 0.5, 0.35), 0.15);
    }
}
