using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// The visible part of a filled image as up to four convex pieces, each the intersection of up to two half-planes
/// in screen pixels. Radial fills are cut into wedges of at most a quarter turn so that every piece stays convex.
/// </summary>
internal sealed class FillRegion
{
    public const int MaxPieces = 4;
    // Piece i uses planes 2i and 2i+1; a plane with a zero normal keeps everything.
    private readonly Vector2[] _points = new Vector2[MaxPieces * 2];
    private readonly Vector2[] _normals = new Vector2[MaxPieces * 2];

    public FillRegion() { }

    public int Pieces { get; private set; }
    /// <summary>Nothing is visible (fill amount 0).</summary>
    public bool Empty { get; private set; }

    public Vector2 PlanePoint(int i) => _points[i];
    public Vector2 PlaneNormal(int i) => _normals[i];

    /// <summary>Sets the region for a fill of a rectangle given in local pixels, mapped to the screen by m.</summary>
    public void Set(FillMethod method, int origin, bool clockwise, float amount, UiRect rect, Matrix3x2 m)
    {
        Empty = amount <= 0f;
        Pieces = 0;
        if (Empty) return;
        // Work in the rectangle's unit square, as the fill is defined there, then map to the screen.
        var uvToScreen = new Matrix3x2(rect.Width, 0, 0, rect.Height, rect.X, rect.Y) * m;
        switch (method)
        {
            case FillMethod.Horizontal:
                Pieces = 1;
                if (origin == 1) Plane(0, new Vector2(1 - amount, 0), new Vector2(1, 0), uvToScreen);
                else Plane(0, new Vector2(amount, 0), new Vector2(-1, 0), uvToScreen);
                None(1);
                break;
            case FillMethod.Vertical:
                Pieces = 1;
                if (origin == 1) Plane(0, new Vector2(0, 1 - amount), new Vector2(0, 1), uvToScreen);
                else Plane(0, new Vector2(0, amount), new Vector2(0, -1), uvToScreen);
                None(1);
                break;
            default:
                SetRadial(origin, clockwise, MathF.Min(amount, 1f), uvToScreen);
                break;
        }
    }

    private void SetRadial(int origin, bool clockwise, float amount, Matrix3x2 uvToScreen)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathF.PI / 180f;
        float sweep = amount * MathF.PI * 2f;
        int pieces = Math.Clamp((int)MathF.Ceiling(sweep / (MathF.PI / 2f) - 1e-4f), 1, MaxPieces);
        var c = new Vector2(0.5f, 0.5f);
        float step = sweep / pieces;
        for (int i = 0; i < pieces; i++)
        {
            // Each wedge counter-clockwise from a to b.
            float a, b;
            if (clockwise) { b = start - i * step; a = b - step; }
            else { a = start + i * step; b = a + step; }
            var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Plane(2 * i, c, new Vector2(-da.Y, da.X), uvToScreen);      // left of the ray at a
            Plane(2 * i + 1, c, new Vector2(db.Y, -db.X), uvToScreen);  // right of the ray at b
        }
        Pieces = pieces;
    }

    private void None(int index)
    {
        _points[index] = Vector2.Zero;
        _normals[index] = Vector2.Zero;
    }

    /// <summary>A half-plane given in unit-square coordinates, mapped so that its inside stays inside under any
    /// affine map (mirrored ones included).</summary>
    private void Plane(int index, Vector2 point, Vector2 normal, Matrix3x2 m)
    {
        var along = new Vector2(normal.Y, -normal.X);
        var p = Vector2.Transform(point, m);
        var q = Vector2.Transform(point + along, m);
        var inside = Vector2.Transform(point + normal, m);
        var d = q - p;
        var n = new Vector2(-d.Y, d.X);
        if (Vector2.Dot(inside - p, n) < 0) n = -n;
        _points[index] = p;
        _normals[index] = n;
    }
}
