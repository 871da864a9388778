namespace SoundForge.Instruments;

/// <summary>A hollow wooden knock (woodblock, rim click): two quickly damped modes.</summary>
public sealed class WoodBlock : IInstrument
{
    private readonly double _decay;

    public WoodBlock(double decay = 0.028)
    {
        _decay = decay;
    }

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int length = Audio.Samples(_decay * 7.0);
        int attack = Audio.Samples(0.0006);
        var a = new SineOscillator(frequency);
        var b = new SineOscillator(frequency * 2.41);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double env = i < attack ? 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack)) : 1.0;
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            double y = a.Next() * DetMath.Decay(t, _decay) + 0.35 * b.Next() * DetMath.Decay(t, _decay * 0.5);
            target.Add(start + i, y * env * fade * velocity * 0.6);
        }
    }
}
