using System.Text;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// The laid-out form of a text: its lines, each cut into runs of one style, with the position of every visible
/// character. Built once per change of text, size or width and reused by every frame after.
/// Lines break at "\n" and, when a width is given, before the character that would overflow it: at the last space
/// of the line when there is one (Korean breaks between words first), otherwise between any two characters.
/// </summary>
public sealed class TextLayout
{
    private readonly List<RichToken> _tokens = new();
    private readonly List<Glyph> _glyphs = new();
    private readonly List<TextRun> _runs = new();
    private readonly List<float> _lineWidths = new();
    private readonly StringBuilder _sb = new();

    private string? _source;
    private bool _rich;
    private float _size = -1, _maxWidth = -2;
    private IGraphics? _graphics;

    private record struct Glyph(int Start, int Length, int Codepoint, Color? Color, bool Bold, float X, int Line);

    public IReadOnlyList<TextRun> Runs => _runs;
    public int LineCount => _lineWidths.Count;
    public float LineWidth(int line) => _lineWidths[line];
    public int GlyphCount => _glyphs.Count;
    public float MaxLineWidth { get; private set; }
    /// <summary>How many times the layout was rebuilt (caches are tested by it).</summary>
    public int Builds { get; private set; }

    /// <summary>Lays the text out unless the inputs are those of the last call. A width of 0 or less never wraps.</summary>
    public void Update(string text, bool rich, float fontSize, float maxWidth, IGraphics g)
    {
        if (ReferenceEquals(text, _source) && rich == _rich && fontSize == _size && maxWidth == _maxWidth && ReferenceEquals(g, _graphics)) return;
        _source = text; _rich = rich; _size = fontSize; _maxWidth = maxWidth; _graphics = g;
        Build(text, rich, fontSize, maxWidth, g);
    }

    /// <summary>Where the caret before visible character <paramref name="index"/> stands: its line and x.</summary>
    public (int Line, float X) CaretPosition(int index)
    {
        if (_glyphs.Count == 0) return (0, 0);
        if (index < _glyphs.Count) return (_glyphs[index].Line, _glyphs[index].X);
        var last = _glyphs[^1];
        if (last.Codepoint == '\n') return (last.Line + 1, 0);
        return (last.Line, last.X + Advance(last.Codepoint, _size, _graphics!));
    }

    private void Build(string text, bool rich, float size, float maxWidth, IGraphics g)
    {
        Builds++;
        _glyphs.Clear();
        _runs.Clear();
        _lineWidths.Clear();
        MaxLineWidth = 0;
        RichText.Tokenize(text, rich, _tokens);

        // Styles of the visible characters; the innermost open colour wins.
        Span<Color> colorStack = stackalloc Color[32];
        int colorDepth = 0, boldDepth = 0, colorOverflow = 0;
        foreach (var t in _tokens)
        {
            switch (t.Kind)
            {
                case RichTokenKind.OpenColor:
                    if (colorDepth < colorStack.Length) colorStack[colorDepth++] = t.Color; else colorOverflow++;
                    break;
                case RichTokenKind.CloseColor:
                    if (colorOverflow > 0) colorOverflow--; else if (colorDepth > 0) colorDepth--;
                    break;
                case RichTokenKind.OpenBold: boldDepth++; break;
                case RichTokenKind.CloseBold: if (boldDepth > 0) boldDepth--; break;
                default:
                    int cp = t.Length == 2 ? char.ConvertToUtf32(text[t.Start], text[t.Start + 1]) : text[t.Start];
                    if (cp == '\r') break;
                    _glyphs.Add(new Glyph(t.Start, t.Length, cp, colorDepth > 0 ? colorStack[colorDepth - 1] : null, boldDepth > 0, 0, 0));
                    break;
            }
        }

        // Line breaking: positions are assigned as lines close.
        int line = 0, lineStart = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var gl = _glyphs[i];
            if (gl.Codepoint == '\n')
            {
                _glyphs[i] = gl with { X = x, Line = line };
                CloseLine(lineStart, i, line++, size, g);
                lineStart = i + 1; lastSpace = -1; x = 0;
                continue;
            }
            float adv = Advance(gl.Codepoint, size, g);
            if (maxWidth > 0 && x + adv > maxWidth + 0.01f && i > lineStart && gl.Codepoint != ' ')
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                CloseLine(lineStart, breakAt, line++, size, g);
                // The space a line breaks at is swallowed by the break.
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                lastSpace = -1;
                x = 0;
                for (int j = lineStart; j < i; j++)
                {
                    _glyphs[j] = _glyphs[j] with { X = x, Line = line };
                    x += Advance(_glyphs[j].Codepoint, size, g);
                }
                // The word carried over still does not leave room: break inside it.
                if (x + adv > maxWidth + 0.01f && i > lineStart)
                {
                    CloseLine(lineStart, i, line++, size, g);
                    lineStart = i;
                    x = 0;
                }
            }
            if (gl.Codepoint == ' ') lastSpace = i;
            _glyphs[i] = gl with { X = x, Line = line };
            x += adv;
        }
        CloseLine(lineStart, _glyphs.Count, line, size, g);
    }

    private void CloseLine(int start, int end, int line, float size, IGraphics g)
    {
        // Trailing spaces do not count toward alignment.
        int visibleEnd = end;
        while (visibleEnd > start && _glyphs[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        float width = visibleEnd > start ? _glyphs[visibleEnd - 1].X + Advance(_glyphs[visibleEnd - 1].Codepoint, size, g) : 0;
        _lineWidths.Add(width);
        if (width > MaxLineWidth) MaxLineWidth = width;
        int i = start;
        while (i < visibleEnd)
        {
            var first = _glyphs[i];
            _sb.Clear();
            int j = i;
            float runEnd = first.X;
            while (j < visibleEnd && _glyphs[j].Color == first.Color && _glyphs[j].Bold == first.Bold)
            {
                var gj = _glyphs[j];
                _sb.Append(_source, gj.Start, gj.Length);
                runEnd = gj.X + Advance(gj.Codepoint, size, g);
                j++;
            }
            // A run that is the whole text (plain labels, numbers) shares the text's string instead of copying it.
            var runText = i == 0 && j == _glyphs.Count && _sb.Length == _source!.Length ? _source : _sb.ToString();
            _runs.Add(new TextRun(runText, line, first.X, runEnd - first.X, first.Color, first.Bold));
            i = j;
        }
    }

    private static float Advance(int cp, float size, IGraphics g) => cp == '\n' ? 0 : g.GlyphAdvance(cp, size);
}
