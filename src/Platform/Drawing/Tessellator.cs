using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// Builds triangle lists for filled contours, outlines and strokes. Geometry is in drawing space; paints are evaluated
/// in the shape's own space through the inverse of its transform. Every boundary gets a feather ring (see
/// <see cref="MeshVertex"/>) so edges stay smooth at any scale.
/// </summary>
internal sealed class Tessellator
{
    private const float MiterLimit = 3f;
    private const float SharpJoinCos = 0.82f; // about 35 degrees: sharper turns get a round join
    private readonly MeshChunks _out;
    private readonly List<MeshVertex> _shape = new();
    private readonly List<int> _indices = new();
    // The triangles of a gradient shape cut along one field, then the next: two lists used in turn.
    private readonly List<MeshVertex> _sliced = new(), _slicedAgain = new();

    public Tessellator(MeshChunks output) { _out = output; }

    /// <summary>Smallest width seen (outline, stroke, contour extent): limits the feather so thin parts never invert.</summary>
    public float MinFeature { get; private set; } = float.MaxValue;

    /// <summary>
    /// Sets the segment count of stroke discs, in drawing units, so it must be set before Stroke is
    /// called.
    /// </summary>
    public float Tolerance { get; set; } = 0.2f;

    /// <summary>
    /// A null Fill draws no interior. OutlineWidth is in local units and grows with the transform.
    /// Without Feather no rings are built and extrudes stay zero.
    /// </summary>
    public readonly record struct Style(Paint? Fill, Color Outline, float OutlineWidth, float Opacity, bool Feather);

    // ---------------- fills ----------------

    public void Fill(List<List<Vector2>> contoursLocal, Matrix3x2 m, Style style)
    {
        // Square root of the area factor, so widths stay even under uneven scaling: factors 2 and
        // 8 give 4. The absolute value covers mirrored transforms, whose determinant is negative.
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        bool hasFill = style.Fill != null && !style.Fill.IsInvisible;
        bool hasOutline = style.OutlineWidth > 0 && style.Outline.A > 0;
        float w = style.OutlineWidth * scale;
        if (hasOutline) MinFeature = MathF.Min(MinFeature, w);

        foreach (var local in contoursLocal)
        {
            var p = new List<Vector2>(local.Count);
            foreach (var q in local) p.Add(Vector2.Transform(q, m));
            Clean(p, closed: true);
            if (p.Count < 3) continue;
            // The ear clipper and the outward normals both rely on counter-clockwise order; a
            // mirrored transform or clockwise input is turned round here.
            if (EarClipper.SignedArea(p) < 0) p.Reverse();
            var min = p[0]; var max = p[0];
            foreach (var q in p) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            // The smaller side of the bounding box stands for the contour's thickness.
            MinFeature = MathF.Min(MinFeature, MathF.Min(max.X - min.X, max.Y - min.Y));
            var n = MiterNormals(p, closed: true);
            int count = p.Count;

            if (hasFill)
            {
                _shape.Clear();
                // Under an outline the fill stops at the outline's inner edge; alone it is inset half a feather.
                var inner = new MeshVertex[count];
                for (int i = 0; i < count; i++)
                    inner[i] = hasOutline ? new MeshVertex(p[i] - n[i] * (w * 0.5f), Vector2.Zero, 1)
                                          : new MeshVertex(p[i], style.Feather ? -0.5f * n[i] : Vector2.Zero, 1);
                _indices.Clear();
                // Clips the contour itself, not the inset one; the indices fit inner too, as it
                // holds one vertex per point in the same order.
                EarClipper.Triangulate(p, _indices);
                for (int i = 0; i < _indices.Count; i++) _shape.Add(inner[_indices[i]]);
                if (!hasOutline && style.Feather)
                    for (int i = 0; i < count; i++)
                    {
                        int j = (i + 1) % count;
                        // Same Base as the inner vertex but pushed the other way, so the ring
                        // reaches from -0.5k to +0.5k around the edge, and is one unit wide at k =
                        // 1.
                        var oi = new MeshVertex(p[i], 0.5f * n[i], 0);
                        var oj = new MeshVertex(p[j], 0.5f * n[j], 0);
                        Quad(_shape, inner[i], inner[j], oj, oi);
                    }
                Emit(_shape, style.Fill!, m, style.Opacity);
            }

            if (hasOutline)
            {
                // The fill has already been emitted, so the scratch list is free, and the outline
                // comes after the fill in the output.
                _shape.Clear();
                for (int i = 0; i < count; i++)
                {
                    int j = (i + 1) % count;
                    // Over a fill the inner edge has no extrude: it shares its base with the
                    // fill's edge, and neither moves with k, so no gap opens between them. Without
                    // a fill this edge is exposed and gets its own feather.
                    var ii = new MeshVertex(p[i] - n[i] * (w * 0.5f), hasFill || !style.Feather ? Vector2.Zero : 0.5f * n[i], 1);
                    var ij = new MeshVertex(p[j] - n[j] * (w * 0.5f), hasFill || !style.Feather ? Vector2.Zero : 0.5f * n[j], 1);
                    var oi = new MeshVertex(p[i] + n[i] * (w * 0.5f), style.Feather ? -0.5f * n[i] : Vector2.Zero, 1);
                    var oj = new MeshVertex(p[j] + n[j] * (w * 0.5f), style.Feather ? -0.5f * n[j] : Vector2.Zero, 1);
                    Quad(_shape, ii, ij, oj, oi);
                    if (style.Feather)
                    {
                        Quad(_shape, oi, oj, new MeshVertex(oj.Base, 0.5f * n[j], 0), new MeshVertex(oi.Base, 0.5f * n[i], 0));
                        if (!hasFill)
                            Quad(_shape, new MeshVertex(ii.Base, -0.5f * n[i], 0), new MeshVertex(ij.Base, -0.5f * n[j], 0), ij, ii);
                    }
                }
                Emit(_shape, Paint.Solid(style.Outline), m, style.Opacity);
            }
        }
    }

