using System.Numerics;
using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// A vector drawing (*.drawing.json, see docs/drawing-format.md): filled and outlined shapes, strokes and gradients,
/// tessellated once into coloured triangles when loaded. Drawing units have y up. Each draw only transforms the cached
/// triangles into a reused buffer, opening the anti-aliasing feather rings to about one pixel at the drawn scale; where
/// the backend keeps drawings as textures (<see cref="DrawingBakeCache"/>) a draw is one textured quad instead.
/// </summary>
public sealed class Drawing : IAsset
{
    /// <summary>Width of the soft edge on screen, in pixels.</summary>
    public static float FeatherPixels { get; set; } = 1.1f;

    private readonly Vector2[] _base;
    private readonly Vector2[] _extrude;
    // Each vertex's colour as an index into the drawing's few distinct colours (two bytes a vertex instead of sixteen);
    // a drawing of more colours than an index can name keeps one colour a vertex.
    private readonly Color[] _palette;
    private readonly ushort[]? _colorIndex;
    private readonly float _maxFeather;
    // One buffer of transformed triangles for every drawing (per thread): a draw consumes them at once, and a buffer
    // per drawing would double what a drawing takes.
    [ThreadStatic] private static Vertex2[]? _buffer;

    private Drawing(string resourcePath, MeshChunks mesh, float minFeature)
    {
        ResourcePath = resourcePath;
        _maxFeather = float.IsFinite(minFeature) && minFeature < float.MaxValue ? MathF.Max(0, minFeature * 0.5f) : 1f;
        float nominal = MathF.Min(1f, _maxFeather * 0.5f);

        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < mesh.Count; i++) { min = Vector2.Min(min, mesh[i].Base); max = Vector2.Max(max, mesh[i].Base); }
        if (mesh.Count == 0) { min = max = Vector2.Zero; }
        Bounds = DrawingBounds.FromMinMax(min, max);
        var extent = MathF.Max(1f, MathF.Max(Bounds.Width, Bounds.Height) / 100f);
        float minArea = 1e-5f * extent * extent;

