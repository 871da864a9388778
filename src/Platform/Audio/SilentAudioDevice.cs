namespace Tollmere.Platform.Audio;

/// <summary>
/// The device of machines without sound hardware and of headless runs: nothing is heard, but voices advance with the
/// frame clock and end when their clip ends, so game code sees the same playback as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public SilentAudioDevice(int outputRate = 48000) { Mixer = new AudioMixer(outputRate); }

    public string Name => "silent";
    public bool IsSilent => true;
    public AudioMixer Mixer { get; }
    public bool NeedsSamples => false;
    public void Update(float unscaledDelta) => Mixer.Advance(unscaledDelta);
    public void Dispose() => Mixer.StopAll();
}
