using System.Numerics;

namespace Tollmere.Platform.Drawing;

/// <summary>Triangulates a simple polygon (concave allowed) by ear clipping. Input counter-clockwise, y up.</summary>
internal static class EarClipper
{
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        double a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
        return (float)(a * 0.5);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Appends index triples (counter-clockwise) to <paramref name="triangles"/>.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> p, List<int> triangles)
    {
        int n = p.Count;
        if (n < 3) return;
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        float scale = 0;
        foreach (var q in p) scale = MathF.Max(scale, MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)));
        float eps = MathF.Max(1e-9f, scale * scale * 1e-10f);

        int start = 0;
        while (idx.Count > 3)
        {
            int m = idx.Count;
            int ear = -1;
            for (int s = 0; s < m; s++)
            {
                int k = (start + s) % m;
                int a = idx[(k + m - 1) % m], b = idx[k], c = idx[(k + 1) % m];
                if (Cross(p[a], p[b], p[c]) <= eps) continue;
                if (AnyInside(p, idx, a, b, c)) continue;
                ear = k;
                break;
            }
            if (ear < 0)
            {
                // Not simple (touching or crossing edges, or only collinear vertices left): drop the flattest vertex so
                // the loop always ends; whatever remains is still covered as well as it can be.
                int worst = 0;
                float best = float.MaxValue;
                for (int k = 0; k < m; k++)
                {
                    int a = idx[(k + m - 1) % m], b = idx[k], c = idx[(k + 1) % m];
                    float cr = MathF.Abs(Cross(p[a], p[b], p[c]));
                    if (cr < best) { best = cr; worst = k; }
                }
                if (best > eps)
                {
                    int a = idx[(worst + m - 1) % m], b = idx[worst], c = idx[(worst + 1) % m];
                    if (Cross(p[a], p[b], p[c]) > 0) { triangles.Add(a); triangles.Add(b); triangles.Add(c); }
                }
                idx.RemoveAt(worst);
                start = worst % Math.Max(1, idx.Count);
                continue;
            }
            {
                int a = idx[(ear + m - 1) % m], b = idx[ear], c = idx[(ear + 1) % m];
                triangles.Add(a); triangles.Add(b); triangles.Add(c);
                idx.RemoveAt(ear);
                // Continue next to the clipped ear: spreads the fan and avoids long slivers on round shapes.
                start = ear % idx.Count;
            }
        }
        if (Cross(p[idx[0]], p[idx[1]], p[idx[2]]) > eps) { triangles.Add(idx[0]); triangles.Add(idx[1]); triangles.Add(idx[2]); }
    }

    private static bool AnyInside(IReadOnlyList<Vector2> p, List<int> idx, int a, int b, int c)
    {
        var pa = p[a]; var pb = p[b]; var pc = p[c];
        var minX = MathF.Min(pa.X, MathF.Min(pb.X, pc.X)); var maxX = MathF.Max(pa.X, MathF.Max(pb.X, pc.X));
        var minY = MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y)); var maxY = MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y));
        int m = idx.Count;
        for (int j = 0; j < m; j++)
        {
            int v = idx[j];
            if (v == a || v == b || v == c) continue;
            var q = p[v];
            if (q.X < minX || q.X > maxX || q.Y < minY || q.Y > maxY) continue;
            if (q == pa || q == pb || q == pc) continue;
            // A reflex vertex on or inside the candidate ear forbids it.
            int prev = idx[(j + m - 1) % m], next = idx[(j + 1) % m];
            if (Cross(p[prev], q, p[next]) > 0) continue; // convex vertices cannot block an ear of a simple polygon
            if (Cross(pa, pb, q) >= 0 && Cross(pb, pc, q) >= 0 && Cross(pc, pa, q) >= 0) return true;
        }
        return false;
    }
}
