using Tollmere.Platform;
using Tollmere.Platform.Audio;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Audio;

/// <summary>What a sounding device hears: gains, loop seams, stops without clicks.</summary>
public class AudioMixerTests
{
    private const int Rate = 48000;

    private static short[] Constant(int frames, short value) => Enumerable.Repeat(value, frames).ToArray();

    private static (HeadlessHost host, AudioSource source, RecordingAudioDevice device) NewSource()
    {
        var host = new HeadlessHost();
        var device = new RecordingAudioDevice(Rate);
        AudioSystem.UseDevice(device);
        AudioSystem.MasterVolume = 1f;
        Engine.CreateScene("Mix");
        var source = new Node("speaker").AddComponent<AudioSource>();
        return (host, source, device);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 2f, 0.5f)]
    public void AOneShotSoundsAtTheSourceVolumeTimesItsFactor(float volume, float factor, float expected)
    {
        var (host, source, device) = NewSource();
        source.Volume = volume;
        source.PlayOneShot(AudioClip.Create("half", Constant(Rate, 16384), 1, Rate), factor);
        host.StepFrames(10);
        Assert.Equal(expected, device.Output[^2], 3);
        Assert.Equal(expected, device.Output[^1], 3);
    }

    [Fact]
    public void MasterVolumeScalesTheWholeMix()
    {
        var (host, source, device) = NewSource();
        AudioSystem.MasterVolume = 0.5f;
        source.Clip = AudioClip.Create("half", Constant(Rate, 16384), 1, Rate);
        source.Play();
        host.StepFrames(5);
        Assert.Equal(0.25f, device.Output[^1], 3);
        AudioSystem.MasterVolume = 1f;
    }

    [Fact]
    public void ALoopCrossesItsSeamWithoutAJump()
    {
        // Exactly 100 periods of a sine in one second: the last sample runs smoothly into the first.
        var samples = new short[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(16000 * Math.Sin(2 * Math.PI * 100 * i / Rate));
        var (host, source, device) = NewSource();
        source.Clip = AudioClip.Create("sine", samples, 1, Rate);
        source.Loop = true;
        source.Play();
        host.StepFrames(90);
        float maxStep = 0;
        var left = device.Output.Where((_, i) => i % 2 == 0).Skip(Rate / 10).ToArray();
        for (int i = 1; i < left.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(left[i] - left[i - 1]));
        float sineStep = (float)(16000.0 / 32768 * 2 * Math.PI * 100 / Rate);
        Assert.InRange(maxStep, 0, sineStep * 1.05f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StopFadesOutWithinTheRampInsteadOfCuttingOff()
    {
        var (host, source, device) = NewSource();
        source.Clip = AudioClip.Create("dc", Constant(Rate * 2, 32767), 1, Rate);
        source.Play();
        host.StepFrames(5);
        int stopAt = device.Output.Count;
        source.Stop();
        host.Step();
        var after = device.Output.Skip(stopAt).Where((_, i) => i % 2 == 0).ToArray();
        int rampFrames = (int)(AudioMixer.RampSeconds * Rate);
        Assert.True(after[0] > 0.9f, "the fade starts at the level it had");
        Assert.InRange(after[rampFrames / 2], 0.3f, 0.7f);
        Assert.Equal(0f, after[rampFrames + 1]);
        Assert.Equal(0, AudioSystem.Mixer.VoiceCount);
    }

    [Fact]
    public void StereoClipsKeepTheirSidesAndMonoGoesToBoth()
    {
        var (host, source, device) = NewSource();
        var stereo = new short[Rate * 2];
        for (int i = 0; i < Rate; i++) { stereo[i * 2] = 16384; stereo[i * 2 + 1] = -16384; }
        source.PlayOneShot(AudioClip.Create("lr", stereo, 2, Rate));
        source.PlayOneShot(AudioClip.Create("mono", Constant(Rate, 8192), 1, Rate));
        host.StepFrames(5);
        Assert.Equal(0.75f, device.Output[^2], 3);
        Assert.Equal(-0.25f, device.Output[^1], 3);
    }

    [Fact]
    public void AClipAtAnotherRateIsResampledToItsRealLength()
    {
        var (host, source, device) = NewSource();
        source.Clip = AudioClip.Create("slow", Constant(22050 / 2, 16384), 1, 22050);
        source.Play();
        host.StepFrames(20);
        Assert.True(source.IsPlaying);
        host.StepFrames(12);
        Assert.False(source.IsPlaying);
    }
}
