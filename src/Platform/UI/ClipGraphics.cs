using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Passes triangles on to another target, cut to a fill region. Images draw their colours, textures and vector
/// drawings through it, so a fill works the same for every kind of picture.
/// </summary>
internal sealed class ClipGraphics : IGraphics
{
    // One per drawing thread (the frame thread; each test its own): it keeps the clipped vertices of the image drawn.
    [ThreadStatic] private static ClipGraphics? t_instance;
    public static ClipGraphics Instance => t_instance ??= new ClipGraphics();

    private readonly FillRegion _region = new();
    private IGraphics _inner = NullGraphics.Instance;
    private Vertex2[] _out = new Vertex2[1024];
    private int _outCount;
    // Sutherland-Hodgman works on small polygons: a triangle cut by two planes has at most five corners.
    private readonly Vertex2[] _polyA = new Vertex2[8];
    private readonly Vertex2[] _polyB = new Vertex2[8];

    public IGraphics Begin(IGraphics inner, FillMethod method, int origin, bool clockwise, float amount, UiRect rect, Matrix3x2 m)
    {
        _inner = inner;
        _region.Set(method, origin, clockwise, amount, rect, m);
        return this;
    }

    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public void Clear(Color color) => _inner.Clear(color);

    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        if (Clip(vertices)) _inner.DrawTriangles(new ReadOnlySpan<Vertex2>(_out, 0, _outCount));
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (Clip(vertices)) _inner.DrawTexturedTriangles(texture, new ReadOnlySpan<Vertex2>(_out, 0, _outCount));
    }

    // Text is never filled; it passes through.
    public void DrawText(string text, Vector2 position, float size, Color color) => _inner.DrawText(text, position, size, color);
    public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);
    public float GlyphAdvance(int codepoint, float size) => _inner.GlyphAdvance(codepoint, size);
    public void PushScissor(int x, int y, int width, int height) => _inner.PushScissor(x, y, width, height);
    public void PopScissor() => _inner.PopScissor();
    public Texture? LoadTexture(string path) => _inner.LoadTexture(path);

    private bool Clip(ReadOnlySpan<Vertex2> v)
    {
        _outCount = 0;
        if (_region.Empty) return false;
        for (int t = 0; t + 2 < v.Length; t += 3)
        {
            for (int p = 0; p < _region.Pieces; p++)
            {
                _polyA[0] = v[t]; _polyA[1] = v[t + 1]; _polyA[2] = v[t + 2];
                int n = ClipPlane(_polyA, 3, _polyB, _region.PlanePoint(2 * p), _region.PlaneNormal(2 * p));
                n = ClipPlane(_polyB, n, _polyA, _region.PlanePoint(2 * p + 1), _region.PlaneNormal(2 * p + 1));
                for (int i = 1; i + 1 < n; i++)
                {
                    Emit(_polyA[0]);
                    Emit(_polyA[i]);
                    Emit(_polyA[i + 1]);
                }
            }
        }
        return _outCount > 0;
    }

    private void Emit(Vertex2 v)
    {
        if (_outCount == _out.Length) Array.Resize(ref _out, _out.Length * 2);
        _out[_outCount++] = v;
    }

    private static int ClipPlane(Vertex2[] src, int count, Vertex2[] dst, Vector2 point, Vector2 normal)
    {
        if (normal == Vector2.Zero)
        {
            Array.Copy(src, dst, count);
            return count;
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            float da = Vector2.Dot(a.Position - point, normal);
            float db = Vector2.Dot(b.Position - point, normal);
            if (da >= 0) dst[n++] = a;
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                dst[n++] = new Vertex2(
                    Vector2.Lerp(a.Position, b.Position, t),
                    Color.Lerp(a.Color, b.Color, t),
                    Vector2.Lerp(a.Uv, b.Uv, t));
            }
        }
        return n;
    }
}
