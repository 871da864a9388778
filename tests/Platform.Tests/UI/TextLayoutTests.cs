/*
 * Checks how TextLayout splits text into lines, when it builds again, and where a drawn block
 * lands in its rectangle. The first two need no engine: they pass NullGraphics for measuring and
 * read the layout directly. The alignment test steps a whole canvas and reads the one text that
 * RecordingGraphics caught.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class TextLayoutTests
{
    // Headless advances: Hangul one em, a space 0.3 em, other characters 0.55 em; the size here is 10.
    private static string[] Lines(string text, float width)
    {
        var layout = new TextLayout();
        layout.Update(text, true, 10, width, NullGraphics.Instance);
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++) lines[i] = "";
        // A line may hold several runs, so they are joined by line number; a line with no run
        // stays empty, as after a closing newline.
        foreach (var r in layout.Runs) lines[r.Line] += r.Text;
        return lines;
    }

    /// <summary>
    /// At width 30, 가나다 fills the first line exactly; 라마 바 would take 20 + 3 + 10 = 33, so it
    /// breaks at the space, which is dropped. Width 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("가나다라마바", 35, new[] { "가나다", "라마바" })]
    [InlineData("가나 다라 마바", 55, new[] { "가나 다라", "마바" })]
    [InlineData("가나다라마 바", 30, new[] { "가나다", "라마", "바" })]
    [InlineData("첫 줄\n둘째 줄", 0, new[] { "첫 줄", "둘째 줄" })]
    [InlineData("끝\n", 100, new[] { "끝", "" })]
    [InlineData("A#B", 0, new[] { "A#B" })]
    [InlineData("<color=red>가나다</color>라마", 35, new[] { "가나다", "라마" })]
    public void LinesBreakAtSpacesFirstThenBetweenSyllables(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void LayoutIsKeptUntilTheTextOrSizeChanges()
    {
        var layout = new TextLayout();
        var s = "같은 글";
        layout.Update(s, true, 10, 100, NullGraphics.Instance);
        layout.Update(s, true, 10, 100, NullGraphics.Instance);
        Assert.Equal(1, layout.Builds);
        layout.Update(s, true, 12, 100, NullGraphics.Instance);
        Assert.Equal(2, layout.Builds);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheBlockInsideTheRectangle(TextAnchor anchor, float fx, float fy)
    {
        var w = new UiWorld();
        var g = new RecordingGraphics();
        Tollmere.Platform.Engine.Graphics = g;
        var rt = UiBuild.Node(w.Root, "T", Vector2.Zero, Vector2.Zero, new Vector2(400, 200), Vector2.Zero);
        var text = UiBuild.Text(rt, "가나", 40, Color.Black, anchor);
        w.Host.Step();
        var drawn = Assert.Single(g.Texts);
        Assert.Equal("가나", drawn.Text);
        float lineH = text.LineHeight;
        // Text is 80 wide and one line high; the framebuffer's y runs down from the canvas top (1080).
        float x = (400 - 80) * fx;
        // The rectangle's top edge lies at 880; the block takes fy of the free height, and half of
        // what the line has beyond the text size of 40 sits above the text.
        float top = 1080 - 200 + (200 - lineH) * fy + (lineH - 40) / 2;
        Assert.Equal(new Vector2(MathF.Round(x), MathF.Round(top)), drawn.Position);
        Assert.Equal(80, text.PreferredWidth);
        Assert.Equal(lineH, text.PreferredHeight);
    }
}
