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
    private readonly Color[] _color;
    private readonly float _maxFeather;
    // One buffer of transformed triangles for every drawing (per thread): a draw consumes them at once, and a buffer
    // per drawing would double what a drawing takes.
    [ThreadStatic] private static Vertex2[]? _buffer;

    private Drawing(string resourcePath, List<MeshVertex> mesh, float minFeature)
    {
        ResourcePath = resourcePath;
        _maxFeather = float.IsFinite(minFeature) && minFeature < float.MaxValue ? MathF.Max(0, minFeature * 0.5f) : 1f;
        float nominal = MathF.Min(1f, _maxFeather * 0.5f);

        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in mesh) { min = Vector2.Min(min, v.Base); max = Vector2.Max(max, v.Base); }
        if (mesh.Count == 0) { min = max = Vector2.Zero; }
        Bounds = DrawingBounds.FromMinMax(min, max);
        var extent = MathF.Max(1f, MathF.Max(Bounds.Width, Bounds.Height) / 100f);
        float minArea = 1e-5f * extent * extent;

        // Keep triangles that have area when drawn, all counter-clockwise (y up) so the draw can fix the winding once.
        var b = new List<Vector2>(mesh.Count); var e = new List<Vector2>(mesh.Count); var c = new List<Color>(mesh.Count);
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            var v0 = mesh[i]; var v1 = mesh[i + 1]; var v2 = mesh[i + 2];
            var area = Cross(v0.At(nominal), v1.At(nominal), v2.At(nominal)) * 0.5f;
            if (MathF.Abs(area) < minArea) continue;
            if (v0.Color.A <= 0 && v1.Color.A <= 0 && v2.Color.A <= 0) continue;
            if (area < 0) (v1, v2) = (v2, v1);
            b.Add(v0.Base); b.Add(v1.Base); b.Add(v2.Base);
            e.Add(v0.Extrude); e.Add(v1.Extrude); e.Add(v2.Extrude);
            c.Add(v0.Color); c.Add(v1.Color); c.Add(v2.Color);
        }
        _base = b.ToArray();
        _extrude = e.ToArray();
        _color = c.ToArray();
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
        return new Drawing(resourcePath, mesh, minFeature);
    }

    /// <summary>Reads a drawing from JSON text (code-made drawings, tests).</summary>
    public static Drawing Parse(string json, string name = "inline")
    {
        var (mesh, minFeature) = DrawingReader.Read(json, name);
        return new Drawing(name, mesh, minFeature);
    }

    /// <summary>Feather width in drawing units for a transform: about <see cref="FeatherPixels"/> on screen.</summary>
    public float FeatherFor(Matrix3x2 drawingToPixels)
    {
        var pxPerUnit = MathF.Sqrt(MathF.Abs(drawingToPixels.GetDeterminant()));
        if (pxPerUnit <= 1e-9f) return 0;
        return MathF.Min(FeatherPixels / pxPerUnit, _maxFeather);
    }

    /// <summary>Writes the transformed, tinted triangles into <paramref name="destination"/> (at least <see cref="VertexCount"/> long).</summary>
    public int WriteVertices(Span<Vertex2> destination, Matrix3x2 drawingToPixels, Color tint)
    {
        var k = FeatherFor(drawingToPixels);
        // Triangles are stored counter-clockwise with y up; keep them counter-clockwise on the (y down) screen.
        bool swap = drawingToPixels.GetDeterminant() > 0;
        bool white = tint == Color.White;
        var m = drawingToPixels;
        int n = _base.Length;
        for (int i = 0; i < n; i += 3)
        {
            for (int j = 0; j < 3; j++)
            {
                int src = i + j;
                int dst = swap && j > 0 ? i + 3 - j : src;
                var p = _base[src] + _extrude[src] * k;
                var c = white ? _color[src] : _color[src] * tint;
                destination[dst] = new Vertex2(new Vector2(p.X * m.M11 + p.Y * m.M21 + m.M31, p.X * m.M12 + p.Y * m.M22 + m.M32), c);
            }
        }
        return n;
    }

    /// <summary>The transformed triangles in a buffer shared by the drawings of this thread (valid until the next drawing's transform).</summary>
    public ReadOnlySpan<Vertex2> Transform(Matrix3x2 drawingToPixels, Color tint)
    {
        var buffer = _buffer;
        if (buffer == null || buffer.Length < _base.Length) _buffer = buffer = new Vertex2[Math.Max(_base.Length, (buffer?.Length ?? 0) * 3 / 2)];
        var n = WriteVertices(buffer, drawingToPixels, tint);
        return buffer.AsSpan(0, n);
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
        g.DrawTriangles(Transform(drawingToPixels, tint));
    }

    public override string ToString() => $"Drawing({ResourcePath}, {TriangleCount} triangles)";
}
