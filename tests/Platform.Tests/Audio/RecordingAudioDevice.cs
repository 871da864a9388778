using Tollmere.Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A sounding device for tests: each frame renders the mix for the frame's length into <see cref="Output"/>.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public RecordingAudioDevice(int rate = 48000) { Mixer = new AudioMixer(rate); }
    public string Name => "recording";
    public bool IsSilent => false;
    public bool NeedsSamples => true;
    public AudioMixer Mixer { get; }
    public List<float> Output { get; } = new();

    public void Update(float unscaledDelta)
    {
        var buffer = new float[(int)Math.Round(unscaledDelta * Mixer.OutputRate) * 2];
        Mixer.Render(buffer);
        Output.AddRange(buffer);
    }

    public void Dispose() => Mixer.StopAll();
}
