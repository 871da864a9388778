namespace SoundForge.Instruments;

/// <summary>A tuned drum: a sine that bends down to its pitch, with a faint second mode.</summary>
public sealed class Tom : IInstrument
{
    private readonly double _decay;
    private readonly double _bend;
    private readonly double _overtone;

    public Tom(double decay = 0.22, double bend = 1.45, double overtone = 0.25)
    {
        _decay = decay;
        _bend = bend;
        _overtone = overtone;
    }

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int length = Audio.Samples(_decay * 4.0);
        int attack = Audio.Samples(0.001);
        double phase = 0.0, phase2 = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double f = frequency * (1.0 + (_bend - 1.0) * DetMath.Decay(t, 0.025));
            phase += f / Audio.SampleRate;
            phase2 += 1.59 * f / Audio.SampleRate;
            double env = DetMath.Decay(t, _decay);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            double y = DetMath.Sin(DetMath.TwoPi * phase) + _overtone * DetMath.Sin(DetMath.TwoPi * phase2) * DetMath.Decay(t, _decay * 0.4);
            target.Add(start + i, y * env * fade * velocity * 0.8);
        }
    }
}
