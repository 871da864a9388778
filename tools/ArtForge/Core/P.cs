using System.Numerics;
using System.Text;

namespace ArtForge.Core;

/// <summary>Path data builder: <c>new P().M(0, 0).Q(5, 10, 10, 0).Z()</c>.</summary>
public sealed class P
{
    private readonly StringBuilder _sb = new();
    private P Cmd(char c, params float[] v)
    {
        if (_sb.Length > 0) _sb.Append(' ');
        _sb.Append(c);
        foreach (var x in v) _sb.Append(' ').Append(J.F(x));
        return this;
    }
    public P M(float x, float y) => Cmd('M', x, y);
    public P L(float x, float y) => Cmd('L', x, y);
    public P Q(float cx, float cy, float x, float y) => Cmd('Q', cx, cy, x, y);
    public P C(float c1x, float c1y, float c2x, float c2y, float x, float y) => Cmd('C', c1x, c1y, c2x, c2y, x, y);
    public P Z() => Cmd('Z');
    public P M(Vector2 p) => M(p.X, p.Y);
    public P L(Vector2 p) => L(p.X, p.Y);
    public P Q(Vector2 c, Vector2 p) => Q(c.X, c.Y, p.X, p.Y);

    /// <summary>Line-tos along an elliptical arc (degrees, counter-clockwise when a1 &gt; a0), start point excluded.</summary>
    public P Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 0)
    {
        if (steps <= 0) steps = Math.Max(2, (int)(MathF.Abs(a1 - a0) / 10));
        for (int i = 1; i <= steps; i++)
        {
            var a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            L(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return this;
    }

    public static Vector2 OnEllipse(float cx, float cy, float rx, float ry, float deg)
    {
        var a = deg * MathF.PI / 180f;
        return new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
    }

    public override string ToString() => _sb.ToString();
    public static implicit operator string(P p) => p.ToString();
}
