namespace SoundForge.Instruments;

/// <summary>
/// Struck instruments built from a handful of decaying sine modes: marimba, glockenspiel, music box,
/// celesta. Higher notes die faster, as on the real bars. The note rings freely while held and is
/// damped over the release once let go.
/// </summary>
public sealed class ModalInstrument : IInstrument
{
    private const double MiddleC = 261.6255653005986;

    private readonly Overtone[] _partials;
    private readonly double _attack;
    private readonly double _minimumRing;
    private readonly double _release;
    private readonly double _decayTracking;

    public ModalInstrument(Overtone[] partials, double attack, double minimumRing, double release, double decayTracking)
    {
        _partials = partials;
        _attack = attack;
        _minimumRing = minimumRing;
        _release = release;
        _decayTracking = decayTracking;
    }

    /// <summary>Wooden bars over tuned resonators: warm, round, short.</summary>
    public static ModalInstrument Marimba() => new(
        new[] { new Overtone(1.0, 1.0, 0.55), new Overtone(3.93, 0.28, 0.12), new Overtone(9.21, 0.07, 0.03), new Overtone(2.0, 0.05, 0.25) },
        attack: 0.0018, minimumRing: 0.45, release: 0.18, decayTracking: 0.55);

    /// <summary>Steel bars: bright, long ringing.</summary>
    public static ModalInstrument Glockenspiel() => new(
        new[] { new Overtone(1.0, 1.0, 1.3), new Overtone(2.76, 0.42, 0.45), new Overtone(5.40, 0.18, 0.2), new Overtone(8.93, 0.08, 0.1) },
        attack: 0.0012, minimumRing: 0.9, release: 0.35, decayTracking: 0.35);

    /// <summary>Plucked comb teeth: a pure tone with a faint metallic edge.</summary>
    public static ModalInstrument MusicBox() => new(
        new[] { new Overtone(1.0, 1.0, 1.1), new Overtone(3.0, 0.12, 0.25), new Overtone(5.95, 0.07, 0.1), new Overtone(2.0, 0.1, 0.5) },
        attack: 0.0015, minimumRing: 0.8, release: 0.3, decayTracking: 0.4);

    /// <summary>Hammered plates in a box: soft bell-like chords.</summary>
    public static ModalInstrument Celesta() => new(
        new[] { new Overtone(1.0, 1.0, 0.9), new Overtone(2.0, 0.3, 0.4), new Overtone(3.0, 0.1, 0.2), new Overtone(4.1, 0.05, 0.1) },
        attack: 0.003, minimumRing: 0.5, release: 0.25, decayTracking: 0.45);

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        double ring = Math.Max(gate, _minimumRing);
        int length = Audio.Samples(ring + _release);
        int ringSamples = Audio.Samples(ring);
        int releaseSamples = length - ringSamples;
        double pitchDecay = DetMath.Pow(frequency / MiddleC, -_decayTracking);
        // Harder strokes bring out the upper modes a little.
        double edge = 0.6 + 0.4 * velocity;
        var buffer = new double[length];
        foreach (var partial in _partials)
        {
            double f = frequency * partial.Ratio;
            if (f > 16000.0) continue;
            double level = partial.Level * (partial.Ratio == 1.0 ? 1.0 : edge);
            RingingTone.AddPartial(buffer, f, level, partial.Decay * pitchDecay);
        }
        RingingTone.Sound(target, start, buffer, Math.Max(1, Audio.Samples(_attack)), ringSamples, releaseSamples, velocity, 1.0);
    }
}
