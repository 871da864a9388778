using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Xunit;

namespace Game.Tests.Shell;

public class FadeInOutManagerTests
{
    private const string Next = "FadeTest.Next";

    private static (HeadlessHost host, FadeInOutManager fade, CanvasGroup group) Splash(float duration, float hold, string next = Next)
    {
        var host = new HeadlessHost();
        Engine.RegisterScene(Next, scene => _ = new Node("Arrived"));
        Engine.CreateScene("Splash");
        var node = new Node("Splash");
        var group = node.AddComponent<CanvasGroup>();
        var fade = node.AddComponent<FadeInOutManager>();
        fade.canvasGroup = group;
        fade.duration = duration;
        fade.showImageTIme = hold;
        fade.nextSceneName = next;
        return (host, fade, group);
    }

    [Fact]
    public void TheNextSceneFollowsAboutFourSecondsAfterAOneSecondFadeAndATwoSecondHold()
    {
        var (host, fade, group) = Splash(1f, 2f);
        var alphas = new List<(double t, float a)>();
        Assert.True(host.RunUntil(() =>
        {
            if (Engine.ActiveScene!.Name == Next) return true;
            alphas.Add((Time.Now, group.Alpha));
            return false;
        }, 6f));
        Assert.InRange(Time.Now, 3.95, 4.1);
        Assert.True(fade.isCompleteFade);
        // Rising for a second, fully shown while held, falling for the last second.
        Assert.All(alphas.Where(s => s.t > 1.05 && s.t < 3.0), s => Assert.Equal(1f, s.a));
        Assert.InRange(alphas.First(s => s.t >= 0.5).a, 0.45f, 0.55f);
        Assert.InRange(alphas.Last().a, 0f, 0.05f);
    }

    [Fact]
    public void WithNoDurationEachFadeEndsAtOnce()
    {
        var (host, fade, group) = Splash(0f, 0f);
        host.Step();
        Assert.True(fade.isCompleteFade);
        Assert.Equal(1f, group.Alpha);
        Assert.True(host.RunUntil(() => Engine.ActiveScene!.Name == Next, 0.1f));
    }

    [Fact]
    public void AnUnknownNextSceneKeepsTheSplashAndSaysSo()
    {
        var (host, _, _) = Splash(0.1f, 0.1f, "NoSuchScene");
        using var log = Log.CaptureLines();
        host.RunFor(1f);
        Assert.Equal("Splash", Engine.ActiveScene!.Name);
        Assert.Contains(log.Errors, l => l.Contains("NoSuchScene"));
    }
}
