/*
 * Drives the input field, slider, toggle and dropdown through the headless host's clicks and keys,
 * and compares the values and events that come out. Each test builds a new UiWorld first, since
 * the widgets and the host work on the engine it sets up. Listeners write to the world's Events
 * list, or to a local one for the slider, so a check of the whole list also proves that silent
 * changes raised nothing.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Both listeners log to one list with a prefix, so a test sees changes and ends in the order
    /// they came.
    /// </summary>
    private static InputField Field(UiWorld w, string name, Vector2 center)
    {
        var rt = UiWorld.Panel(w.Root, name, center, new Vector2(500, 80));
        UiBuild.Image(rt, Color.White);
        var f = rt.Node.AddComponent<InputField>();
        f.TextComponent = UiBuild.Text(UiBuild.Fill(rt.Node, "Text", 10), "", 32, Color.Black, TextAnchor.MiddleLeft);
        f.Placeholder = UiBuild.Text(UiBuild.Fill(rt.Node, "Placeholder", 10), "아이디", 32, Color.Gray, TextAnchor.MiddleLeft);
        f.OnValueChanged.AddListener(v => w.Events.Add("changed " + v));
        f.OnEndEdit.AddListener(v => w.Events.Add("end " + v));
        return f;
    }

    [Fact]
    public void TypingGoesInAtTheCaretAndEnterEndsTheEdit()
    {
        var w = new UiWorld();
        var f = Field(w, "Id", new Vector2(960, 600));
        w.Host.TypeInto("Canvas/Id", "학교");
        Assert.True(f.IsFocused);
        Assert.False(f.Placeholder!.Enabled);
        w.Host.PressKey(Key.Left);
        w.Host.Type("a");
        w.Host.PressKey(Key.Backspace);
        w.Host.PressKey(Key.End);
        // The syllable and its backspace come in one Type call and cancel out, so no change is
        // raised; likewise 학교 above raised a single event for two characters.
        w.Host.Type("생\b");
        w.Host.PressKey(Key.Enter);
        Assert.Equal("학교", f.Text);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "changed 학교", "changed 학a교", "changed 학교", "end 학교" }, w.Events);
        Assert.Equal("학교", w.Host.ReadText("Canvas/Id"));
    }

    [Fact]
    public void PasswordShowsMaskedAndCanBeShownAfterAContentTypeChange()
    {
        var w = new UiWorld();
        var f = Field(w, "Pw", new Vector2(960, 500));
        f.ContentType = InputContentType.Password;
        w.Host.TypeInto("Canvas/Pw", "abc1");
        // Only the label is masked; Text keeps what was typed.
        Assert.Equal("****", f.TextComponent!.Value);
        f.ContentType = InputContentType.Standard;
        f.ForceLabelUpdate();
        Assert.Equal("abc1", f.TextComponent.Value);
        Assert.Equal("abc1", f.Text);
    }

    [Fact]
    public void CharacterLimitAndNumberContentRejectWhatDoesNotFit()
    {
        var w = new UiWorld();
        var f = Field(w, "N", new Vector2(960, 500));
        f.ContentType = InputContentType.IntegerNumber;
        f.CharacterLimit = 4;
        // The letter is refused and the sign counts towards the limit: -, 1, 2 and 3 fill the four
        // places and 456 is dropped.
        w.Host.TypeInto("Canvas/N", "-1a23456");
        Assert.Equal("-123", f.Text);
        f.Text = "987654";
        Assert.Equal("9876", f.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEditAndTabMovesToTheNextField()
    {
        var w = new UiWorld();
        var id = Field(w, "Id", new Vector2(960, 600));
        var pw = Field(w, "Pw", new Vector2(960, 480));
        w.Host.Click("Canvas/Id");
        w.Host.PressKey(Key.Tab);
        Assert.False(id.IsFocused);
        Assert.True(pw.IsFocused);
        w.Host.ClickAt(new Vector2(5, 5));
        Assert.False(pw.IsFocused);
        // Losing focus ends an edit even when nothing was typed, hence two ends with empty text
        // and no change.
        Assert.Equal(new[] { "end ", "end " }, w.Events);
    }

    [Fact]
    public void SliderFollowsThePointerAndShowsItsValueInTheFill()
    {
        var w = new UiWorld();
        var rt = UiWorld.Panel(w.Root, "S", new Vector2(960, 540), new Vector2(1000, 40));
        UiBuild.Image(rt, Color.Gray);
        var slider = rt.Node.AddComponent<Slider>();
        var area = UiBuild.Node(rt.Node, "Fill Area").Stretch();
        slider.FillRect = UiBuild.Node(area.Node, "Fill").Stretch();
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider's left edge is at 960 - 500 = 460, so the click lies at 310/1000 of its
        // width: 3.1 on the 0 to 10 range, rounded to 3.
        w.Host.ClickAt(UiWorld.Pointer(new Vector2(460 + 310, 540)));
        Assert.Equal(3, slider.Value);
        Assert.Equal(new Vector2(0.3f, 1), slider.FillRect.AnchorMax);
        slider.SetValueWithoutNotify(8);
        // 99 is clamped to the maximum, so listeners get 10; the 8 set silently is missing from
        // the list.
        slider.Value = 99;
        Assert.Equal(new[] { 3f, 10f }, values);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void ToggleFlipsOnClickAndAGroupKeepsOneOn()
    {
        var w = new UiWorld();
        var group = w.Root.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var rt = UiWorld.Panel(w.Root, name, new Vector2(x, 540), new Vector2(60, 60));
            UiBuild.Image(rt, Color.White);
            var t = rt.Node.AddComponent<Toggle>();
            t.Graphic = UiBuild.Image(UiBuild.Fill(rt.Node, "Check", 10), Color.Black);
            t.Group = group;
            t.OnValueChanged.AddListener(on => w.Events.Add($"{name} {on}"));
            return t;
        }
        var a = Make("A", 300);
        var b = Make("B", 600);
        a.SetIsOnWithoutNotify(true);
        w.Host.Click("Canvas/B");
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.False(a.Graphic!.Enabled);
        w.Host.Click("Canvas/B"); // the last one on stays on
        Assert.True(b.IsOn);
        // Sorted so that the test does not depend on which toggle reports first. Neither the
        // silent start nor the second click on B adds an event.
        Assert.Equal(new[] { "A False", "B True" }, w.Events.OrderBy(e => e));
    }

    [Fact]
    public void DropdownOpensAListAndPickingAnItemSetsTheValue()
    {
        var w = new UiWorld();
        var rt = UiWorld.Panel(w.Root, "D", new Vector2(960, 700), new Vector2(400, 60));
        UiBuild.Image(rt, Color.White);
        var d = rt.Node.AddComponent<Dropdown>();
        d.CaptionText = UiBuild.Text(UiBuild.Fill(rt.Node, "Caption"), "", 30, Color.Black);
        d.AddOptions(new[] { "3학년", "4학년", "5학년", "6학년" });
        d.OnValueChanged.AddListener(v => w.Events.Add("value " + v));
        Assert.Equal("3학년", d.CaptionText.Value);

        w.Host.Click("Canvas/D");
        Assert.True(d.IsExpanded);
        // The open list hangs under the canvas, not under D, and items count from 0, so Item 2 is
        // the third option.
        w.Host.Click("Canvas/Dropdown List/List/Viewport/Content/Item 2");
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("5학년", w.Host.ReadText("Canvas/D/Caption"));

        w.Host.Click("Canvas/D");
        w.Host.ClickAt(new Vector2(5, 5)); // outside the list
        Assert.False(d.IsExpanded);
        d.SetValueWithoutNotify(0);
        // Neither closing by a click outside nor the silent set raises an event, so the pick alone
        // is listed.
        Assert.Equal(new[] { "value 2" }, w.Events);
    }
}
