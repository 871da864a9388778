using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>Maps the pixels of a world-space canvas through the world camera to reference-screen pixels.</summary>
internal static class WorldCanvasProjection
{
    /// <summary>
    /// The camera is orthographic and a canvas is flat, so the whole mapping is affine: three projected points
    /// give it exactly.
    /// </summary>
    public static Matrix3x2 CanvasToReference(Node canvasNode)
    {
        var m = canvasNode.LocalToWorld;
        var o = WorldToReference(Vector3.Transform(Vector3.Zero, m));
        var x = WorldToReference(Vector3.Transform(Vector3.UnitX, m));
        var y = WorldToReference(Vector3.Transform(Vector3.UnitY, m));
        return new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
    }

    private static Vector2 WorldToReference(Vector3 world)
    {
        if (World.Camera.Main is { } camera) return camera.WorldToScreenPoint(world);
        // No camera yet: the default view, 10 units high, centred on the origin.
        const float unitsToPixels = Canvas.ReferenceHeight / 10f;
        return new Vector2(Canvas.ReferenceWidth / 2 + world.X * unitsToPixels, Canvas.ReferenceHeight / 2 - world.Y * unitsToPixels);
    }
}
