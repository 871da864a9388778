namespace Tollmere.Platform.Audio;

/// <summary>
/// Where the mix goes. Every device owns a <see cref="AudioMixer"/> that keeps the voices; a sounding device renders it
/// on its own thread, the silent one moves it on by frame time.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>True when nothing is heard (no sound hardware, or sound switched off).</summary>
    bool IsSilent { get; }
    AudioMixer Mixer { get; }
    /// <summary>Whether the voices need decoded samples (a silent device only keeps time).</summary>
    bool NeedsSamples { get; }
    /// <summary>Once a frame on the main thread with the unscaled frame time.</summary>
    void Update(float unscaledDelta);
}
