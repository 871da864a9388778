namespace SoundForge.Instruments;

/// <summary>The sample loop of a synthesised note: its shape comes from the caller, its length and level from the envelope.</summary>
public static class Voice
{
    /// <summary>
    /// Adds one note to <paramref name="target"/> from <paramref name="start"/> on, for as long as the envelope
    /// sounds: <paramref name="sample"/> gets the time in seconds since the note began (called once per sample, in
    /// order) and returns the raw signal, which is scaled by the envelope level, then the velocity, then the gain.
    /// </summary>
    public static void Play(MixBuffer target, int start, Adsr envelope, double gate, double velocity, double gain, Func<double, double> sample)
    {
        int length = Audio.Samples(envelope.Length(gate));
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            target.Add(start + i, sample(t) * envelope.Level(t, gate) * velocity * gain);
        }
    }
}
