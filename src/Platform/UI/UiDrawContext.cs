using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>What a graphic needs to draw itself: the target, its rectangle and the matrix to screen pixels.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(IGraphics graphics, UiRect rect, Matrix3x2 localToScreen, float alpha)
    {
        Graphics = graphics;
        Rect = rect;
        LocalToScreen = localToScreen;
        Alpha = alpha;
    }

    public IGraphics Graphics { get; }
    /// <summary>The node's rectangle in its local pixels.</summary>
    public UiRect Rect { get; }
    /// <summary>Local pixels (y up) to framebuffer pixels (y down).</summary>
    public Matrix3x2 LocalToScreen { get; }
    /// <summary>Canvas-group alpha.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per local pixel, averaged over both axes.</summary>
    public float UniformScale => MathF.Sqrt(MathF.Abs(LocalToScreen.GetDeterminant()));

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);
}
