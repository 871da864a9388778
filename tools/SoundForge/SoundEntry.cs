namespace SoundForge;

/// <summary>One sound of the game: where it lives under the resource folder and how it is made.</summary>
public sealed class SoundEntry(string path, SoundKind kind, Func<double[]> mix, int sections = 1)
{
    /// <summary>How many equal phrases a piece of music falls into (one for an effect).</summary>
    public int Sections { get; } = sections;

    /// <summary>File path relative to the resource folder, with forward slashes.</summary>
    public string Path { get; } = path;

    public SoundKind Kind { get; } = kind;

    /// <summary>The finished 16-bit samples.</summary>
    public short[] RenderSamples()
    {
        bool loop = Kind == SoundKind.Music;
        double loudness = loop ? Mastering.MusicLoudnessDb : Mastering.EffectLoudnessDb;
        return Mastering.Master(mix(), loudness, loop);
    }

    /// <summary>The complete WAV file.</summary>
    public byte[] Render() => WavWriter.Encode(RenderSamples());
}
