using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;
using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Vell.Tollmere;

namespace QuizTable;

/// <summary>
/// The quiz panel's body text as the game lays it out: the rectangle and font size of the body label of the main game
/// window's layout, the advances of the game's UI font, and the game's own mark-up and line breaking. The panel holds
/// as many lines as fit its height at the label's line height (font size × <see cref="Text.LineHeightFactor"/>).
/// </summary>
public sealed class QuizPanel
{
    public const string LayoutResource = "01. Gui/Prefabs/TmWindow_MainGame";
    public const string BodyLabelPath = "QuizRoot/Question2";
    /// <summary>The game's default UI font; glyphs it lacks count one em, the widest a fallback font draws them.</summary>
    public const string FontFile = "NanumSquareRoundB.ttf";

    public float Width { get; }
    public float Height { get; }
    public float FontSize { get; }
    public int MaxLines { get; }

    private readonly FontAdvances _font;

    public QuizPanel(float width, float height, float fontSize, FontAdvances font)
    {
        Width = width;
        Height = height;
        FontSize = fontSize;
        _font = font;
        MaxLines = (int)MathF.Floor(height / (fontSize * Text.LineHeightFactor));
    }

    /// <summary>The panel of the game's content folder.</summary>
    /// <exception cref="InvalidDataException">the layout has no body label with a size and a font size</exception>
    public static QuizPanel FromContent()
    {
        var layoutFile = ContentPaths.ResourceFile(LayoutResource, ".json");
        if (!File.Exists(layoutFile)) throw new FileNotFoundException($"No quiz panel layout '{layoutFile}'.");
        var root = JsonNode.Parse(File.ReadAllText(layoutFile))!;
        var label = BodyLabelPath.Split('/').Aggregate<string, JsonNode?>(root, (node, name) =>
            node?["children"]?.AsArray().FirstOrDefault(c => (string?)c?["name"] == name));
        JsonNode? Component(string type) => label?["components"]?.AsArray().FirstOrDefault(c => (string?)c?["type"] == type)?["fields"];
        var size = Component("RectTransform")?["SizeDelta"]?.AsArray();
        var fontSize = Component("Text")?["FontSize"];
        if (size is not { Count: 2 } || fontSize == null)
            throw new InvalidDataException($"{layoutFile}: no {BodyLabelPath} with a size and a font size.");
        var font = FontAdvances.Read(File.ReadAllBytes(Path.Combine(ContentPaths.Fonts, FontFile)));
        return new QuizPanel((float)size[0]!, (float)size[1]!, (float)fontSize, font);
    }

    /// <summary>How many lines the body of a question takes on the panel, mark-up and wrapping included.</summary>
    public int BodyLines(string question)
    {
        var text = question;
        TmWindow_MainGame.EmphasizeKeyword(ref text);
        TmWindow_MainGame.SaperateQuiz(text, out _, out var body);
        var layout = new TextLayout();
        layout.Update(body, true, FontSize, Width, new Measure(_font));
        return layout.LineCount;
    }

    /// <summary>Measures with the font's advances and draws nothing.</summary>
    private sealed class Measure(FontAdvances font) : IGraphics
    {
        public int Width => 1920;
        public int Height => 1080;
        public void Clear(Color color) { }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) =>
            new(text.EnumerateRunes().Sum(r => GlyphAdvance(r.Value, size)), size);
        public float GlyphAdvance(int codepoint, float size) => font.Em(codepoint) * size;
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
    }
}

/// <summary>The horizontal advances of a TrueType font's Basic Multilingual Plane characters, in em.</summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, float> _em;

    private FontAdvances(Dictionary<int, float> em) => _em = em;

    /// <summary>The advance of a character in em; one em for a character the font lacks.</summary>
    public float Em(int codepoint) => _em.TryGetValue(codepoint, out var a) ? a : 1f;

    /// <summary>Reads the head, hhea, hmtx and format-4 cmap tables.</summary>
    /// <exception cref="InvalidDataException">the bytes are not a TrueType font with those tables</exception>
    public static FontAdvances Read(byte[] font)
    {
        try
        {
            ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
            var tables = new Dictionary<string, int>();
            for (int i = 0, n = U16(4); i < n; i++)
                tables[System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4)] = (int)U32(12 + 16 * i + 8);
            int unitsPerEm = U16(tables["head"] + 18);
            int metrics = U16(tables["hhea"] + 34);
            int hmtx = tables["hmtx"];
            float Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1)) / (float)unitsPerEm;

            int cmap = tables["cmap"];
            int sub = -1;
            for (int i = 0, n = U16(cmap + 2); i < n; i++)
            {
                int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
                int at = cmap + (int)U32(cmap + 8 + 8 * i);
                if (U16(at) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) { sub = at; break; }
            }
            if (sub < 0) throw new InvalidDataException("The font has no Unicode character map of format 4.");
            int segments = U16(sub + 6) / 2;
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            var em = new Dictionary<int, float>();
            for (int s = 0; s < segments; s++)
            {
                int start = U16(starts + 2 * s), end = U16(ends + 2 * s);
                short delta = (short)U16(deltas + 2 * s);
                int offset = U16(offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                    if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) em[c] = Advance(glyph);
                }
            }
            return new FontAdvances(em);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("Not a TrueType font with character advances.", e);
        }
    }
}
