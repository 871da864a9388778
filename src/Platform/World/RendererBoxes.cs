namespace Tollmere.Platform.World;

/// <summary>Boxes of renderers in 3D: a mesh's own box, or the flat extent of any other renderer at its node's depth.</summary>
public static class RendererBoxes
{
    /// <summary>The box in the node's own space.</summary>
    public static Bounds3 LocalBox(this Renderer renderer) =>
        renderer is MeshRenderer mesh ? mesh.LocalBox : Bounds3.FromRect(renderer.LocalBounds);

    /// <summary>The axis-aligned box in world space around the local box's corners.</summary>
    public static Bounds3 WorldBox(this Renderer renderer) => renderer.LocalBox().Transformed(renderer.Node.LocalToWorld);
}
