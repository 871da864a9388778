namespace SoundForge.Instruments;

/// <summary>Bass drum: a sine swept down from a knock to a low thump.</summary>
public sealed class Kick : IInstrument
{
    private readonly double _body;
    private readonly double _decay;

    public Kick(double body = 52.0, double decay = 0.2)
    {
        _body = body;
        _decay = decay;
    }

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        double seconds = _decay * 3.0;
        int length = Audio.Samples(seconds);
        int attack = Audio.Samples(0.0012);
        double phase = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double f = _body + 95.0 * DetMath.Decay(t, 0.03) + 180.0 * DetMath.Decay(t, 0.004);
            phase += f / Audio.SampleRate;
            double env = DetMath.Decay(t, _decay);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            target.Add(start + i, DetMath.Sin(DetMath.TwoPi * phase) * env * fade * velocity);
        }
    }
}
