/*
 * Checks how colour and bold tags become runs of text, and how a marked-up text is cut for typing
 * it out. TextLayout.Update splits the markup into runs that carry a colour and a bold flag, while
 * RichText works on the string itself: StripTags gives what is shown, VisibleLength counts it and
 * Prefix cuts after a number of shown characters. The tests hold both sides against each other.
 */
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The colour name "green" in markup is expected as #008000, not as full green.
    /// </summary>
    private static readonly Color Red = Color.Hex("#ff0000"), Green = Color.Hex("#008000"), Blue = Color.Hex("#0000ff");

    /// <summary>Each visible character with its colour ('.' for the text's own colour).</summary>
    private static string Colours(string markup)
    {
        var layout = new TextLayout();
        layout.Update(markup, true, 20, 0, NullGraphics.Instance);
        var sb = new System.Text.StringBuilder();
        foreach (var run in layout.Runs)
        {
            // An unexpected colour becomes '?', so it shows up in the compared string instead of
            // passing as the text's own.
            char code = run.Color switch
            {
                null => '.',
                var c when c == Red => 'r',
                var c when c == Green => 'g',
                var c when c == Blue => 'b',
                var c when c == Color.Hex("#12345680") => 'h',
                _ => '?',
            };
            // Counting runes gives one letter per code point, even for a character stored as two
            // chars.
            foreach (var _ in run.Text.EnumerateRunes()) sb.Append(code);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A closing tag returns to the colour around it ("rbr"), and an unclosed colour runs to the
    /// end. Unknown tags, unknown colour names and a closer without an opener are shown as typed,
    /// while bold tags vanish without adding a colour.
    /// </summary>
    [Theory]
    [InlineData("a<color=red>b</color>c", "abc", ".r.")]
    [InlineData("<color=red><color=red>올바른</color>지</color>", "올바른지", "rrrr")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "abc", "rbr")]
    [InlineData("<color=#12345680>x</color><color=\"green\">y</color>", "xy", "hg")]
    [InlineData("<color=red>to the end", "to the end", "rrrrrrrrrr")]
    [InlineData("<i>x</i>", "<i>x</i>", "........")]
    [InlineData("a</color>b", "a</color>b", "..........")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>", ".........................")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", ".........")]
    [InlineData("<b>굵게</b>", "굵게", "..")]
    public void MarkupColoursTheCharactersAndOtherTagsStayText(string markup, string shown, string colours)
    {
        Assert.Equal(shown, RichText.StripTags(markup));
        Assert.Equal(colours, Colours(markup));
    }

    [Fact]
    public void PlainTextShowsTagsAsWritten()
    {
        var layout = new TextLayout();
        layout.Update("<color=red>x</color>", false, 20, 0, NullGraphics.Instance);
        Assert.Equal("<color=red>x</color>", Assert.Single(layout.Runs).Text);
    }

    [Fact]
    public void BoldMarksItsRun()
    {
        var layout = new TextLayout();
        layout.Update("a<b>bc</b>d", true, 20, 0, NullGraphics.Instance);
        Assert.Equal(new[] { ("a", false), ("bc", true), ("d", false) }, layout.Runs.Select(r => (r.Text, r.Bold)));
    }

    [Fact]
    public void TypingPrefixesNeverCutATagAndStayBalanced()
    {
        const string quiz = "다음 <color=red><color=red>올바른</color>지</color> <color=green>O</color>, 띄어<color=blue>^</color>쓰기";
        string plain = RichText.StripTags(quiz);
        int total = RichText.VisibleLength(quiz);
        for (int n = 0; n <= total; n++)
        {
            var prefix = RichText.Prefix(quiz, n);
            // plain[..n] counts chars, which matches the visible count here because each character
            // of the quiz is a single char.
            Assert.Equal(plain[..n], RichText.StripTags(prefix));
            // Every tag in the prefix is a tag of the source, whole, and every colour opened is closed.
            Assert.Equal(CountOf(prefix, "<color="), CountOf(prefix, "</color>"));
            Assert.DoesNotContain("<<", prefix);
            Assert.False(prefix.EndsWith('<'));
        }
        Assert.Equal(quiz, RichText.Prefix(quiz, total));
        // Three characters come before the colours, so the fourth is the first one inside both
        // tags, and the cut has to add two closers. At seven the source's own closers are
        // complete.
        Assert.Equal("다음 <color=red><color=red>올</color></color>", RichText.Prefix(quiz, 4));
        Assert.Equal("다음 <color=red><color=red>올바른</color>지</color>", RichText.Prefix(quiz, 7));
    }

    private static int CountOf(string s, string part)
    {
        int n = 0;
        // The search resumes one char after each hit, so part must not be empty.
        for (int i = s.IndexOf(part, StringComparison.Ordinal); i >= 0; i = s.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
