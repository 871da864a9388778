using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>Nested clip rectangles in screen pixels; each one pushed is cut to the one around it.</summary>
internal sealed class ScissorStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();
    private IGraphics? _g;

    public void Begin(IGraphics g) { _g = g; _stack.Clear(); }

    public void End()
    {
        while (_stack.Count > 0) Pop();
        _g = null;
    }

    public void Clear() { _stack.Clear(); _g = null; }

    public void Push(UiRect rect, Matrix3x2 localToScreen)
    {
        if (_g == null) return;
        var a = Vector2.Transform(rect.Min, localToScreen);
        var b = Vector2.Transform(rect.Max, localToScreen);
        var c = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), localToScreen);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), localToScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
        int x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        if (_stack.Count > 0)
        {
            var top = _stack[^1];
            x0 = Math.Max(x0, top.X); y0 = Math.Max(y0, top.Y);
            x1 = Math.Min(x1, top.X + top.W); y1 = Math.Min(y1, top.Y + top.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Add(r);
        _g.PushScissor(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    public void Pop()
    {
        if (_stack.Count == 0 || _g == null) return;
        _stack.RemoveAt(_stack.Count - 1);
        _g.PopScissor();
    }
}
