using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    private const string Walk = """
        {"name": "walk", "length": 1.0, "loop": true, "curves": [
          {"path": "Body/ArmL", "property": "rotation", "interp": "smooth", "keys": [[0, 0], [0.5, 20], [1, 0]]},
          {"path": "Body", "property": "position.y", "keys": [[0, 0], [0.5, 1], [1, 0]]},
          {"path": "Body/Hat", "property": "active", "keys": [[0, 1], [0.25, 0], [0.75, 1]]}
        ]}
        """;

    private const string Wave = """
        {"name": "wave", "curves": [
          {"path": "", "property": "scale", "keys": [[0, 1], [2, 3]]},
          {"path": "Body", "property": "color.a", "interp": "step", "keys": [[0, 1], [1, 0.5]]}
        ]}
        """;

    private static (HeadlessHost host, Animator animator, Node body, Node arm, Node hat) Actor()
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Test");
        var root = Node.CreateDetached("Actor");
        var body = Node.CreateDetached("Body");
        body.SetParent(root, false);
        body.AddComponent<Image>();
        var arm = Node.CreateDetached("ArmL");
        arm.SetParent(body, false);
        var hat = Node.CreateDetached("Hat");
        hat.SetParent(body, false);
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "idle" });
        animator.States.Add(new AnimatorState { Name = "walk", Clip = AnimationClip.Parse(Walk) });
        animator.States.Add(new AnimatorState { Name = "wave", Clip = AnimationClip.Parse(Wave), Speed = 2f });
        animator.DefaultState = "walk";
        Engine.ActiveScene!.Add(root);
        return (host, animator, body, arm, hat);
    }

    [Fact]
    public void DefaultStatePlaysOnEnableAndSamplesEachCurveKind()
    {
        var (host, animator, body, arm, hat) = Actor();
        Assert.True(animator.GetCurrentStateInfo().IsName("walk"));
        host.RunFor(0.25f);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);
        Assert.False(hat.ActiveSelf);
        // Smooth keys: a Catmull-Rom curve through 0, 20, 0 with a flat top at the middle key.
        Assert.Equal(10f, arm.LocalEulerAngles.Z, 1);
        host.RunFor(0.25f);
        Assert.Equal(20f, arm.LocalEulerAngles.Z, 2);
        host.RunFor(0.3f);
        Assert.True(hat.ActiveSelf);
    }

    [Fact]
    public void LoopingClipWrapsAndItsNormalizedTimeGrowsOn()
    {
        var (host, animator, body, _, _) = Actor();
        host.RunFor(1.25f);
        var info = animator.GetCurrentStateInfo();
        Assert.Equal(1.25f, info.NormalizedTime, 3);
        Assert.True(info.Loop);
        Assert.Equal("walk", info.ClipName);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void NonLoopingClipHoldsItsLastFrameAndStateSpeedCounts()
    {
        var (host, animator, body, _, _) = Actor();
        animator.Play("wave");
        Assert.Equal(1f, animator.Node.LocalScale.X);
        host.RunFor(0.5f); // twice as fast: one second of the clip
        Assert.Equal(2f, animator.Node.LocalScale.X, 3);
        Assert.Equal(0.5f, body.GetComponent<Image>()!.Color.A);
        host.RunFor(5f);
        Assert.Equal(3f, animator.Node.LocalScale.Y, 3);
        Assert.Equal(1f, animator.Node.LocalScale.Z);
        Assert.Equal(2f, animator.GetCurrentStateInfo().Length);
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > 1f);
    }

    [Fact]
    public void PlayRestartsAtOnceAndUnknownStatesChangeNothing()
    {
        var (host, animator, body, _, _) = Actor();
        host.RunFor(0.5f);
        animator.Play("walk");
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0f, body.LocalPosition.Y);
        using var log = Log.CaptureLines();
        animator.Play("fly");
        Assert.True(animator.GetCurrentStateInfo().IsName("walk"));
        Assert.Contains(log.Lines, l => l.Contains(" WARN ") && l.Contains("fly"));
        Assert.False(animator.HasState("fly"));
        animator.Play("idle");
        Assert.Empty(animator.GetCurrentClips());
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void AnimatorWithUnscaledTimeRunsWhileTheGameIsPaused()
    {
        var (host, animator, body, _, _) = Actor();
        Time.TimeScale = 0;
        host.RunFor(0.25f);
        Assert.Equal(0f, body.LocalPosition.Y);
        animator.UseUnscaledTime = true;
        host.RunFor(0.25f);
        Assert.Equal(0.5f, body.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("""{"curves": [{"property": "rotation", "keys": [[0, 1], [0.5]]}]}""", "$.curves[0].keys[1]")]
    [InlineData("""{"curves": [{"property": "spin", "keys": [[0, 1]]}]}""", "$.curves[0].property")]
    [InlineData("""{"curves": [{"property": "scale", "interp": "cubic", "keys": [[0, 1]]}]}""", "$.curves[0].interp")]
    [InlineData("""{"curves": [{"property": "scale", "keys": [[1, 1], [0.5, 2]]}]}""", "$.curves[0].keys[1]")]
    [InlineData("""{"length": 0, "curves": []}""", "$.length")]
    [InlineData("""{"curves": [], "speed": 2}""", "'speed'")]
    [InlineData("""{"curves": [ }""", "invalid JSON")]
    public void MalformedClipNamesTheFileAndPlace(string json, string where)
    {
        var e = Assert.Throws<ContentException>(() => AnimationClip.Parse(json, "walk.anim.json"));
        Assert.Equal("walk.anim.json", e.File);
        Assert.Contains(where, e.Problem);
    }

    [Fact]
    public void ClipLengthDefaultsToTheLastKey()
    {
        var clip = AnimationClip.Parse(Wave, "x", "Anim/wave");
        Assert.Equal(2f, clip.Length);
        Assert.False(clip.Loop);
        Assert.Equal("Anim/wave", clip.ResourcePath);
    }
}
