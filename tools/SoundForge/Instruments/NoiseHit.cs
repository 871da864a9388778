namespace SoundForge.Instruments;

/// <summary>
/// Filtered-noise percussion: hi-hats, shaker, snare wires, hand claps. The noise passes a band
/// filter and an envelope with a short swell and an exponential decay; claps repeat the swell.
/// </summary>
public sealed class NoiseHit : IInstrument
{
    private readonly Rng _rng;
    private readonly double _low;
    private readonly double _high;
    private readonly double _swell;
    private readonly double _decay;
    private readonly int _flams;
    private readonly double _gain;

    public NoiseHit(ulong seed, double low, double high, double swell, double decay, int flams, double gain)
    {
        _rng = new Rng(seed);
        _low = low;
        _high = high;
        _swell = swell;
        _decay = decay;
        _flams = flams;
        _gain = gain;
    }

    public static NoiseHit ClosedHat(ulong seed) => new(seed, 7000.0, 0.0, 0.0008, 0.03, 1, 0.5);
    public static NoiseHit OpenHat(ulong seed) => new(seed, 6500.0, 0.0, 0.001, 0.16, 1, 0.4);
    public static NoiseHit Shaker(ulong seed) => new(seed, 4500.0, 9000.0, 0.012, 0.035, 1, 0.7);
    public static NoiseHit SnareWires(ulong seed) => new(seed, 1800.0, 9000.0, 0.001, 0.11, 1, 0.55);
    public static NoiseHit Clap(ulong seed) => new(seed, 900.0, 3500.0, 0.0015, 0.09, 3, 0.8);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        double seconds = _flams * 0.011 + _decay * 6.0;
        int length = Audio.Samples(seconds);
        var highPass = Biquad.HighPass(_low, 0.7);
        var highPass2 = Biquad.HighPass(_low, 0.7);
        var lowPass = _high > 0.0 ? Biquad.LowPass(_high, 0.7) : null;
        int swell = Math.Max(1, Audio.Samples(_swell));
        int flamGap = Audio.Samples(0.011);
        for (int i = 0; i < length; i++)
        {
            double x = highPass2.Process(highPass.Process(_rng.NextSigned()));
            if (lowPass != null) x = lowPass.Process(x);
            double env = 0.0;
            for (int f = 0; f < _flams; f++)
            {
                int local = i - f * flamGap;
                if (local < 0) break;
                bool last = f == _flams - 1;
                double rise = local < swell ? 0.5 * (1.0 - DetMath.Cos(Math.PI * local / swell)) : 1.0;
                double fall = DetMath.Decay((double)Math.Max(0, local - swell) / Audio.SampleRate, last ? _decay : 0.006);
                env = Math.Max(env, rise * fall * (last ? 1.0 : 0.7));
            }
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            target.Add(start + i, x * env * fade * velocity * _gain);
        }
    }
}
