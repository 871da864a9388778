namespace Tollmere.Platform.Audio;

/// <summary>Decoded sound: interleaved signed 16-bit samples, one or two channels.</summary>
public sealed record DecodedAudio(short[] Samples, int Channels, int SampleRate)
{
    /// <summary>Sample frames (one sample per channel).</summary>
    public long FrameCount => Channels == 0 ? 0 : Samples.LongLength / Channels;
}
