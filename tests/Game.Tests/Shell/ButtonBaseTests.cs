using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Vell.Loreholm;
using Xunit;

namespace Game.Tests.Shell;

public class ButtonBaseTests
{
    private static readonly string[] Parts = { "Img_Normal", "Img_Text", "Tx_Normal", "Img_Press", "Img_Text_Press", "Tx_Press", "Img_Hover" };

    private static (HeadlessHost host, Tm_UI_ButtonBase widget) Build(params string[] children)
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Test");
        var canvas = UiBuild.Canvas("Canvas");
        var rect = UiBuild.Node(canvas.Node, "Button", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 200));
        rect.Node.AddComponent<Image>().Color = Color.Clear;
        rect.Node.AddComponent<Button>();
        foreach (var name in children)
        {
            var part = UiBuild.Fill(rect.Node, name);
            if (name.StartsWith("Tx_", StringComparison.Ordinal)) part.Node.AddComponent<Text>().Value = name;
            else part.Node.AddComponent<Image>().RaycastTarget = false;
        }
        var widget = rect.Node.AddComponent<Tm_UI_ButtonBase>();
        host.Step();
        return (host, widget);
    }

    private static string Shown(Tm_UI_ButtonBase widget) =>
        string.Join(" ", Parts.Where(p => widget.Node.Find(p) is { ActiveSelf: true }));

    private static void Raise(Tm_UI_ButtonBase w, string e)
    {
        var data = new PointerEventData();
        switch (e)
        {
            case "enter": w.OnEvent_PointerEnter(data); break;
            case "exit": w.OnEvent_PointerExit(data); break;
            case "down": w.OnEvent_PointerDown(data); break;
            case "up": w.OnEvent_PointerUp(data); break;
            case "enable": w.Node.SetActive(false); w.Node.SetActive(true); break;
        }
    }

    public static TheoryData<string, string, string> Looks => new()
    {
        // events, parts shown afterwards, target graphic
        { "", "Img_Normal Img_Text Tx_Normal", "Img_Normal" },
        { "enter", "Img_Normal Img_Text Tx_Normal Img_Hover", "Img_Normal" },
        { "enter down", "Img_Press Img_Text_Press Tx_Press Img_Hover", "Img_Press" },
        { "down", "Img_Press Img_Text_Press Tx_Press", "Img_Press" },
        { "enter down up", "Img_Normal Img_Text Tx_Normal Img_Hover", "Img_Normal" },
        { "enter down exit up", "Img_Normal Img_Text Tx_Normal", "Img_Normal" },
        { "enter exit", "Img_Normal Img_Text Tx_Normal", "Img_Normal" },
        { "enter down enable", "Img_Normal Img_Text Tx_Normal", "Img_Normal" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void EachPointerStateShowsItsOwnParts(string events, string shown, string target)
    {
        var (_, widget) = Build(Parts);
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Raise(widget, e);
        Assert.Equal(shown, Shown(widget));
        Assert.Equal(target, widget.Base.MyButton!.TargetGraphic!.Node.Name);
    }

    [Fact]
    public void TheButtonNeverTints()
    {
        var (_, widget) = Build(Parts);
        var colors = widget.Base.MyButton!.Colors;
        Assert.All(new[] { colors.NormalColor, colors.HighlightedColor, colors.PressedColor, colors.SelectedColor, colors.DisabledColor },
            c => Assert.Equal(Color.White, c));
        Assert.Equal(0.1f, colors.FadeDuration);
    }

    [Fact]
    public void TwoImagesAloneAreEnoughAndARenamedHoverIsSimplyNotUsed()
    {
        var (_, widget) = Build("Img_Normal", "Img_Press", "Img_Glow");
        foreach (var e in new[] { "enter", "down", "up", "exit" }) Raise(widget, e);
        Assert.Equal("Img_Normal", Shown(widget));
        Assert.Null(widget.Base.HoverImage);
        Assert.True(widget.Node.Find("Img_Glow")!.ActiveSelf);
    }

    [Fact]
    public void APointerOverTheButtonDrivesTheLookThroughItsEventTrigger()
    {
        var (host, widget) = Build(Parts);
        using var log = Log.CaptureLines();
        var center = HeadlessUiExtensions.CenterOf("Canvas/Button");
        Input.MovePointer(center);
        host.Step();
        Assert.Contains("Img_Hover", Shown(widget));
        Input.SetPointer(center, true);
        host.Step();
        Assert.Contains("Img_Press", Shown(widget));
        Input.SetPointer(center, false);
        host.Step();
        Assert.Equal("Img_Normal Img_Text Tx_Normal Img_Hover", Shown(widget));
        Assert.Equal(new[] { "버튼 진입", "버튼 다운", "버튼 업" }, log.Messages);
    }

    [Fact]
    public void AButtonWithoutItsNormalImageFailsWithAClearError()
    {
        var (_, widget) = Build("Img_Press");
        var error = Assert.Throws<InvalidOperationException>(widget.onInit);
        Assert.Contains("Img_Normal", error.Message);
    }
}
