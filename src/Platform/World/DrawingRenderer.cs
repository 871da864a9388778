using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>Draws a vector drawing at its node; the drawing's origin sits on the node, its y up.</summary>
public sealed class DrawingRenderer : Renderer
{
    public Drawing.Drawing? Drawing;
    /// <summary>Drawing units per world unit.</summary>
    public float UnitsPerWorld = 100f;
    /// <summary>Mirrors the drawing about the node's vertical axis.</summary>
    public bool FlipX;

    public override WorldBounds LocalBounds
    {
        get
        {
            if (Drawing == null) return default;
            var b = Drawing.Bounds;
            var m = DrawingToLocal();
            var w = new WorldBounds(b.X, b.Y, b.Width, b.Height);
            return w.Transformed(m);
        }
    }

    private Matrix3x2 DrawingToLocal()
    {
        var s = 1f / (UnitsPerWorld <= 0 ? 100f : UnitsPerWorld);
        return Matrix3x2.CreateScale(FlipX ? -s : s, s);
    }

    /// <summary>Drawing units to pixels, given the node's local space to pixels.</summary>
    internal Matrix3x2 DrawingToPixels(Matrix3x2 localToPixels) => DrawingToLocal() * localToPixels;

    protected internal override void Render(IGraphics g, Matrix3x2 localToPixels)
    {
        if (Drawing == null || Tint.A <= 0) return;
        Drawing.Draw(g, DrawingToPixels(localToPixels), Tint);
    }
}
