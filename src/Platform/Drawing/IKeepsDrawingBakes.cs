namespace Tollmere.Platform.Drawing;

/// <summary>A drawing target that can keep drawings as textures (see <see cref="DrawingBakeCache"/>).</summary>
public interface IKeepsDrawingBakes
{
    /// <summary>The target's drawings kept as textures, or null while drawings must be drawn as triangles.</summary>
    DrawingBakeCache? Bakes { get; }
}
