/*
 * Parses a window written as JSON and places it twice under one canvas, to check that each copy's
 * button stays bound to that copy's own parts. The click runs from the host through the button's
 * OnClick entry to ClickCounter on the window, and Total shows which copy it reached. The template
 * names the class and its method as text, so renaming either means changing the JSON too.
 */
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public sealed class ClickCounter : Component
{
    public int Total;
    public void Count(int by) => Total += by;
}

public class TemplateWidgetTests
{
    private const string Window = """
        {"name": "Window", "components": [
           {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}},
           {"type": "Platform.Tests.UI.ClickCounter"}],
         "children": [
           {"name": "Ok", "components": [
              {"type": "RectTransform", "fields": {"SizeDelta": [300, 100], "AnchoredPosition": [0, -200]}},
              {"type": "Image", "fields": {"Color": "#ff0000", "CornerRadius": 12}},
              {"type": "Button", "fields": {"TargetGraphic": {"ref": "Ok", "type": "Image"},
                 "Colors": {"PressedColor": "#808080", "FadeDuration": 0},
                 "OnClick": [{"target": "", "type": "Platform.Tests.UI.ClickCounter", "method": "Count", "arg": 3}]}}]},
           {"name": "Label", "components": [
              {"type": "RectTransform"},
              {"type": "Text", "fields": {"Value": "<color=blue>확인</color>", "Alignment": "MiddleCenter", "FontSize": 40}}]}]}
        """;

    [Fact]
    public void WidgetsFromATemplateKeepTheirWiringInEveryCopy()
    {
        var w = new UiWorld();
        var template = Template.Parse(Window);
        var first = template.Instantiate(w.Root);
        var second = template.Instantiate(w.Root);
        // Both copies are named Window by the template, so the path below needs a name that only
        // one has.
        second.Name = "Second";

        w.Host.Click("Canvas/Second/Ok");
        Assert.Equal(0, first.GetComponent<ClickCounter>()!.Total);
        // The 3 is the entry's arg, passed to Count by the single click.
        Assert.Equal(3, second.GetComponent<ClickCounter>()!.Total);
        var button = second.Find("Ok")!.GetComponent<Button>()!;
        Assert.Same(second.Find("Ok")!.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal("<color=blue>확인</color>", w.Host.ReadText("Canvas/Second/Label"));
    }
}
