namespace SkinForge.Scenery;

/// <summary>
/// A line of hills across the whole frame: a smooth curve through seeded bumps, sampled finely so trees and houses
/// can be stood on it. The filled shape runs from the curve down to <see cref="Floor"/>.
/// </summary>
public sealed class Ridge
{
    private readonly List<Vector2> _line = new();

    /// <param name="baseY">Mean height of the crest.</param>
    /// <param name="amp">How far crests and dips stray from the mean.</param>
    /// <param name="bumps">Number of crests across the frame.</param>
    /// <param name="floor">Where the filled shape stops below (hidden behind nearer layers).</param>
    public Ridge(Rand r, float baseY, float amp, int bumps, float floor, float x0 = 0, float x1 = 1920, Func<float, float>? shape = null)
    {
        Floor = floor;
        var ctrl = new List<Vector2>();
        int n = bumps * 2 + 1;
        for (int i = 0; i <= n; i++)
        {
            float x = x0 + (x1 - x0) * i / n + (i > 0 && i < n ? r.Range(-0.25f, 0.25f) * (x1 - x0) / n : 0);
            float y = baseY + (i % 2 == 0 ? r.Range(0.3f, 1f) : -r.Range(0.2f, 0.8f)) * amp;
            if (shape != null) y += shape(x);
            ctrl.Add(V(x, Clamp(y, floor + 4, 1076)));
        }
        // Quadratic arcs between the midpoints, exact at both ends of the frame.
        _line.Add(ctrl[0]);
        for (int i = 1; i < ctrl.Count - 1; i++)
        {
            var a = i == 1 ? ctrl[0] : (ctrl[i - 1] + ctrl[i]) * 0.5f;
            var b = i == ctrl.Count - 2 ? ctrl[^1] : (ctrl[i] + ctrl[i + 1]) * 0.5f;
            for (int k = 1; k <= 16; k++) _line.Add(Quad(a, ctrl[i], b, k / 16f));
        }
    }

    public float Floor { get; }
    public IReadOnlyList<Vector2> Line => _line;

    /// <summary>Height of the crest at x.</summary>
    public float YAt(float x)
    {
        if (x <= _line[0].X) return _line[0].Y;
        for (int i = 1; i < _line.Count; i++)
            if (_line[i].X >= x)
            {
                var a = _line[i - 1]; var b = _line[i];
                return a.Y + (b.Y - a.Y) * (x - a.X) / MathF.Max(1e-3f, b.X - a.X);
            }
        return _line[^1].Y;
    }

    /// <summary>The filled hill: the crest line closed down to the floor.</summary>
    public List<Vector2> Shape()
    {
        var pts = new List<Vector2>(_line.Count + 2) { V(_line[0].X, Floor) };
        pts.AddRange(_line);
        pts.Add(V(_line[^1].X, Floor));
        return pts;
    }

    /// <summary>A band just under the crest (a lit rim or a snow line) of the given thickness.</summary>
    public List<Vector2> Rim(float thickness, float x0 = 0, float x1 = 1920)
    {
        var top = _line.Where(p => p.X >= x0 && p.X <= x1).ToList();
        var pts = new List<Vector2>(top);
        for (int i = top.Count - 1; i >= 0; i--) pts.Add(top[i] - V(0, thickness * (0.6f + 0.4f * MathF.Sin(i * 0.21f) * MathF.Sin(i * 0.053f))));
        return pts;
    }
}