    // ---------------- strokes ----------------

    /// <summary>A polyline of the given width with round joins at sharp turns and round (or butt) caps.</summary>
    public void Stroke(List<Vector2> local, bool closed, float width, bool roundCaps, Matrix3x2 m, Paint paint, float opacity, bool feather)
    {
        if (paint.IsInvisible || width <= 0) return;
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        float hw = width * scale * 0.5f;
        // Counted before the points are checked, so even a stroke that ends up empty lowers
        // MinFeature.
        MinFeature = MathF.Min(MinFeature, hw * 2);
        var p = new List<Vector2>(local.Count);
        foreach (var q in local) p.Add(Vector2.Transform(q, m));
        Clean(p, closed);
        _shape.Clear();
        // A line whose points all coincide becomes a dot, whatever the cap style.
        if (p.Count == 1) { Disc(p[0], hw, feather, 0, 2 * MathF.PI); Emit(_shape, paint, m, opacity); return; }
        if (p.Count < 2) return;
        // Two points enclose nothing, so the line is drawn once as an open one, with caps.
        if (closed && p.Count < 3) closed = false;

        int segs = closed ? p.Count : p.Count - 1;
        // Break the line into runs at sharp turns; a run is one mitred strip, breaks get a disc.
        var breaks = new bool[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            bool end = !closed && (i == 0 || i == p.Count - 1);
            if (end) { breaks[i] = true; continue; }
            var a = p[(i + p.Count - 1) % p.Count]; var b = p[i]; var c = p[(i + 1) % p.Count];
            // Clean has removed repeated neighbours; a zero-length step would normalize to NaN.
            var d0 = Vector2.Normalize(b - a); var d1 = Vector2.Normalize(c - b);
            // The dot product is the cosine of the turn: a 30 degree turn gives 0.87 and is
            // mitred, a 90 degree turn gives 0 and breaks.
            breaks[i] = Vector2.Dot(d0, d1) < SharpJoinCos;
        }
        // Miter normal per point (left of the direction of travel), segment normal at breaks.
        for (int s = 0; s < segs; s++)
        {
            int i = s, j = (s + 1) % p.Count;
            var d = Vector2.Normalize(p[j] - p[i]);
            var segN = new Vector2(-d.Y, d.X);
            // At a break each strip ends square on its own normal, and the disc added below fills
            // the wedge between the two.
            var ni = breaks[i] ? segN : JoinNormal(p, i, closed);
            var nj = breaks[j] ? segN : JoinNormal(p, j, closed);
            StripQuad(p[i], p[j], ni, nj, hw, feather);
        }
        for (int i = 0; i < p.Count; i++)
        {
            if (!breaks[i]) continue;
            bool end = !closed && (i == 0 || i == p.Count - 1);
            if (!end) { Disc(p[i], hw, feather, 0, 2 * MathF.PI); continue; }
            if (!roundCaps) continue;
            // A cap is the outer half of a disc, so a translucent line is not darker where cap and line overlap.
            var d = i == 0 ? Vector2.Normalize(p[0] - p[1]) : Vector2.Normalize(p[^1] - p[^2]);
            var a = MathF.Atan2(d.Y, d.X);
            // For a line that ends heading right, d is (1, 0) and a is 0, so the sector runs from
            // -90 to +90 degrees, facing away from the line.
            Disc(p[i], hw, feather, a - MathF.PI / 2, a + MathF.PI / 2);
        }
        Emit(_shape, paint, m, opacity);
    }

