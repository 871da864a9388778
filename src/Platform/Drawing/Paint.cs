using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

public enum PaintKind { Solid, Linear, Radial }

/// <summary>
/// How a shape is coloured: one colour, or a linear or radial gradient given in the shape's own coordinates.
/// Gradients become per-vertex colours; the tessellator cuts the mesh where the colour bends so the result is exact
/// for linear gradients and close for radial ones.
/// </summary>
public sealed class Paint
{
    private Paint(PaintKind kind, Color color, Vector2 a, Vector2 b, float radius, float[] offsets, Color[] colors)
    {
        Kind = kind;
        Color = color;
        Start = a;
        End = b;
        Radius = radius;
        Offsets = offsets;
        Colors = colors;
    }

    public PaintKind Kind { get; }
    /// <summary>The colour of a solid paint.</summary>
    public Color Color { get; }
    /// <summary>Linear: the point of offset 0. Radial: the centre.</summary>
    public Vector2 Start { get; }
    /// <summary>Linear: the point of offset 1.</summary>
    public Vector2 End { get; }
    public float Radius { get; }
    public float[] Offsets { get; }
    public Color[] Colors { get; }

    public bool IsGradient => Kind != PaintKind.Solid;

    public static Paint Solid(Color c) => new(PaintKind.Solid, c, default, default, 0, Array.Empty<float>(), Array.Empty<Color>());

    public static Paint Linear(Vector2 from, Vector2 to, float[] offsets, Color[] colors) =>
        new(PaintKind.Linear, colors.Length > 0 ? colors[0] : Color.White, from, to, 0, offsets, colors);

    public static Paint Radial(Vector2 center, float radius, float[] offsets, Color[] colors) =>
        new(PaintKind.Radial, colors.Length > 0 ? colors[0] : Color.White, center, default, MathF.Max(radius, 1e-4f), offsets, colors);

    /// <summary>True when nothing would be drawn (fully transparent everywhere).</summary>
    public bool IsInvisible => Kind == PaintKind.Solid ? Color.A <= 0 : Colors.All(c => c.A <= 0);

    /// <summary>The gradient parameter (0..1 along the gradient, unclamped) at a point in shape coordinates.</summary>
    public float ParameterAt(Vector2 p)
    {
        switch (Kind)
        {
            case PaintKind.Linear:
                var d = End - Start;
                var len2 = d.LengthSquared();
                return len2 <= 1e-12f ? 0 : Vector2.Dot(p - Start, d) / len2;
            case PaintKind.Radial:
                return Vector2.Distance(p, Start) / Radius;
            default:
                return 0;
        }
    }

    public Color ColorAt(Vector2 p)
    {
        if (Kind == PaintKind.Solid || Colors.Length == 0) return Color;
        var t = ParameterAt(p);
        if (t <= Offsets[0]) return Colors[0];
        for (int i = 1; i < Offsets.Length; i++)
        {
            if (t <= Offsets[i])
            {
                var span = Offsets[i] - Offsets[i - 1];
                return Color.Lerp(Colors[i - 1], Colors[i], span <= 1e-6f ? 1 : (t - Offsets[i - 1]) / span);
            }
        }
        return Colors[^1];
    }
}
