using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// A tessellated vertex. Its drawn position is <c>Base + Extrude * k</c>, where k is the anti-aliasing feather width
/// in drawing units at the scale it is drawn: feather rings have zero width at rest and open to about a pixel on screen.
/// </summary>
internal struct MeshVertex
{
    public Vector2 Base;
    public Vector2 Extrude;
    /// <summary>1 inside the shape, 0 on the outer rim of a feather ring.</summary>
    public float Coverage;
    public Color Color;

    public MeshVertex(Vector2 basePos, Vector2 extrude, float coverage)
    {
        Base = basePos;
        Extrude = extrude;
        Coverage = coverage;
        Color = default;
    }

    public Vector2 At(float k) => Base + Extrude * k;

    public static MeshVertex Lerp(in MeshVertex a, in MeshVertex b, float t) => new()
    {
        Base = Vector2.Lerp(a.Base, b.Base, t),
        Extrude = Vector2.Lerp(a.Extrude, b.Extrude, t),
        Coverage = a.Coverage + (b.Coverage - a.Coverage) * t,
        Color = Color.Lerp(a.Color, b.Color, t),
    };
}