        // Keep triangles that have area when drawn, all counter-clockwise (y up) so the draw can fix the winding once.
        // The kept ones are counted first, so each array is made once at its size.
        var all = mesh;
        int kept = 0;
        for (int i = 0; i + 2 < all.Count; i += 3)
            if (Keeps(all, i, nominal, minArea, out _)) kept += 3;
        _base = new Vector2[kept];
        _extrude = new Vector2[kept];
        var colors = new Color[kept];
        int k = 0;
        for (int i = 0; i + 2 < all.Count; i += 3)
        {
            if (!Keeps(all, i, nominal, minArea, out bool turn)) continue;
            ref readonly var v0 = ref all[i];
            ref readonly var v1 = ref all[turn ? i + 2 : i + 1];
            ref readonly var v2 = ref all[turn ? i + 1 : i + 2];
            _base[k] = v0.Base; _base[k + 1] = v1.Base; _base[k + 2] = v2.Base;
            _extrude[k] = v0.Extrude; _extrude[k + 1] = v1.Extrude; _extrude[k + 2] = v2.Extrude;
            colors[k] = v0.Color; colors[k + 1] = v1.Color; colors[k + 2] = v2.Color;
            k += 3;
        }
        (_palette, _colorIndex) = Index(colors);
    }

    /// <summary>The distinct colours and each vertex's index among them; the colours as they are when there are too many.</summary>
    private static (Color[] Palette, ushort[]? Index) Index(Color[] colors)
    {
        var seen = new Dictionary<Color, ushort>();
        var index = new ushort[colors.Length];
        var palette = new List<Color>();
        for (int i = 0; i < colors.Length; i++)
        {
            if (!seen.TryGetValue(colors[i], out var at))
            {
                if (palette.Count > ushort.MaxValue) return (colors, null);
                at = (ushort)palette.Count;
                seen.Add(colors[i], at);
                palette.Add(colors[i]);
            }
            index[i] = at;
        }
        return (palette.ToArray(), index);
    }

    /// <summary>Whether the triangle at <paramref name="i"/> has area and colour when drawn; <paramref name="turn"/> when it winds clockwise (y up).</summary>
    private static bool Keeps(MeshChunks mesh, int i, float nominal, float minArea, out bool turn)
    {
        ref readonly var v0 = ref mesh[i];
        ref readonly var v1 = ref mesh[i + 1];
        ref readonly var v2 = ref mesh[i + 2];
        var area = Cross(v0.At(nominal), v1.At(nominal), v2.At(nominal)) * 0.5f;
        turn = area < 0;
        if (MathF.Abs(area) < minArea) return false;
        return !(v0.Color.A <= 0 && v1.Color.A <= 0 && v2.Color.A <= 0);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static string[] FileExtensions => new[] { ".drawing.json" };

    public string ResourcePath { get; }
    /// <summary>The extent of the drawing in drawing units (y up).</summary>
    public DrawingBounds Bounds { get; }
    public int VertexCount => _base.Length;
    public int TriangleCount => _base.Length / 3;

    public static Drawing LoadFromFile(string file, string resourcePath)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) { throw new ContentException(file, ex.Message, ex); }
        var (mesh, minFeature) = DrawingReader.Read(text, file);
        var drawing = new Drawing(resourcePath, mesh, minFeature);
        mesh.Release();
        return drawing;
    }

    /// <summary>Reads a drawing from JSON text (code-made drawings, tests).</summary>
    public static Drawing Parse(string json, string name = "inline")
    {
        var (mesh, minFeature) = DrawingReader.Read(json, name);
        var drawing = new Drawing(name, mesh, minFeature);
        mesh.Release();
        return drawing;
    }

    /// <summary>Feather width in drawing units for a transform: about <see cref="FeatherPixels"/> on screen.</summary>
    public float FeatherFor(Matrix3x2 drawingToPixels)
    {
        var pxPerUnit = MathF.Sqrt(MathF.Abs(drawingToPixels.GetDeterminant()));
        if (pxPerUnit <= 1e-9f) return 0;
        return MathF.Min(FeatherPixels / pxPerUnit, _maxFeather);
    }

    /// <summary>Writes the transformed, tinted triangles into <paramref name="destination"/> (at least <see cref="VertexCount"/> long).</summary>
    public int WriteVertices(Span<Vertex2> destination, Matrix3x2 drawingToPixels, Color tint) =>
        WriteVertices(destination, drawingToPixels, tint, 0, _base.Length);

    /// <summary>Writes <paramref name="count"/> vertices (whole triangles) from <paramref name="start"/> on.</summary>
    private int WriteVertices(Span<Vertex2> destination, Matrix3x2 drawingToPixels, Color tint, int start, int count)
    {
        var k = FeatherFor(drawingToPixels);
        // Triangles are stored counter-clockwise with y up; keep them counter-clockwise on the (y down) screen.
        bool swap = drawingToPixels.GetDeterminant() > 0;
        bool white = tint == Color.White;
        var m = drawingToPixels;
        var palette = _palette;
        var index = _colorIndex;
        for (int i = 0; i < count; i += 3)
        {
            for (int j = 0; j < 3; j++)
            {
                int src = start + i + j;
                int dst = swap && j > 0 ? i + 3 - j : i + j;
                var p = _base[src] + _extrude[src] * k;
                var own = index != null ? palette[index[src]] : palette[src];
                var c = white ? own : own * tint;
                destination[dst] = new Vertex2(new Vector2(p.X * m.M11 + p.Y * m.M21 + m.M31, p.X * m.M12 + p.Y * m.M22 + m.M32), c);
            }
        }
        return count;
    }

    /// <summary>The transformed triangles in a buffer shared by the drawings of this thread (valid until the next drawing's transform).</summary>
    public ReadOnlySpan<Vertex2> Transform(Matrix3x2 drawingToPixels, Color tint) => Transform(drawingToPixels, tint, 0, _base.Length);

    private ReadOnlySpan<Vertex2> Transform(Matrix3x2 drawingToPixels, Color tint, int start, int count)
    {
        var buffer = _buffer;
        if (buffer == null || buffer.Length < count) _buffer = buffer = new Vertex2[Math.Max(count, Math.Min(DrawRun, (buffer?.Length ?? 0) * 2))];
        var n = WriteVertices(buffer, drawingToPixels, tint, start, count);
        return buffer.AsSpan(0, n);
    }

    /// <summary>Triangles go to a target in runs of at most this many vertices, so no drawing needs a buffer of its whole size.</summary>
    public const int DrawRun = 3 * 8192;

    /// <summary>Draws the drawing's triangles (never from a baked texture), run by run.</summary>
    public void DrawTriangles(IGraphics g, Matrix3x2 drawingToPixels, Color tint)
    {
        for (int start = 0; start < _base.Length; start += DrawRun)
            g.DrawTriangles(Transform(drawingToPixels, tint, start, Math.Min(DrawRun, _base.Length - start)));
    }

    /// <summary>True when the drawing, placed by the transform, touches the pixel rectangle 0..width × 0..height.</summary>
    public bool IsVisible(Matrix3x2 drawingToPixels, float width, float height)
    {
        var r = Bounds.Transformed(drawingToPixels);
        const float margin = 2;
        return r.Right >= -margin && r.X <= width + margin && r.Top >= -margin && r.Y <= height + margin;
    }

    public void Draw(IGraphics g, Matrix3x2 drawingToPixels, Color tint)
    {
        if (_base.Length == 0 || tint.A <= 0) return;
        if (!IsVisible(drawingToPixels, g.Width, g.Height)) return;
        if (g.TryNoteDrawing(this, drawingToPixels, tint)) return;
        if (g.Bakes is { } bakes && bakes.TryDraw(this, drawingToPixels, tint)) return;
        DrawTriangles(g, drawingToPixels, tint);
    }

    public override string ToString() => $"Drawing({ResourcePath}, {TriangleCount} triangles)";
}
