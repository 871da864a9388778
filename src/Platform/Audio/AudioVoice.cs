namespace Tollmere.Platform.Audio;

/// <summary>
/// One playing sound in the mixer. The clip's format is captured when the voice starts, so the mixing thread never
/// sees a clip change under it. All fields are guarded by the mixer's lock.
/// </summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, short[]? samples)
    {
        Clip = clip;
        Samples = samples;
        Channels = clip.Channels;
        SampleRate = clip.SampleRate;
        FrameCount = samples != null ? samples.LongLength / Math.Max(1, clip.Channels) : clip.FrameCount;
    }

    public AudioClip Clip { get; }
    public short[]? Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public long FrameCount { get; }

    /// <summary>Playback position in source frames (fractional while resampling).</summary>
    public double Position;
    public float TargetGain;
    /// <summary>The gain reached so far; it follows <see cref="TargetGain"/> in short ramps so changes do not click.</summary>
    public float CurrentGain;
    public float Pitch = 1f;
    public bool Loop;
    public bool Paused;
    /// <summary>Fading out before it ends (a stop while it sounds).</summary>
    public bool Stopping;
    /// <summary>Done: reached its end, or stopped. The mixer drops it.</summary>
    public bool Ended;

    public double Seconds => SampleRate == 0 ? 0 : Position / SampleRate;
}
