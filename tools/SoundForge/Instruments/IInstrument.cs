namespace SoundForge.Instruments;

/// <summary>Something that can sound a note into a buffer.</summary>
public interface IInstrument
{
    /// <param name="target">buffer the note is added to.</param>
    /// <param name="start">first sample of the note.</param>
    /// <param name="gate">seconds the note is held; the instrument may ring on after it.</param>
    /// <param name="frequency">pitch in hertz (drums use it as a tuning hint or ignore it).</param>
    /// <param name="velocity">0..1 loudness of the stroke.</param>
    void Play(MixBuffer target, int start, double gate, double frequency, double velocity);
}
