/*
 * Checks VWindowManager on a headless host: screen fades, the shared message box, and windows
 * loaded from templates, reused and closed. Each test gets its host and manager from Start, which
 * also sets the static asset type and template folder. A first opening is asynchronous, so tests
 * request a window, step the host once and then read the result with Completed.Value. Fade tests
 * run time forward and watch the colour and active state of the cover image.
 */
using Framework.Tests.Assets;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Vell;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>
/// Adds nothing to VWindow_base, which makes it a probe for the base class. The default folder has
/// no template for it, and one test relies on that.
/// </summary>
public class PlainWindow : VWindow_base
{
}

public class OwnFolderWindow : VWindow_base
{
    /// <summary>
    /// Hides the static GuiPath of the base class, so the manager has to look the folder up by
    /// window type; reading VWindow_base.GuiPath would miss it.
    /// </summary>
    public static new string GuiPath => "Own/";
}

public class WindowManagerTests
{
    /// <summary>
    /// One frame at 60 per second, about 0.0167 s. The time tolerances below are counted in these
    /// frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static (HeadlessHost host, VWindowManager wm) Start()
    {
        var host = TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        // Static and therefore shared between tests, so it is set anew here. A test that wants
        // another folder must assign it after calling Start.
        VWindow_base.GuiPath = "01. Gui/Prefabs/";
        var wm = VWindowManager.Instance!;
        host.Step(Dt);
        return (host, wm);
    }

    private static Image Cover(VWindowManager wm) => wm._fade_image!;

    [Fact]
    public void AFadeCoversForASecondSwitchesUnderTheFullCoverHoldsHalfASecondAndUncoversInASecond()
    {
        var (host, wm) = Start();
        var cover = Cover(wm);
        Assert.False(cover.Node.ActiveSelf);
        // Taken before the fade is requested; the times below are measured from here or from the
        // switch.
        double start = Time.Now, switchedAt = -1;
        float alphaAtSwitch = -1;
        int calls = 0;
        wm.FadeOutIn(1f, () =>
        {
            calls++;
            switchedAt = Time.Now;
            alphaAtSwitch = cover.Color.A;
            Assert.True(cover.Node.ActiveInHierarchy);
        });

        var samples = new List<(double t, float alpha, bool active)>();
        // Four seconds leave room for the full course of about 2.5 s: 1 s covering, 0.5 s hold, 1
        // s uncovering.
        while (Time.Now - start < 4)
        {
            host.Step(Dt);
            samples.Add((Time.Now, cover.Color.A, cover.Node.ActiveSelf));
        }

        Assert.Equal(1, calls);
        // Up to two frames late is accepted, so the switch must fall between 1.0 and about 1.033
        // s.
        Assert.InRange(switchedAt - start, 1.0, 1.0 + 2 * Dt);
        Assert.Equal(1f, alphaAtSwitch);
        var before = samples.Where(s => s.t < switchedAt).ToList();
        Assert.All(before, s => Assert.True(s.active));
        // Equal to its own sorted copy, so the alpha never falls while the cover closes.
        Assert.Equal(before.Select(s => s.alpha).Order(), before.Select(s => s.alpha));
        // The small margin keeps out a sample that rounding puts just before the end of the hold,
        // when uncovering may already have begun.
        Assert.All(samples.Where(s => s.t >= switchedAt && s.t < switchedAt + 0.5 - 1e-6), s => Assert.Equal(1f, s.alpha));
        double endedAt = samples.First(s => !s.active).t;
        // 0.5 s hold plus 1 s uncovering gives 1.5 s, with three frames, or 0.05 s, of slack.
        Assert.InRange(endedAt - switchedAt, 1.5, 1.5 + 3 * Dt);
        var uncovering = samples.Where(s => s.t >= switchedAt + 0.5 && s.active).Select(s => s.alpha).ToList();
        Assert.Equal(uncovering.OrderDescending(), uncovering);
        Assert.False(wm.IsFading);
    }

