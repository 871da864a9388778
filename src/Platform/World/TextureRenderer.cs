using System.Numerics;
using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>Draws a texture as an upright quad at its node, <see cref="PixelsPerUnit"/> texels per world unit.</summary>
public sealed class TextureRenderer : Renderer
{
    /// <summary>Resource path of a .png under content/Resources, loaded when first drawn.</summary>
    public string TexturePath = "";
    public float PixelsPerUnit = 100f;
    /// <summary>The point of the texture on the node: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public bool FlipX;

    [NotSerialized] public Texture? Texture;
    private string _loadedPath = "";
    private readonly Vertex2[] _quad = new Vertex2[6];

    private Texture? Resolve()
    {
        if (TexturePath.Length > 0 && TexturePath != _loadedPath)
        {
            _loadedPath = TexturePath;
            Texture = Resources.Load<Texture>(TexturePath);
            if (Texture == null) Log.Warn($"Texture '{TexturePath}' not found for {Node.Path}");
        }
        return Texture;
    }

    private Vector2 SizeInWorld(Texture t) => new(t.Width / PixelsPerUnit, t.Height / PixelsPerUnit);

    public override WorldBounds LocalBounds
    {
        get
        {
            var t = Resolve();
            if (t == null) return default;
            var size = SizeInWorld(t);
            return new WorldBounds(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void Render(IGraphics g, Matrix3x2 localToPixels)
    {
        var t = Resolve();
        if (t == null || Tint.A <= 0 || PixelsPerUnit <= 0) return;
        var b = LocalBounds;
        var p00 = Vector2.Transform(new Vector2(b.X, b.Y), localToPixels);
        var p10 = Vector2.Transform(new Vector2(b.Right, b.Y), localToPixels);
        var p11 = Vector2.Transform(new Vector2(b.Right, b.Top), localToPixels);
        var p01 = Vector2.Transform(new Vector2(b.X, b.Top), localToPixels);
        // Texture rows run top to bottom: v = 0 at the top edge.
        float u0 = FlipX ? 1 : 0, u1 = FlipX ? 0 : 1;
        var c = Tint;
        bool ccw = localToPixels.GetDeterminant() < 0;
        _quad[0] = new Vertex2(p00, c, new Vector2(u0, 1));
        _quad[1] = new Vertex2(ccw ? p10 : p11, c, ccw ? new Vector2(u1, 1) : new Vector2(u1, 0));
        _quad[2] = new Vertex2(ccw ? p11 : p10, c, ccw ? new Vector2(u1, 0) : new Vector2(u1, 1));
        _quad[3] = new Vertex2(p00, c, new Vector2(u0, 1));
        _quad[4] = new Vertex2(ccw ? p11 : p01, c, ccw ? new Vector2(u1, 0) : new Vector2(u0, 0));
        _quad[5] = new Vertex2(ccw ? p01 : p11, c, ccw ? new Vector2(u0, 0) : new Vector2(u1, 0));
        g.DrawTexturedTriangles(t, _quad);
    }
}
