using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;

namespace Tollmere.App.Diagnostics;

/// <summary>
/// Draws what the window host must get right: text in both scripts from small to large, triangles of either winding
/// with vertex colours, a texture with transparency, clipping, the pointer and typed text. Start it with
/// "--scene HostCheck" to look at a new machine or driver.
/// </summary>
public sealed class HostCheckView : Component
{
    private static readonly Color Ink = Color.Hex("#2b2118");
    private static readonly Color Top = Color.Hex("#fff3d6");
    private static readonly Color Bottom = Color.Hex("#f4c98b");
    private static readonly Color Accent = Color.Hex("#c0392b");
    private static readonly Color Blue = Color.Hex("#1f618d");
    private readonly Action<IGraphics> _draw;
    private Texture? _texture;
    private bool _textureTried;
    private static readonly float[] Sizes = { 20f, 28f, 40f, 60f, 90f };
    private static readonly string[] SizeLines = Sizes.Select(size => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{size:0}px 다람쥐 헌 쳇바퀴 · Quick fox 0123")).ToArray();
    private string _typed = "";
    private string _typedLine = "입력: _";

    public HostCheckView() { _draw = Draw; }

    public override void OnEnable() => Engine.AddRenderPass(100, _draw);
    public override void OnDisable() => Engine.RemoveRenderPass(_draw);

    public override void OnUpdate()
    {
        foreach (var ch in Input.TypedText) _typed += ch;
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        if (_typed.Length > 40) _typed = _typed[^40..];
        if (Input.TypedText.Length > 0 || Input.GetKeyDown(Key.Backspace)) _typedLine = "입력: " + _typed + "_";
        if (Input.GetKeyDown(Key.Escape)) Engine.Quit();
    }

    private void Draw(IGraphics g)
    {
        float s = g.Height / 1080f;
        Vector2 P(float x, float y) => new(x * s, y * s);

        // Warm background gradient.
        Quad(g, P(0, 0), P(1920, 1080), Top, Top, Bottom, Bottom);

        g.DrawText("Tollmere 톨미어 · 창 점검", P(60, 40), 96 * s, Ink);

        float y = 170;
        for (int i = 0; i < Sizes.Length; i++)
        {
            g.DrawText(SizeLines[i], P(60, y), Sizes[i] * s, Ink);
            y += Sizes[i] * 1.25f;
        }
        g.DrawText("통과 체포 O X", P(60, y + 10), 120 * s, Accent);

        // Triangles, one clockwise and one counter-clockwise on screen: both must show.
        Span<Vertex2> tri = stackalloc Vertex2[]
        {
            new(P(1300, 200), Color.Red), new(P(1500, 200), Color.Green), new(P(1400, 380), Color.Blue),
            new(P(1550, 380), Color.Red), new(P(1750, 380), Color.Blue), new(P(1650, 200), Color.Green),
        };
        g.DrawTriangles(tri);

        // Texture with transparency, at two sizes.
        if (!_textureTried)
        {
            _textureTried = true;
            _texture = MakeTexture(g);
        }
        if (_texture != null)
        {
            TexturedQuad(g, _texture, P(1300, 430), P(1556, 686));
            TexturedQuad(g, _texture, P(1600, 430), P(1728, 558));
        }

        // Clipping: the line is cut at the box.
        var box0 = P(1300, 760);
        var box1 = P(1860, 860);
        Quad(g, box0, box1, Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0.6f));
        g.PushScissor((int)box0.X, (int)box0.Y, (int)(box1.X - box0.X), (int)(box1.Y - box0.Y));
        g.DrawText("잘린 글자 clipped text 잘린 글자 clipped", P(1280, 775), 60 * s, Blue);
        g.PopScissor();

        // Clearing inside a clip fills just the clip (queued drawing stays below it).
        var c0 = P(1300, 900);
        g.PushScissor((int)c0.X, (int)c0.Y, (int)(160 * s), (int)(80 * s));
        g.Clear(Blue);
        g.PopScissor();

        // Rare syllables (똠 햏 갂 뷁) that not every font draws, beside common ones.
        g.DrawText("드문 글자: 똠방각하 햏 갂 뷁 · 흔한 글자: 가나다", P(60, 880), 40 * s, Ink);
        g.DrawText(_typedLine, P(60, 960), 40 * s, Ink);

        // Pointer crosshair in reference coordinates.
        var p = Input.PointerPosition;
        var c = Input.PointerHeld ? Accent : Ink;
        Quad(g, P(p.X - 20, p.Y - 2), P(p.X + 20, p.Y + 2), c, c, c, c);
        Quad(g, P(p.X - 2, p.Y - 20), P(p.X + 2, p.Y + 20), c, c, c, c);
    }

    private static void Quad(IGraphics g, Vector2 a, Vector2 b, Color tl, Color tr, Color bl, Color br)
    {
        Span<Vertex2> v = stackalloc Vertex2[]
        {
            new(a, tl), new(new(b.X, a.Y), tr), new(b, br),
            new(a, tl), new(b, br), new(new(a.X, b.Y), bl),
        };
        g.DrawTriangles(v);
    }

    private static void TexturedQuad(IGraphics g, Texture t, Vector2 a, Vector2 b)
    {
        var w = Color.White;
        Span<Vertex2> v = stackalloc Vertex2[]
        {
            new(a, w, new(0, 0)), new(new(b.X, a.Y), w, new(1, 0)), new(b, w, new(1, 1)),
            new(a, w, new(0, 0)), new(b, w, new(1, 1)), new(new(a.X, b.Y), w, new(0, 1)),
        };
        g.DrawTexturedTriangles(t, v);
    }

    /// <summary>A round badge: a checker inside a circle, transparent outside, with a soft rim.</summary>
    private static Texture? MakeTexture(IGraphics g)
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(n / 2f - 2 - d, 0f, 1f);
                bool check = ((x / 16) + (y / 16)) % 2 == 0;
                int i = (y * n + x) * 4;
                px[i] = check ? (byte)46 : (byte)241;
                px[i + 1] = check ? (byte)134 : (byte)196;
                px[i + 2] = check ? (byte)193 : (byte)15;
                px[i + 3] = (byte)(alpha * 255);
            }
        var file = Path.Combine(Path.GetTempPath(), $"tollmere-hostcheck-{Environment.ProcessId}.png");
        try
        {
            // The badge goes through a PNG file so that it is loaded the way every texture of the game is.
            var image = Raylib_cs.Raylib.GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
            try
            {
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        int i = (y * n + x) * 4;
                        Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(px[i], px[i + 1], px[i + 2], px[i + 3]));
                    }
                if (!Raylib_cs.Raylib.ExportImage(image, file)) return null;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            return g.LoadTexture(file);
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }
}
