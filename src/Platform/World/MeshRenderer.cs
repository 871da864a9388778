using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>
/// Draws a <see cref="Mesh"/> at its node with a <see cref="Material"/> (its colour times the tint, and its texture when
/// it has one). The world is seen from the front, so the mesh's x and y are drawn and its z only places the node.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    public Material? Material;

    private Vertex2[] _batch = Array.Empty<Vertex2>();

    public override WorldBounds LocalBounds
    {
        get
        {
            if (Mesh == null) return default;
            var b = Mesh.Bounds;
            return WorldBounds.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        }
    }

    /// <summary>The box of the mesh in the node's own space, depth included.</summary>
    public Bounds3 LocalBox => Mesh?.Bounds ?? default;

    protected internal override void Render(IGraphics g, Matrix3x2 localToPixels)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length < 3 || Tint.A <= 0) return;
        var color = (Material?.Color ?? Color.White) * Tint;
        if (color.A <= 0) return;
        var texture = Material?.ResolveTexture();
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        int count = mesh.Triangles.Length / 3 * 3;
        if (_batch.Length < count) _batch = new Vertex2[count];
        int n = 0;
        for (int t = 0; t < count; t += 3)
        {
            int ia = mesh.Triangles[t], ib = mesh.Triangles[t + 1], ic = mesh.Triangles[t + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var a = Corner(vertices, uv, ia, localToPixels, color);
            var b = Corner(vertices, uv, ib, localToPixels, color);
            var c = Corner(vertices, uv, ic, localToPixels, color);
            // Every triangle goes out with the same turn on screen as the other renderers' quads, whichever way the
            // mesh winds, so no backend culls half of it.
            var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
            if (cross > 0) (b, c) = (c, b);
            _batch[n++] = a;
            _batch[n++] = b;
            _batch[n++] = c;
        }
        if (n == 0) return;
        if (texture != null) g.DrawTexturedTriangles(texture, _batch.AsSpan(0, n));
        else g.DrawTriangles(_batch.AsSpan(0, n));
    }

    private static Vertex2 Corner(Vector3[] vertices, Vector2[] uv, int i, in Matrix3x2 m, Color color)
    {
        var v = vertices[i];
        var p = Vector2.Transform(new Vector2(v.X, v.Y), m);
        // Texture rows run top to bottom, mesh coordinates bottom to top.
        var tc = i < uv.Length ? new Vector2(uv[i].X, 1f - uv[i].Y) : Vector2.Zero;
        return new Vertex2(p, color, tc);
    }
}
