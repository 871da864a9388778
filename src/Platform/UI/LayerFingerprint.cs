using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>Sums up what a group draws by drawing it into a target that only hashes (kept between frames).</summary>
internal sealed class LayerFingerprint : IGraphics
{
    private IGraphics _target = NullGraphics.Instance;
    private ulong _hash;
    private bool _busy;

    public ulong Of(IGraphics target, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale)
    {
        // Nested groups are summed up inside the group around them.
        if (!Begin(target, out bool preparing)) return 0;
        try { UiSystem.DrawNodeContent(this, node, space, toScreen, alphaScale); }
        finally { End(preparing); }
        return _hash;
    }

    /// <summary>Sums up what the frame draws below the still backdrop.</summary>
    public ulong OfBelow(IGraphics target)
    {
        if (!Begin(target, out bool preparing)) return 0;
        // What the picture leaves out depends on where the window stands.
        Add(Cover.X0); Add(Cover.Y0); Add(Cover.X1); Add(Cover.Y1);
        try { UiSystem.DrawBelow(this); }
        finally { End(preparing); }
        return _hash;
    }

    private bool Begin(IGraphics target, out bool preparing)
    {
        preparing = UiSystem.Preparing;
        if (_busy) return false;
        _busy = true;
        _target = target;
        _hash = 14695981039346656037UL;
        Vertices = 0;
        UiSystem.Preparing = false;
        return true;
    }

    private void End(bool preparing)
    {
        _busy = false;
        _target = NullGraphics.Instance;
        UiSystem.Preparing = preparing;
    }

    /// <summary>What is drawn wholly within it is left out (empty: nothing is).</summary>
    public CoverBox Cover;

    private void Add(ulong v) => _hash = (_hash ^ v) * 1099511628211UL + (_hash >> 29);
    private void Add(Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
    private void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    /// <summary>Triangle vertices summed up since the last <see cref="Begin"/>.</summary>
    public int Vertices;

    private void Add(ReadOnlySpan<Vertex2> vertices)
    {
        Vertices += vertices.Length;
        Add((ulong)vertices.Length);
        foreach (var word in System.Runtime.InteropServices.MemoryMarshal.Cast<Vertex2, ulong>(vertices)) Add(word);
    }

    public int Width => _target.Width;
    public int Height => _target.Height;
    public void Clear(Color color) { Add(1); Add(color); }
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        if (Cover.Hides(vertices)) return;
        Add(2);
        Add(vertices);
    }
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (Cover.Hides(vertices)) return;
        Add(3);
        Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));
        Add(vertices);
    }
    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (Cover.HidesText(this, text, position, size)) return;
        Add(4);
        Add((ulong)(uint)string.GetHashCode(text.AsSpan()));
        Add((ulong)text.Length);
        Add(position.X); Add(position.Y); Add(size); Add(color);
    }
    public Vector2 MeasureText(string text, float size) => _target.MeasureText(text, size);
    public float GlyphAdvance(int codepoint, float size) => _target.GlyphAdvance(codepoint, size);
    public void PushScissor(int x, int y, int width, int height) { Add(5); Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height); }
    public void PopScissor() => Add(6);
    public Texture? LoadTexture(string path) => _target.LoadTexture(path);
    /// <summary>
    /// A still picture is summed up by what it is and where, not by its triangles (a picture of tens of thousands of
    /// triangles would cost more to hash than to show).
    /// </summary>
    public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw)
    {
        if (Cover.Hides(x, y, x + width, y + height)) return true;
        Add(9);
        Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(content));
        Add(placement);
        Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height); Add(tint);
        return true;
    }
    public bool TryNoteDrawing(object drawing, Matrix3x2 placement, Color tint)
    {
        if (Cover.HidesDrawing(drawing, placement)) return true;
        Add(10);
        Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(drawing));
        Add(placement);
        Add(tint);
        return true;
    }
    public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0)
    {
        Add(7); Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height);
        return true;
    }
    public void EndLayer(float alpha) { Add(8); Add(alpha); }
}
