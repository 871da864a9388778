using System.Numerics;

namespace Tollmere.Platform.Rendering;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if (s.Length == 3) s = string.Concat(s.Select(ch => new string(ch, 2)));
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    public string ToHex(bool alpha = true)
    {
        static int To8(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return alpha ? $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}" : $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}";
    }
}

/// <summary>One vertex of a coloured triangle list, in screen pixels.</summary>
public readonly record struct Vertex2(Vector2 Position, Color Color, Vector2 Uv = default);

/// <summary>A texture uploaded by the backend; headless hosts keep only its size.</summary>
public abstract class Texture
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}

/// <summary>
/// What the platform draws with. Coordinates are framebuffer pixels, origin top left, y down.
/// The window host implements it on Raylib; headless hosts use <see cref="NullGraphics"/>.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }
    /// <summary>True for a target that shows nothing (headless): the engine then skips its render passes.</summary>
    bool DrawsNothing => false;
    /// <summary>Prepares the glyphs of <paramref name="characters"/> at a pixel size before they are first drawn.</summary>
    void PreloadText(string characters, float size) { }
    void Clear(Color color);
    /// <summary>Draws a list of triangles (three vertices each), untextured.</summary>
    void DrawTriangles(ReadOnlySpan<Vertex2> vertices);
    /// <summary>Draws triangles sampling a texture with the vertices' uv coordinates.</summary>
    void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices);
    /// <summary>Draws a string with the UI font at a top-left pixel position and a pixel size.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);
    /// <summary>Width and height in pixels of one line of text at the given size.</summary>
    Vector2 MeasureText(string text, float size);
    /// <summary>Advance in pixels of one character at the given size.</summary>
    float GlyphAdvance(int codepoint, float size);
    void PushScissor(int x, int y, int width, int height);
    void PopScissor();
    Texture? LoadTexture(string path);

    /// <summary>
    /// Draws a still picture from a texture the backend keeps for <paramref name="key"/>, made by calling
    /// <paramref name="draw"/> once: it draws the picture untinted with <paramref name="placement"/> into a target of
    /// <paramref name="width"/> × <paramref name="height"/> pixels, which is then shown 1:1 with its top left at
    /// (<paramref name="x"/>, <paramref name="y"/>) and the colour of <paramref name="tint"/> (its alpha must be 1).
    /// The texture is made again when <paramref name="content"/>, the placement or the size change.
    /// False when nothing was drawn: the caller draws the picture itself (the default, and headless).
    /// </summary>
    bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw) => false;

    /// <summary>
    /// A target that only tells frames apart (it sums up what is drawn instead of drawing it) takes a drawing that
    /// never changes by what it is, where and how tinted, and returns true; a target that draws returns false, and the
    /// drawing is drawn to it (the default).
    /// </summary>
    bool TryNoteDrawing(object drawing, Matrix3x2 placement, Color tint) => false;

    /// <summary>
    /// Starts drawing into a transparent layer over the given rectangle of the target (in its pixels), so that what
    /// follows can be shown as one picture by <see cref="EndLayer"/>; only what falls inside the rectangle is shown.
    /// False when the backend has no layers (nothing changes; draw directly, the default).
    /// </summary>
    /// <remarks>
    /// With a <paramref name="key"/> the backend may keep the layer after <see cref="EndLayer"/>, made from what
    /// <paramref name="content"/> tells apart (see <see cref="TryShowKeptLayer"/>).
    /// </remarks>
    bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0) => false;

    /// <summary>True when layers begun with a key are kept between frames.</summary>
    bool KeepsLayers => false;

    /// <summary>
    /// Shows the layer kept for <paramref name="key"/> over the rectangle with <paramref name="alpha"/> when it was made
    /// over the same rectangle from the same <paramref name="content"/> and nothing it drew from has changed since; a
    /// layer made over a larger rectangle shows the part the scissor leaves of it. False otherwise (the caller then draws it afresh). Nothing needs drawing after true. At alpha 0 nothing is shown:
    /// the call only tells whether the layer is kept (and keeps it for this frame).
    /// </summary>
    bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha) => false;

    /// <summary>
    /// Ends the layer begun last and draws its rectangle over what lies below with <paramref name="alpha"/> as a whole;
    /// at alpha 0 a kept layer is only made, for showing later in the frame or after.
    /// </summary>
    void EndLayer(float alpha) { }
}

/// <summary>Draws nothing; measures text with fixed advances (Hangul and wide characters one em, others half).</summary>
public sealed class NullGraphics : IGraphics
{
    public static readonly NullGraphics Instance = new();
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public bool DrawsNothing => true;
    public void Clear(Color color) { }
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { }
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }

    public Vector2 MeasureText(string text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += GlyphAdvance(r.Value, size);
        return new Vector2(w, size);
    }

    public float GlyphAdvance(int codepoint, float size) => codepoint >= 0x1100 ? size : codepoint == ' ' ? size * 0.3f : size * 0.55f;
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => File.Exists(path) ? new SizedTexture(path) : null;

    private sealed class SizedTexture : Texture
    {
        public SizedTexture(string path)
        {
            // PNG stores width and height big-endian at bytes 16..23.
            var b = File.ReadAllBytes(path);
            if (b.Length > 24) { Width = b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19]; Height = b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23]; }
        }
        public override int Width { get; }
        public override int Height { get; }
    }
}
