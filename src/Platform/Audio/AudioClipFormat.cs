namespace Tollmere.Platform.Audio;

public enum AudioClipFormat
{
    /// <summary>Made in code (tests, synthesized sounds).</summary>
    Generated,
    Wav,
    OggVorbis,
}
