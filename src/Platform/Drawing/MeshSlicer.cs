/*
 * Every triangle is split by recursion: SlicePolygon looks for a level that crosses the polygon,
 * cuts it there and calls itself on both parts until no level is found or the depth cap is
 * reached. Slice only feeds it vertex triples. Finished pieces are appended to output as triangle
 * fans, so output must be a different list from the input, or the loop would go on reading its own
 * results.
 */
namespace Tollmere.Platform.Drawing;

/// <summary>Cuts triangles along the level lines of an affine field, so colours can bend exactly where a gradient does.</summary>
internal static class MeshSlicer
{
    public static void Slice(List<MeshVertex> triangles, in AffineField field, List<MeshVertex> output)
    {
        Span<MeshVertex> poly = stackalloc MeshVertex[3];
        // One or two vertices left over at the end form no triangle and are ignored.
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            poly[0] = triangles[t]; poly[1] = triangles[t + 1]; poly[2] = triangles[t + 2];
            SlicePolygon(poly, field, output, 0);
        }
    }

    private static void SlicePolygon(ReadOnlySpan<MeshVertex> poly, in AffineField field, List<MeshVertex> output, int depth)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        Span<float> s = stackalloc float[poly.Length];
        for (int i = 0; i < poly.Length; i++)
        {
            // The field is read at Base, without the feather offset, so the cuts do not depend on
            // the drawing scale.
            s[i] = field.Eval(poly[i].Base);
            lo = MathF.Min(lo, s[i]);
            hi = MathF.Max(hi, s[i]);
        }
        // The depth cap bounds the recursion; a polygon that reaches it is output uncut.
        if (depth > 64 || !field.FirstLevelBetween(lo, hi, out var level))
        {
            for (int i = 1; i + 1 < poly.Length; i++) { output.Add(poly[0]); output.Add(poly[i]); output.Add(poly[i + 1]); }
            return;
        }
        // Split the convex polygon at the level: the lower part is final for this level, the upper part may hold more.
        Span<MeshVertex> below = stackalloc MeshVertex[poly.Length + 2];
        Span<MeshVertex> above = stackalloc MeshVertex[poly.Length + 2];
        int nb = 0, na = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            int j = (i + 1) % poly.Length;
            var si = s[i]; var sj = s[j];
            // A vertex exactly on the level goes to both parts, since it lies on their shared
            // edge.
            if (si <= level) below[nb++] = poly[i];
            if (si >= level) above[na++] = poly[i];
            if ((si < level && sj > level) || (si > level && sj < level))
            {
                // With values 0, 2, 2 and level 1, both cuts fall at t = 0.5: below gets 3
                // vertices, above 4, which gives three triangles in all.
                var x = MeshVertex.Lerp(poly[i], poly[j], (level - si) / (sj - si));
                below[nb++] = x;
                above[na++] = x;
            }
        }
        // Fewer than three vertices means the level only touched the polygon, so that side has no
        // area.
        if (nb >= 3) SlicePolygon(below[..nb], field, output, depth + 1);
        if (na >= 3) SlicePolygon(above[..na], field, output, depth + 1);
    }
}
