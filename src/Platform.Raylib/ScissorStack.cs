using Tollmere.Platform.Hosting;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// The nested clipping rectangles of a frame, in viewport pixels: each one pushed is cut to the one around it, and
/// the innermost (or the whole viewport) is what Raylib clips to, moved to where the current target shows it.
/// </summary>
internal sealed class ScissorStack
{
    private readonly Stack<(int x, int y, int w, int h)> _rects = new();

    public int Count => _rects.Count;

    /// <summary>The rectangle drawing is clipped to: the innermost pushed, else the whole viewport.</summary>
    public (int x, int y, int w, int h) Current(Letterbox viewport) =>
        _rects.Count > 0 ? _rects.Peek() : (0, 0, viewport.Width, viewport.Height);

    /// <summary>Pushes a rectangle cut to the current one and returns what was pushed.</summary>
    public (int x, int y, int w, int h) Push(Letterbox viewport, int x, int y, int width, int height)
    {
        var outer = Current(viewport);
        int x0 = Math.Max(x, outer.x), y0 = Math.Max(y, outer.y);
        int x1 = Math.Min(x + Math.Max(0, width), outer.x + outer.w), y1 = Math.Min(y + Math.Max(0, height), outer.y + outer.h);
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _rects.Push(r);
        return r;
    }

    public void Pop() => _rects.Pop();

    public void Clear() => _rects.Clear();

    /// <summary>
    /// Clips Raylib's drawing to a rectangle of viewport pixels. Inside a layer, pixels count from the screen pixel its
    /// texture's corner shows, and only the layer's rectangle is shown.
    /// </summary>
    public static void Apply((int x, int y, int w, int h) r, Letterbox viewport, LayerStack layers)
    {
        int ox = viewport.X, oy = viewport.Y;
        if (layers.Depth > 0)
        {
            r = Intersect(r, layers.InnermostRect);
            ox = -layers.InnermostOrigin.x;
            oy = -layers.InnermostOrigin.y;
        }
        Raylib_cs.Raylib.BeginScissorMode(ox + r.x, oy + r.y, r.w, r.h);
        DrawCalls.Flushed();
    }

    public static (int x, int y, int w, int h) Intersect((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
