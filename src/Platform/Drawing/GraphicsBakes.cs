using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>The bake cache of any drawing target: none where it cannot keep drawings as textures.</summary>
public static class GraphicsBakes
{
    extension(IGraphics g)
    {
        /// <summary>The target's drawings kept as textures, or null where drawings are always drawn as triangles.</summary>
        public DrawingBakeCache? Bakes => (g as IKeepsDrawingBakes)?.Bakes;
    }
}