    [Fact]
    public void AFadeOfNoLengthSwitchesAtOnceWithoutTheCover()
    {
        var (_, wm) = Start();
        int calls = 0;
        // The callback runs inside the call itself, since no step lies between it and the check.
        wm.FadeOutIn(0f, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(Cover(wm).Node.ActiveSelf);
    }

    [Fact]
    public void WhileTimeStandsStillAFadeWaitsAndSwitchesOnlyOnceTimeRunsAgain()
    {
        var (host, wm) = Start();
        int calls = 0;
        Time.TimeScale = 0f;
        wm.FadeOutIn(1f, () => calls++);
        // Three seconds of frames at time scale 0 advance nothing, though the cover is already
        // shown.
        host.RunFor(3f, Dt);
        Assert.Equal(0, calls);
        Assert.True(Cover(wm).Node.ActiveSelf);
        Time.TimeScale = 1f;
        // 1.1 s passes the 1 s of covering, which counts only from the moment time runs again.
        host.RunFor(1.1f, Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AFailingSwitchIsLoggedAndTheScreenStillUncovers()
    {
        var (host, wm) = Start();
        using var log = Log.CaptureLines();
        // The exception must end up in the log and not escape through RunFor, or the fade would
        // stop with the screen covered.
        wm.FadeOutIn(0.5f, () => throw new InvalidOperationException("broken switch"));
        // Long enough for covering, hold and uncovering, so an inactive cover shows that the fade
        // ran to its end.
        host.RunFor(2.5f, Dt);
        Assert.Contains(log.Errors, l => l.Contains("broken switch"));
        Assert.False(Cover(wm).Node.ActiveSelf);
    }

    [Fact]
    public void TheMessageBoxReportsThePressedButtonThroughTheBusToItsOwnCallbackOnly()
    {
        var (host, wm) = Start();
        var first = new List<eMessageBoxButton>();
        wm.ShowMessageBox(eMessageBoxType.YESNO, "계속할까요?", first.Add);
        host.Step(Dt);
        var box = wm.MessageBox!;
        Assert.True(box.Node.ActiveInHierarchy);
        Assert.Equal("계속할까요?", box.Message);
        // YESNO shows Yes and No and hides OK.
        Assert.Equal(new[] { true, true, false }, new[] { "Btn_Yes", "Btn_No", "Btn_OK" }.Select(n => box.Node.Find("Panel/" + n)!.ActiveSelf));

        // Read once for both clicks, which works because the second message reuses the same box
        // node.
        var path = box.Node.Path;
        host.Click(path + "/Panel/Btn_No");
        // A press hides the box and does not destroy it; that is what lets the next message reuse
        // it.
        Assert.False(box.Node.ActiveSelf);
        Assert.Equal(new[] { eMessageBoxButton.NO }, first);

        var second = new List<eMessageBoxButton>();
        wm.ShowMessageBox(eMessageBoxType.OK, "잘했어요!", second.Add);
        host.Step(Dt);
        Assert.Same(box, wm.MessageBox);
        host.Click(path + "/Panel/Btn_OK");
        Assert.Equal(new[] { eMessageBoxButton.OK }, second);
        // Still one entry: the OK press went to the second callback and not again to the first.
        Assert.Single(first);

        // Raised by hand on the box's node, the event reaches whoever registered there.
        var heard = new List<eMessageBoxButton>();
        VEventHandler.RegisterEvent<eMessageBoxButton>(box.Node, "CloseWindow", heard.Add);
        wm.CloseMessageBox(eMessageBoxButton.YES);
        Assert.Equal(new[] { eMessageBoxButton.YES }, heard);
    }

    [Fact]
    public void AnErrorMessageShowsNoButton()
    {
        var (host, wm) = Start();
        wm.ShowErrorMessage("연결이 끊겼어요");
        host.Step(Dt);
        var box = wm.MessageBox!;
        Assert.True(box.Node.ActiveSelf);
        // Unlike YESNO and OK above, an error message leaves all three buttons off.
        Assert.All(new[] { "Btn_Yes", "Btn_No", "Btn_OK" }, n => Assert.False(box.Node.Find("Panel/" + n)!.ActiveSelf));
    }

    [Fact]
    public void AWindowIsLoadedOnceReusedRaisedToggledAndLoadedAnewAfterItsDestruction()
    {
        var (host, wm) = Start();
        var opening = wm.OpenWindowAsync<VWindow_Loading>();
        host.Step(Dt);
        var loading = Completed.Value(opening)!;
        Assert.Same(wm.BaseCanvas!.Node, loading.Node.Parent);

        var other = new Node("Other");
        // Other becomes the last child, so finding the window last again shows that reopening
        // moved it there.
        other.SetParent(wm.BaseCanvas.Node);
        var again = wm.OpenWindowAsync<VWindow_Loading>();
        // No step is needed this time, because a window already loaded is handed back at once.
        Assert.Same(loading, Completed.Value(again));
        Assert.Same(loading.Node, wm.BaseCanvas.Node.Children[^1]);

        // Each toggle takes effect within the call: the first closes the open window, the second
        // opens it.
        wm.ToggleWindow<VWindow_Loading>(0, 0);
        Assert.False(wm.IsOpend<VWindow_Loading>());
        wm.ToggleWindow<VWindow_Loading>(0, 0);
        Assert.True(wm.IsOpend<VWindow_Loading>());

        // Closing gives the window up: it can't be found right afterwards, and the next opening
        // loads a different instance.
        wm.CloseWindow<VWindow_Loading>();
        Assert.Null(wm.FindWindow<VWindow_Loading>());
        var reopened = wm.OpenWindowAsync<VWindow_Loading>();
        host.Step(Dt);
        Assert.NotSame(loading, Completed.Value(reopened));
    }

    [Fact]
    public void TheLoadingWindowShowsItsProgressOnTheBarAndInPercent()
    {
        var (host, wm) = Start();
        var opening = wm.OpenWindowAsync<VWindow_Loading>();
        host.Step(Dt);
        var loading = Completed.Value(opening)!;
        Assert.Same(loading, VWindow_Loading.Instance);
        loading.SetProgress(0.5f);
        Assert.Equal(0.5f, loading.LoadingSlider!.Value);
        Assert.Equal("50 %", loading.LoadingPercent!.Value);
        // 33.3 percent is shown without decimals. Rounding and cutting both give 33 here, so this
        // value doesn't tell them apart.
        loading.SetProgress(0.333f);
        Assert.Equal("33 %", loading.LoadingPercent.Value);
    }

    [Fact]
    public void AWindowWithoutATemplateIsReportedAndGivesNone()
    {
        var (host, wm) = Start();
        using var log = Log.CaptureLines();
        var opening = wm.OpenWindowAsync<PlainWindow>();
        host.Step(Dt);
        // A missing template completes the opening with null and a logged error, not with an
        // exception.
        Assert.Null(Completed.Value(opening));
        Assert.Contains(log.Errors, l => l.Contains("[Error]Cant Found Window-PlainWindow"));
    }

    [Fact]
    public void AWindowClassMayNameItsOwnTemplateFolder()
    {
        // Written before Start, so the templates are in place when the engine comes up. Each file
        // is named after its window class.
        using var content = new TempContent()
            .File("Own/OwnFolderWindow.json", """{ "name": "Own", "components": [ { "type": "RectTransform" }, { "type": "OwnFolderWindow" } ] }""")
            .File("Base/PlainWindow.json", """{ "name": "Plain", "components": [ { "type": "RectTransform" }, { "type": "PlainWindow" } ] }""");
        var (host, wm) = Start();
        // Has to follow Start, which sets this folder itself. It steers PlainWindow, while
        // OwnFolderWindow keeps its own.
        VWindow_base.GuiPath = "Base/";
        Assert.Equal("Own/OwnFolderWindow", VWindowManager.GetWindowPath<OwnFolderWindow>());
        var own = wm.OpenWindowAsync<OwnFolderWindow>(120, 80);
        var plain = wm.OpenWindowAsync<PlainWindow>();
        // One step completes both openings.
        host.Step(Dt);
        Assert.Equal(new System.Numerics.Vector2(120, 80), Completed.Value(own)!.UiRect!.AnchoredPosition);
        Assert.NotNull(Completed.Value(plain));
        // A derived class counts: the first loaded window is found for the base class.
        Assert.IsType<OwnFolderWindow>(wm.FindWindow<VWindow_base>());
    }
}
