using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>
/// Something the world pass draws at its node. Draw order: world z (more negative in front), then
/// <see cref="SortingOrder"/>, then order in the hierarchy (later on top).
/// </summary>
public abstract class Renderer : Component, ITintable
{
    /// <summary>Multiplies the colours drawn; clips and fades change it (through <see cref="ITintable"/>).</summary>
    public Color Tint = Color.White;
    /// <summary>Breaks ties between renderers at the same z before hierarchy order does.</summary>
    public int SortingOrder;

    Color ITintable.Tint { get => Tint; set => Tint = value; }

    /// <summary>The extent of what is drawn in the node's own space (world units before the node's transform).</summary>
    public abstract WorldBounds LocalBounds { get; }

    /// <summary>The extent in world space (x, y).</summary>
    public WorldBounds Bounds => LocalBounds.Transformed(WorldRenderPass.To2D(Node.LocalToWorld));

    public override void OnEnable() => WorldRenderPass.EnsureRegistered();

    /// <summary>Draws with the node's local space already mapped to framebuffer pixels.</summary>
    protected internal abstract void Render(IGraphics g, Matrix3x2 localToPixels);
}
