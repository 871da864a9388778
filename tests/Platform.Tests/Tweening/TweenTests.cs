using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Tweening;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    private const float Dt = 1f / 60f;

    private static (HeadlessHost host, Node node) World()
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Test");
        return (host, new Node("Target"));
    }

    [Fact]
    public void TweenEndsExactlyAfterItsDurationAndCompletesOnce()
    {
        var (host, node) = World();
        int completed = 0;
        Tween.MoveLocalX(node, 20f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.StepFrames(30);
        Assert.Equal(10f, node.LocalPosition.X, 3);
        host.StepFrames(29);
        Assert.Equal(0, completed);
        host.StepFrames(1);
        Assert.Equal(1, completed);
        Assert.Equal(20f, node.LocalPosition.X);
        host.StepFrames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 5f)]
    [InlineData(false, 0.5f, 2.5f)]
    [InlineData(false, 1f, 5f)]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesDoNot(bool unscaled, float timeScale, float expected)
    {
        var (host, node) = World();
        Time.TimeScale = timeScale;
        var t = Tween.MoveLocal(node, new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);
        if (unscaled) t.SetUnscaled();
        host.RunFor(1f);
        Assert.Equal(expected, node.LocalPosition.X, 3);
    }

    [Fact]
    public void DelayPostponesTheStartAndTheStartValueIsTakenThen()
    {
        var (host, node) = World();
        Tween.MoveLocalX(node, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFor(0.25f);
        node.LocalPosition = new Vector3(6, 0, 0); // moved by something else before the tween starts
        host.RunFor(0.25f + 0.25f);
        Assert.Equal(8f, node.LocalPosition.X, 3);
        host.RunFor(0.25f);
        Assert.Equal(10f, node.LocalPosition.X);
    }

    [Fact]
    public void DelayedCallRunsAfterGameTimeAndWaitsWhilePaused()
    {
        var (host, _) = World();
        bool called = false;
        Tween.Delay(1f, () => called = true);
        Time.TimeScale = 0;
        host.RunFor(2f);
        Assert.False(called);
        Time.TimeScale = 1;
        host.RunFor(1f);
        Assert.True(called);
    }

    [Fact]
    public void TweenStartedDuringAFrameCountsFromThatFrameLikeAWait()
    {
        var (host, node) = World();
        var starter = node.AddComponent<TweenStarter>();
        host.Step();
        Assert.Equal(0f, node.LocalPosition.X); // made in this frame's update, not yet advanced
        host.StepFrames(59);
        Assert.False(starter.Done);
        host.Step();
        Assert.True(starter.Done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 4f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 4f)]
    [InlineData(LoopType.Incremental, 3, 12f)]
    public void LoopsEndWhereTheirTypeLeadsThem(LoopType type, int loops, float end)
    {
        var (host, node) = World();
        int steps = 0;
        Tween.MoveLocalX(node, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.RunFor(0.25f);
        Assert.Equal(2f, node.LocalPosition.X, 3);
        host.RunFor(0.5f * loops);
        Assert.Equal(end, node.LocalPosition.X, 3);
        Assert.Equal(loops - 1, steps);
    }

    [Fact]
    public void KillStopsWithoutCompletingUnlessAsked()
    {
        var (host, node) = World();
        var log = new List<string>();
        var a = Tween.MoveLocalX(node, 10f, 1f).OnComplete(() => log.Add("a"));
        var other = new Node("Other");
        Tween.MoveLocalX(other, 10f, 1f).OnComplete(() => log.Add("b"));
        Tween.Fill(UiBuild.Node(null, "Img").Node.AddComponent<Image>(), 0f, 1f).OnComplete(() => log.Add("c"));
        host.RunFor(0.5f);
        a.Kill();
        Assert.Equal(1, Tween.Kill(other, complete: true));
        Assert.Equal(10f, other.LocalPosition.X);
        Assert.Equal(1, Tween.KillAll());
        host.RunFor(1f);
        Assert.Equal(new[] { "b" }, log);
        Assert.InRange(node.LocalPosition.X, 1f, 9.9f);
    }

    [Fact]
    public void TweenOfADestroyedTargetStopsSilently()
    {
        var (host, node) = World();
        var image = UiBuild.Node(null, "Img").Node.AddComponent<Image>();
        bool completed = false;
        Tween.Fade(image, 0f, 1f).OnComplete(() => completed = true);
        Tween.Scale(node, 2f, 1f).OnComplete(() => completed = true);
        using var log = Log.CaptureLines();
        host.RunFor(0.3f);
        Node.Destroy(node);
        Node.Destroy(image.Node);
        host.RunFor(1f);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains(" ERROR "));
    }

    [Fact]
    public void TypingRevealsCharactersInOrderAndKeepsTheMarkupWhole()
    {
        var (host, _) = World();
        var text = UiBuild.Node(null, "T").Node.AddComponent<Text>();
        const string body = "나는<color=blue>^</color>학교에<color=blue>^</color>간다";
        bool done = false;
        Tween.TypeText(text, body, 2f).OnComplete(() => done = true);
        var seen = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
        }
        Assert.True(done);
        Assert.Equal(body, text.Value);
        // Every count from nothing to all, each once.
        Assert.Equal(RichText.VisibleLength(body) + 1, seen.Count);
        Assert.Equal("", seen[0]);
        foreach (var s in seen)
        {
            Assert.StartsWith(RichText.StripTags(s), RichText.StripTags(body));
            Assert.Equal(s.Split("<color=").Length, s.Split("</color>").Length);
        }
        Assert.Contains("나는<color=blue>^</color>", seen);
    }

    [Fact]
    public void FadeAndColourChangeTheTint()
    {
        var (host, _) = World();
        var image = UiBuild.Node(null, "Img").Node.AddComponent<Image>();
        var group = image.Node.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 0.5f);
        Tween.Color(image, new Color(0, 0, 1, 0.5f), 0.5f).SetEase(Ease.Linear);
        host.RunFor(0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), image.Color with { }, new ColorComparer());
        host.RunFor(0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(0, 0, 1, 0.5f), image.Color);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void EasesFollowTheirEquations(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            Assert.Equal(1f, Easing.Evaluate(e, 0.9999f), 1);
        }
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;
        public int GetHashCode(Color c) => 0;
    }
}

public sealed class TweenStarter : Component
{
    public bool Done;
    private bool _started;

    public override void OnUpdate()
    {
        if (_started) return;
        _started = true;
        Tween.MoveLocalX(Node, 1f, 1f).OnComplete(() => Done = true);
    }
}