    /// <summary>
    /// Called only for points that are not breaks. Ends of an open line are breaks, so the wrapped
    /// neighbour indices are used only where the line really closes.
    /// </summary>
    private static Vector2 JoinNormal(List<Vector2> p, int i, bool closed)
    {
        int n = p.Count;
        var a = p[(i + n - 1) % n]; var b = p[i]; var c = p[(i + 1) % n];
        var d0 = Vector2.Normalize(b - a); var d1 = Vector2.Normalize(c - b);
        var n0 = new Vector2(-d0.Y, d0.X); var n1 = new Vector2(-d1.Y, d1.X);
        return Miter(n0, n1);
    }

    /// <summary>
    /// The normals point left of travel. Both strips at a mitred point use the same normal, so
    /// their corners coincide and leave no seam.
    /// </summary>
    private void StripQuad(Vector2 a, Vector2 b, Vector2 na, Vector2 nb, float hw, bool feather)
    {
        var la = new MeshVertex(a + na * hw, feather ? -0.5f * na : Vector2.Zero, 1);
        var lb = new MeshVertex(b + nb * hw, feather ? -0.5f * nb : Vector2.Zero, 1);
        var ra = new MeshVertex(a - na * hw, feather ? 0.5f * na : Vector2.Zero, 1);
        var rb = new MeshVertex(b - nb * hw, feather ? 0.5f * nb : Vector2.Zero, 1);
        Quad(_shape, ra, rb, lb, la);
        if (!feather) return;
        Quad(_shape, la, lb, new MeshVertex(lb.Base, 0.5f * nb, 0), new MeshVertex(la.Base, 0.5f * na, 0));
        Quad(_shape, new MeshVertex(ra.Base, -0.5f * na, 0), new MeshVertex(rb.Base, -0.5f * nb, 0), rb, ra);
    }

    /// <summary>A disc, or the sector of it from angle a0 to a1 (radians), with a feather ring on its rim.</summary>
    private void Disc(Vector2 c, float r, bool feather, float a0, float a1)
    {
        // Takes the sector's share of a full circle's segments, so a half disc gets half of them.
        // At least two are needed, as one would collapse a half disc to a line.
        int n = Math.Max(2, (int)MathF.Ceiling(Flatten.CircleSegments(r, Tolerance) * (a1 - a0) / (2 * MathF.PI)));
        var center = new MeshVertex(c, Vector2.Zero, 1);
        MeshVertex prevIn = default, prevOut = default;
        for (int i = 0; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var vin = new MeshVertex(c + u * r, feather ? -0.5f * u : Vector2.Zero, 1);
            var vout = new MeshVertex(c + u * r, 0.5f * u, 0);
            // The first turn only records the starting rim vertices. On a full disc the last angle
            // equals the first, which closes the rim.
            if (i > 0)
            {
                _shape.Add(center); _shape.Add(prevIn); _shape.Add(vin);
                if (feather) Quad(_shape, prevIn, vin, vout, prevOut);
            }
            prevIn = vin; prevOut = vout;
        }
    }

    // ---------------- shared ----------------

    private static void Quad(List<MeshVertex> into, in MeshVertex a, in MeshVertex b, in MeshVertex c, in MeshVertex d)
    {
        // Corners must be given in order around the quad; it is split along the diagonal from a to
        // c.
        into.Add(a); into.Add(b); into.Add(c);
        into.Add(a); into.Add(c); into.Add(d);
    }

    /// <summary>
    /// Returns the half-way direction, stretched by 1 / cos of half the turn so that both offset
    /// edges keep their full distance. At a right angle cos is 0.707 and the length 1.414.
    /// </summary>
    private static Vector2 Miter(Vector2 n0, Vector2 n1)
    {
        var sum = n0 + n1;
        var len = sum.Length();
        // Opposite normals cancel out at a full reversal and leave no direction to share, so the
        // first one is used.
        if (len < 1e-4f) return n0;
        var dir = sum / len;
        var cos = Vector2.Dot(dir, n0);
        var l = cos <= 1f / MiterLimit ? MiterLimit : 1f / cos;
        return dir * l;
    }

