using Tollmere.Platform;
using Tollmere.Platform.Audio;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Audio;

/// <summary>Playback as game code sees it on the silent device: positions follow the frame clock.</summary>
public class AudioSourceTests
{
    private static (HeadlessHost host, AudioSource source) NewSource(float clipSeconds = 1f)
    {
        var host = new HeadlessHost();
        AudioSystem.UseDevice(new SilentAudioDevice());
        Engine.CreateScene("Audio");
        var source = new Node("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.CreateSilent("tone", clipSeconds);
        return (host, source);
    }

    [Theory]
    [InlineData(false, 30, true, 0.5f)]
    [InlineData(false, 70, false, 0f)]
    [InlineData(true, 90, true, 0.5f)]
    public void PositionFollowsTheClockAndEndsOrWrapsAtTheEnd(bool loop, int frames, bool playing, float time)
    {
        var (host, source) = NewSource();
        source.Loop = loop;
        source.Play();
        host.StepFrames(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3);
    }

    [Fact]
    public void PitchChangesHowFastThePositionMoves()
    {
        var (host, source) = NewSource(4f);
        source.Pitch = 2f;
        source.Play();
        host.StepFrames(60);
        Assert.Equal(2f, source.Time, 3);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var (host, source) = NewSource(2f);
        source.Play();
        host.StepFrames(30);
        source.Pause();
        host.StepFrames(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        host.StepFrames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void ATimeSetWhileStoppedIsWherePlayStarts()
    {
        var (host, source) = NewSource(2f);
        source.Time = 1.25f;
        source.Play();
        host.StepFrames(15);
        Assert.Equal(1.5f, source.Time, 3);
    }

    [Fact]
    public void SeekingWhilePlayingMovesThePosition()
    {
        var (host, source) = NewSource(2f);
        source.Play();
        host.StepFrames(6);
        source.Time = 1.5f;
        host.StepFrames(15);
        Assert.Equal(1.75f, source.Time, 3);
    }

    [Fact]
    public void OneShotsOverlapEachEndingWithItsOwnClipAndNeverRepeat()
    {
        var (host, source) = NewSource();
        source.Loop = true;
        source.PlayOneShot(AudioClip.CreateSilent("short", 0.25f));
        source.PlayOneShot(AudioClip.CreateSilent("long", 0.75f));
        Assert.Equal(2, source.OneShotCount);
        host.StepFrames(30);
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        host.StepFrames(30);
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopEndsTheClipAndEveryOneShot()
    {
        var (host, source) = NewSource();
        source.Play();
        source.PlayOneShot(AudioClip.CreateSilent("fx", 1f));
        host.StepFrames(10);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0f, source.Time);
        host.Step();
        Assert.Equal(0, AudioSystem.Mixer.VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeIsOffUnlessAsked()
    {
        var (_, quiet) = NewSource();
        Assert.False(quiet.PlayOnAwake);
        var node = new Node("music");
        node.SetActive(false);
        var music = node.AddComponent<AudioSource>();
        music.Clip = AudioClip.CreateSilent("bgm", 1f);
        music.PlayOnAwake = true;
        node.SetActive(true);
        Assert.True(music.IsPlaying);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheNodeStopsThePlayback()
    {
        var (host, source) = NewSource();
        source.Play();
        host.Step();
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ANewClipEndsThePlaybackOfTheOldOne()
    {
        var (host, source) = NewSource();
        source.Play();
        host.StepFrames(5);
        source.Clip = AudioClip.CreateSilent("other", 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndPlaysNothing()
    {
        var (_, source) = NewSource();
        source.Clip = null;
        using var log = Log.CaptureLines();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Lines, l => l.Contains(" WARN ") && l.Contains("no clip"));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void VolumeStaysBetweenZeroAndOne(float set, float expected)
    {
        var (_, source) = NewSource();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void AnEngineResetEndsEveryVoice()
    {
        var (_, source) = NewSource();
        source.Play();
        Engine.Reset();
        Assert.Equal(0, AudioSystem.Mixer.VoiceCount);
    }
}
