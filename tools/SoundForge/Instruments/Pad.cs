namespace SoundForge.Instruments;

/// <summary>A soft string-like pad: three detuned saws, darkened, swelling in and fading out slowly.</summary>
public sealed class Pad : IInstrument
{
    private readonly Adsr _envelope;
    private readonly double _cutoff;
    private readonly Rng _rng;

    public Pad(Adsr envelope, double cutoff, ulong seed)
    {
        _envelope = envelope;
        _cutoff = cutoff;
        _rng = new Rng(seed);
    }

    public static Pad Warm(ulong seed) => new(new Adsr(0.35, 0.6, 0.8, 0.7), 1100.0, seed);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        int length = Audio.Samples(_envelope.Length(gate));
        var voices = new Oscillator[3];
        var ratios = new[] { DetMath.Pow2(-8.0 / 1200.0), 1.0, DetMath.Pow2(8.0 / 1200.0) };
        for (int v = 0; v < voices.Length; v++) voices[v] = new Oscillator(_rng.NextDouble());
        var filter = new StateVariableFilter(0.1);
        double cutoff = Math.Max(_cutoff, frequency * 2.5);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            double x = 0.0;
            for (int v = 0; v < voices.Length; v++) x += voices[v].Saw(frequency * ratios[v]);
            double y = filter.LowPass(x / 3.0, cutoff);
            target.Add(start + i, y * _envelope.Level(t, gate) * velocity * 0.5);
        }
    }
}