    /// <summary>Outward mitred normals of a counter-clockwise polyline.</summary>
    private static Vector2[] MiterNormals(List<Vector2> p, bool closed)
    {
        int count = p.Count;
        var edgeN = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var d = p[(i + 1) % count] - p[i];
            var len = d.Length();
            // Points right of travel, which is outward on a counter-clockwise contour and opposite
            // to the stroke normals. A zero-length edge gets a zero normal instead of a division
            // by zero.
            edgeN[i] = len < 1e-9f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
        }
        var n = new Vector2[count];
        // Edge i starts at point i, so the edges meeting there are i - 1 and i, wrapping round at
        // point 0.
        for (int i = 0; i < count; i++) n[i] = Miter(edgeN[(i + count - 1) % count], edgeN[i]);
        if (!closed && count > 1) { n[0] = edgeN[0]; n[count - 1] = edgeN[count - 2]; }
        return n;
    }

    /// <summary>Removes repeated points and points on a straight line between their neighbours.</summary>
    private static void Clean(List<Vector2> p, bool closed)
    {
        if (p.Count == 0) return;
        float scale = 0;
        foreach (var q in p) scale = MathF.Max(scale, (q - p[0]).Length());
        // The limit follows the extent of the shape: 100 units across gives 0.001, with a floor
        // for tiny shapes.
        float dEps = MathF.Max(scale * 1e-5f, 1e-5f);
        // Runs backwards so that a removal does not shift points still to be checked.
        for (int i = p.Count - 1; i > 0; i--) if ((p[i] - p[i - 1]).Length() <= dEps) p.RemoveAt(i);
        if (closed) while (p.Count > 1 && (p[^1] - p[0]).Length() <= dEps) p.RemoveAt(p.Count - 1);
        // Open lines keep their straight-line points; only closed ones are thinned further, and
        // never below three points.
        if (!closed) return;
        bool changed = true;
        while (changed && p.Count > 3)
        {
            changed = false;
            for (int i = 0; i < p.Count && p.Count > 3; i++)
            {
                var a = p[(i + p.Count - 1) % p.Count]; var b = p[i]; var c = p[(i + 1) % p.Count];
                var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                var len = (c - a).Length();
                // Cross divided by len is the distance of b from the line a-c, so b goes when it
                // strays at most a hundredth of dEps. The dot product keeps the tip of a spike,
                // where the path doubles back. Stepping i back rechecks the point that moved into
                // the slot.
                if (MathF.Abs(cross) <= dEps * len * 0.01f && Vector2.Dot(b - a, c - b) >= 0) { p.RemoveAt(i); changed = true; i--; }
            }
        }
    }

    /// <summary>Colours a shape's triangles (cutting them along gradient stops first) and appends them to the output.</summary>
    private void Emit(List<MeshVertex> tris, Paint paint, Matrix3x2 m, float opacity)
    {
        if (!Matrix3x2.Invert(m, out var inv)) inv = Matrix3x2.Identity;
        List<MeshVertex> work = tris;
        if (paint.IsGradient)
        {
            foreach (var field in FieldsFor(paint, m))
            {
                var next = ReferenceEquals(work, _sliced) ? _slicedAgain : _sliced;
                next.Clear();
                MeshSlicer.Slice(work, field, next);
                work = next;
            }
        }
        for (int i = 0; i < work.Count; i++)
        {
            var v = work[i];
            var c = paint.ColorAt(Vector2.Transform(v.Base, inv));
            v.Color = c.WithAlpha(c.A * opacity * v.Coverage);
            _out.Add(v);
        }
    }

    private static IEnumerable<AffineField> FieldsFor(Paint paint, Matrix3x2 m)
    {
        if (paint.Kind == PaintKind.Linear)
        {
            var d = paint.End - paint.Start;
            var len2 = MathF.Max(d.LengthSquared(), 1e-12f);
            // t(p) = d·(p - start) / |d|²
            var (a, c) = AffineField.ThroughInverse(d / len2, -Vector2.Dot(d, paint.Start) / len2, m);
            var levels = paint.Offsets.Append(0f).Append(1f).Distinct().Order().ToArray();
            yield return new AffineField(a, c, levels);
        }
        else if (paint.Kind == PaintKind.Radial)
        {
            // Rings are not straight: a grid of a fifth of the radius keeps the interpolation within a few percent.
            var step = paint.Radius / 5f;
            var (ax, cx) = AffineField.ThroughInverse(Vector2.UnitX, -paint.Start.X, m);
            var (ay, cy) = AffineField.ThroughInverse(Vector2.UnitY, -paint.Start.Y, m);
            yield return new AffineField(ax, cx, step, step * 0.5f);
            yield return new AffineField(ay, cy, step, step * 0.5f);
        }
    }
}
