namespace Tollmere.Rules.Questions;

/// <summary>
/// How many lines a question's body takes on the game's quiz panel: the panel's width, its height and font size, the
/// text's line height (font size × <see cref="LineHeightFactor"/>) and the advances of the game's UI font. The body
/// is laid out as the game lays it out: a spacing question (one naming 띄어쓰기) shows every blank of its body as a
/// "^", "#" breaks the line, and a line breaks before the character that would overflow the width, at the line's
/// last blank when it has one, otherwise between any two characters. Colour mark-up takes no room, so only the
/// visible characters count.
/// </summary>
public sealed class QuizPanelFit
{
    /// <summary>The body label of the game's main window: 1520 × 170 reference pixels at a font size of 54.</summary>
    public const float GameWidth = 1520, GameHeight = 170, GameFontSize = 54;
    /// <summary>The UI text's line height as a multiple of the font size.</summary>
    public const float GameLineHeightFactor = 1.25f;

    public float Width { get; }
    public float Height { get; }
    public float FontSize { get; }
    public float LineHeightFactor { get; }
    public int MaxLines { get; }

    private readonly FontAdvances _font;

    public QuizPanelFit(float width, float height, float fontSize, float lineHeightFactor, FontAdvances font)
    {
        Width = width;
        Height = height;
        FontSize = fontSize;
        LineHeightFactor = lineHeightFactor;
        _font = font;
        MaxLines = (int)MathF.Floor(height / (fontSize * lineHeightFactor));
    }

    /// <summary>The game's panel measured with the given font (the game's UI font, NanumSquareRoundB).</summary>
    public static QuizPanelFit Game(FontAdvances font) => new(GameWidth, GameHeight, GameFontSize, GameLineHeightFactor, font);

    /// <summary>How many lines the body of a question ("header#body") takes on the panel.</summary>
    public int BodyLines(string question)
    {
        var body = QuestionText.DisplayedBody(question);
        int lines = 1, lineStart = 0, lastSpace = -1;
        float x = 0;
        var advances = new List<float>(body.Length);
        var codepoints = new List<int>(body.Length);
        foreach (var rune in body.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            codepoints.Add(rune.Value);
            advances.Add(rune.Value == '\n' ? 0 : _font.Em(rune.Value) * FontSize);
        }
        for (int i = 0; i < codepoints.Count; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                lines++;
                lineStart = i + 1; lastSpace = -1; x = 0;
                continue;
            }
            float adv = advances[i];
            if (Width > 0 && x + adv > Width + 0.01f && i > lineStart && cp != ' ')
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                lines++;
                // The blank a line breaks at is swallowed by the break.
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                lastSpace = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += advances[j];
                // The word carried over still does not leave room: break inside it.
                if (x + adv > Width + 0.01f && i > lineStart)
                {
                    lines++;
                    lineStart = i;
                    x = 0;
                }
            }
            if (cp == ' ') lastSpace = i;
            x += adv;
        }
        return lines;
    }
}
