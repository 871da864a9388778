namespace SoundForge.Dsp;

/// <summary>Global format of everything the forge renders.</summary>
public static class Audio
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Frequency(double midi) => 440.0 * DetMath.Pow2((midi - 69.0) / 12.0);
}
