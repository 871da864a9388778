/*
 * Tests VSoundManager on a headless host whose clock moves only when a test steps it, so fades and
 * intervals can be checked frame by frame. The constructor starts the engine, selects the asset
 * source, adds the manager to a node and steps once; generated WAV files stand ready in temporary
 * content. The tests cover music and its cross-fade between two sources, cached effects, repeating
 * environment sounds, the global sound switch, and which manager Instance returns.
 */
using Framework.Tests.Assets;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell;
using Xunit;

namespace Framework.Tests.UI;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Seconds per step. Fades move at 0.5 per second, so one step changes a volume by 0.05.
    /// </summary>
    private const float Dt = 0.1f;
    /// <summary>
    /// The tracks last 20 s, far longer than the tests step, so none ends by itself. Ding lies
    /// outside Sound/Etc, yet is played by its bare name just like Click.
    /// </summary>
    private readonly TempContent _content = new TempContent()
        .Wav("Sound/BGM/A.wav", 20f)
        .Wav("Sound/BGM/B.wav", 20f)
        .Wav("Sound/Env/Wind.wav", 1f)
        .Wav("Sound/Etc/Click.wav")
        .Wav("Ding.wav");

    private readonly HeadlessHost _host;
    private readonly VSoundManager _sound;

    public SoundManagerTests()
    {
        _host = TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        _sound = new Node("Sound").AddComponent<VSoundManager>();
        _host.Step(Dt);
    }

    public void Dispose()
    {
        // The switch is static and one test turns it off; left that way, it would silence the
        // tests that follow.
        VEngineBase.Sound = true;
        _content.Dispose();
    }

    [Fact]
    public void TheSameTrackAgainChangesNothingAndAfterAStopItStartsFromTheBeginning()
    {
        _sound.PlayBGM("A");
        _host.StepFrames(10, Dt);
        var position = _sound.BgmAudio.Time;
        Assert.True(position > 0.5f);

        _sound.PlayBGM("A");
        // No step lies between the two readings, so a restart would show as a position of 0.
        Assert.Equal(position, _sound.BgmAudio.Time, 3);

        _sound.StopBGM();
        _sound.PlayBGM("A");
        Assert.True(_sound.BgmAudio.IsPlaying);
        Assert.Equal(0f, _sound.BgmAudio.Time, 3);
    }

    [Fact]
    public void ACrossFadeCarriesTheOldTrackOnAndSwapsVolumesAtHalfAPerSecond()
    {
        _sound.PlayBGM("A");
        _host.StepFrames(10, Dt);
        var position = _sound.BgmAudio.Time;

        _sound.PlayBGM("B", true, true);
        Assert.Equal("B", _sound.BgmAudio.Clip!.Name);
        // The sources swap roles: the new track takes BgmAudio at 0.1, while the old one continues
        // on BgmAudio2 from its former position at the full 0.5.
        Assert.Equal("A", _sound.BgmAudio2.Clip!.Name);
        Assert.Equal(position, _sound.BgmAudio2.Time, 2);
        Assert.Equal(0.1f, _sound.BgmAudio.Volume, 4);
        Assert.Equal(0.5f, _sound.BgmAudio2.Volume, 4);

        // Each pair is one step further from (0.1, 0.5): the new track gains 0.05 and the old one
        // loses 0.05, meeting at 0.3 after four steps.
        var expected = new[] { (0.15f, 0.45f), (0.2f, 0.4f), (0.25f, 0.35f), (0.3f, 0.3f), (0.35f, 0.25f), (0.4f, 0.2f), (0.45f, 0.15f) };
        foreach (var (up, down) in expected)
        {
            _host.Step(Dt);
            Assert.Equal(up, _sound.BgmAudio.Volume, 3);
            Assert.Equal(down, _sound.BgmAudio2.Volume, 3);
            Assert.True(_sound.BgmAudio2.IsPlaying);
        }
        // The eighth step reaches 0.5 (float sums may need one step more, which may overshoot a little).
        Assert.True(_host.RunUntil(() => !_sound.IsCrossFading, 0.25f, Dt));
        Assert.InRange(_sound.BgmAudio.Volume, 0.499f, 0.551f);
        Assert.False(_sound.BgmAudio2.IsPlaying);
    }

    [Fact]
    public void ACrossFadeWithNothingPlayingOnlyFadesTheNewTrackIn()
    {
        _sound.PlayBGM("B", true, true);
        Assert.False(_sound.BgmAudio2.IsPlaying);
        _host.Step(Dt);
        Assert.Equal(0.15f, _sound.BgmAudio.Volume, 4);
    }

    [Fact]
    public void SettingTheVolumeDuringAFadeMovesTheNewTrackButNotWhereTheFadeEnds()
    {
        _sound.PlayBGM("A");
        _sound.PlayBGM("B", true, true);
        // The setter acts on BgmAudio at once. The fade goes on from 0.2 towards its earlier goal:
        // five steps give 0.45, still fading, and two more reach 0.5 and end it.
        _sound._volume = 0.2f;
        Assert.Equal(0.2f, _sound.BgmAudio.Volume, 4);
        Assert.Equal(0.5f, _sound.BgmAudio2.Volume, 4);
        _host.StepFrames(5, Dt);
        Assert.True(_sound.IsCrossFading);
        _host.StepFrames(2, Dt);
        Assert.False(_sound.IsCrossFading);
        Assert.InRange(_sound.BgmAudio.Volume, 0.499f, 0.551f);
    }

    [Fact]
    public void AnEffectPlaysAtMasterVolumeTimesItsScale()
    {
        var clip = _sound.PlayEffectSync("Click", 2f);
        Assert.NotNull(clip);
        // The master volume 0.5 times the scale 2 gives 1.
        Assert.Equal(1f, _sound.EffectAudio.Volume, 4);
        Assert.Equal(1, _sound.EffectAudio.OneShotCount);
        Assert.Same(clip, _sound.getEffectSound("Click"));
        Assert.Same(clip, _sound.EffectSounds["Click"]);
    }

    [Fact]
    public void BothEffectPathsShareOneCache()
    {
        var sync = _sound.PlayEffectSync("Click");
        var task = _sound.PlayEffectAsync("Click");
        // The clip is already cached, so the task is complete without a single step.
        Assert.Same(sync, Completed.Value(task));

        var pending = _sound.PlayEffectAsync("Ding");
        // While the asynchronous load is pending, the blocking call returns null and does not load
        // a clip of its own. After the step both paths return the same object.
        Assert.Null(_sound.PlayEffectSync("Ding"));
        _host.Step(Dt);
        var ding = Completed.Value(pending);
        Assert.NotNull(ding);
        Assert.Same(ding, _sound.PlayEffectSync("Ding"));
    }

    [Fact]
    public void AMissingEffectAskedForOnceAsynchronouslyStaysSilentOnBothPaths()
    {
        _sound.PlayEffect("Nothing");
        _host.Step(Dt);
        Assert.True(_sound.EffectSounds.ContainsKey("Nothing"));
        // A failed asynchronous load stores the key with a null clip, which marks the sound as
        // known to be missing for both paths.
        Assert.Null(_sound.EffectSounds["Nothing"]);
        Assert.Null(_sound.PlayEffectSync("Nothing"));

        // The blocking path alone tries again each time.
        Assert.Null(_sound.PlayEffectSync("AlsoNothing"));
        Assert.False(_sound.EffectSounds.ContainsKey("AlsoNothing"));
    }

    [Fact]
    public void ARepeatedEnvironmentSoundStartsAgainOnceItsIntervalHasPassed()
    {
        using var log = Log.CaptureLines();
        // The first start plays at 0.5 × 0.5 = 0.25 and the timed repeat at 0.5, so the volume
        // reveals whether the second start has happened.
        Assert.NotNull(_sound.PlayEnvBGM3("Wind", 0.55f, 0.5f));
        Assert.Contains(log.Messages, m => m == "Load EnvSound:Wind");
        Assert.Equal(0.25f, _sound.EnvAudio3.Volume, 4);
        // The source does not loop; the manager starts it again when the interval is over.
        Assert.False(_sound.EnvAudio3.Loop);

        _host.StepFrames(5, Dt);
        // 0.5 s have passed, not yet 0.55: no second start.
        Assert.Equal(0.25f, _sound.EnvAudio3.Volume, 4);
        // The sixth step brings the time to 0.6 s, past the interval of 0.55 s.
        _host.Step(Dt);
        Assert.Equal(0.5f, _sound.EnvAudio3.Volume, 4);
        Assert.Equal(0f, _sound.EnvAudio3.Time, 3);

        _sound.StopEnvBGM();
        // One second is longer than the interval, so silence afterwards shows that stopping also
        // cancelled the repeat.
        _host.StepFrames(10, Dt);
        Assert.False(_sound.EnvAudio3.IsPlaying);
    }

    [Fact]
    public void WithSoundSwitchedOffNothingLoadsOrPlaysButStoppingStillWorks()
    {
        _sound.PlayBGM("A");
        VEngineBase.Sound = false;
        _sound.PlayBGM("B");
        Assert.Null(_sound.PlayEffectSync("Click"));
        var task = _sound.PlayEffectAsync("Ding");
        Assert.Null(_sound.PlayEnvBGM("Wind"));
        _host.Step(Dt);
        // A request made with sound off still completes, with null, so awaiting callers are not
        // left hanging.
        Assert.Null(Completed.Value(task));
        // Track B must not even be loaded; A is there from before the switch.
        Assert.Equal(new[] { "A" }, _sound.Bgms.Keys);
        Assert.Empty(_sound.EffectSounds);
        Assert.Empty(_sound.EnvSounds);

        _sound.StopAll();
        Assert.False(_sound.BgmAudio.IsPlaying);
    }

    [Fact]
    public void ASoundManagerIsMadeWhenNoneWasPlacedAndGivesWayToOneThatComesToLife()
    {
        Node.Destroy(_sound.Node);
        // Destruction takes effect during the step, so Instance is asked only afterwards.
        _host.Step(Dt);
        var made = VSoundManager.Instance;
        Assert.NotSame(_sound, made);
        Assert.Same(made, VSoundManager.Instance);
        Assert.True(made.Node.Scene!.IsPersistent);
        made.PlayBGM("A");

        var placed = new Node("Placed").AddComponent<VSoundManager>();
        Assert.Same(placed, VSoundManager.Instance);
        // The placed manager takes over as soon as it is added, and the made one falls silent at
        // once, though its node is destroyed only in the next step.
        Assert.False(made.BgmAudio.IsPlaying);
        _host.Step(Dt);
        Assert.True(made.IsDestroyed);
    }

    [Fact]
    public void APlacedManagerWhoseCreationHasNotComeYetIsUsedRatherThanANewOne()
    {
        Node.Destroy(_sound.Node);
        _host.Step(Dt);
        var waiting = new Node("Waiting");
        // On an inactive node the component's creation step is held back, which is the state this
        // test needs.
        waiting.SetActive(false);
        var placed = waiting.AddComponent<VSoundManager>();
        Assert.Same(placed, VSoundManager.Instance);
        // Reading BgmAudio before creation already yields a source. Creation must not replace it,
        // or music started early would be lost.
        var music = placed.BgmAudio;
        Assert.NotNull(music);
        // Its own creation step later keeps the sources it already has.
        waiting.SetActive(true);
        Assert.Same(placed, VSoundManager.Instance);
        Assert.Same(music, placed.BgmAudio);
    }
}
