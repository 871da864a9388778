namespace SoundForge.Instruments;

/// <summary>Snare drum: a tuned drum-head knock under a burst of wires.</summary>
public sealed class Snare : IInstrument
{
    private readonly Tom _head = new(0.07, 1.25, 0.0);
    private readonly NoiseHit _wires;

    public Snare(ulong seed)
    {
        _wires = NoiseHit.SnareWires(seed);
    }

    public void Play(MixBuffer target, int start, double gate, double frequency, double velocity)
    {
        _head.Play(target, start, gate, 190.0, velocity * 0.55);
        _wires.Play(target, start, gate, frequency, velocity);
    }
}
