using System.Numerics;
using System.Text;

namespace Tollmere.Authoring;

/// <summary>
/// Path data in the usual command form (<c>M 0 0 Q 5 10 10 0 Z</c>), written with culture-free short numbers.
/// <see cref="Spaced"/> puts a space between a command letter and its first number, as some tools' files have it.
/// </summary>
public class PathBuilder
{
    private readonly StringBuilder _sb = new();

    public PathBuilder() { }
    protected PathBuilder(bool spaced) { Spaced = spaced; }

    public bool Spaced { get; }

    private PathBuilder Cmd(char c, params float[] v)
    {
        if (_sb.Length > 0) _sb.Append(' ');
        _sb.Append(c);
        for (int i = 0; i < v.Length; i++)
        {
            if (i > 0 || Spaced) _sb.Append(' ');
            _sb.Append(Num.F(v[i]));
        }
        return this;
    }

    public PathBuilder M(float x, float y) => Cmd('M', x, y);
    public PathBuilder M(Vector2 p) => Cmd('M', p.X, p.Y);
    public PathBuilder L(float x, float y) => Cmd('L', x, y);
    public PathBuilder L(Vector2 p) => Cmd('L', p.X, p.Y);
    public PathBuilder Q(float cx, float cy, float x, float y) => Cmd('Q', cx, cy, x, y);
    public PathBuilder Q(Vector2 c, Vector2 p) => Cmd('Q', c.X, c.Y, p.X, p.Y);
    public PathBuilder C(float c1x, float c1y, float c2x, float c2y, float x, float y) => Cmd('C', c1x, c1y, c2x, c2y, x, y);
    public PathBuilder Z() => Cmd('Z');

    /// <summary>Line-tos along an elliptical arc (degrees, counter-clockwise when a1 &gt; a0), start point excluded.</summary>
    public PathBuilder Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 0)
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

    /// <summary>Smooth closed blob through the points: quadratic arcs between edge midpoints.</summary>
    public static string SmoothClosed(IReadOnlyList<Vector2> pts)
    {
        var p = new PathBuilder();
        int n = pts.Count;
        var mid = (pts[n - 1] + pts[0]) * 0.5f;
        p.M(mid);
        for (int i = 0; i < n; i++)
        {
            var next = (pts[i] + pts[(i + 1) % n]) * 0.5f;
            p.Q(pts[i], next);
        }
        return p.Z().ToString();
    }

    /// <summary>Smooth open line through the points (quadratic arcs between midpoints, exact at both ends).</summary>
    public static PathBuilder SmoothOpen(IReadOnlyList<Vector2> pts, PathBuilder? into = null, bool move = true)
    {
        var p = into ?? new PathBuilder();
        if (move) p.M(pts[0]); else p.L(pts[0]);
        if (pts.Count == 2) return p.L(pts[1]);
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var next = i == pts.Count - 2 ? pts[i + 1] : (pts[i] + pts[i + 1]) * 0.5f;
            p.Q(pts[i], next);
        }
        return p;
    }

    /// <summary>A polygon with every corner rounded: each corner is cut back by <paramref name="share"/> of its shorter edge and bridged by a curve.</summary>
    public static string RoundedPolygon(IReadOnlyList<Vector2> pts, float share)
    {
        var p = new PathBuilder();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n]; var c = pts[i]; var next = pts[(i + 1) % n];
            float k = share * MathF.Min((prev - c).Length(), (next - c).Length());
            var a = c + Vector2.Normalize(prev - c) * k;
            var b = c + Vector2.Normalize(next - c) * k;
            if (i == 0) p.M(a); else p.L(a);
            p.Q(c, b);
        }
        return p.Z().ToString();
    }

    public override string ToString() => _sb.ToString();
    public static implicit operator string(PathBuilder p) => p.ToString();
}
