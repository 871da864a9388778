using System.Numerics;
using System.Text.Json.Nodes;

namespace SkinForge.Core;

/// <summary>One shape of a drawing, built fluently: <c>Sh.Circle(0, 20, 8).Fill(sun).Line(ink, 3)</c>. Units are pixels, y up.</summary>
public sealed class Sh
{
    public JsonObject Json { get; }
    private Sh(string type) { Json = new JsonObject { ["type"] = type }; }

    public static Sh Circle(float x, float y, float r)
    {
        var s = new Sh("circle");
        s.Json["center"] = Num.Arr(x, y);
        s.Json["radius"] = Num.N(r);
        return s;
    }

    public static Sh Circle(Vector2 c, float r) => Circle(c.X, c.Y, r);

    public static Sh Ellipse(float x, float y, float rx, float ry)
    {
        var s = new Sh("ellipse");
        s.Json["center"] = Num.Arr(x, y);
        s.Json["radius"] = Num.Arr(rx, ry);
        return s;
    }

    /// <summary>A rectangle from its lower left corner, with an optional corner radius.</summary>
    public static Sh Rect(float x, float y, float w, float h, float r = 0)
    {
        var s = new Sh("rect");
        s.Json["rect"] = Num.Arr(x, y, w, h);
        if (r > 0) s.Json["radius"] = Num.N(MathF.Min(r, MathF.Min(w, h) * 0.5f));
        return s;
    }

    /// <summary>A rectangle by its centre.</summary>
    public static Sh RectC(float cx, float cy, float w, float h, float r = 0) => Rect(cx - w / 2, cy - h / 2, w, h, r);

    /// <summary>Corner radii in the order lower left, lower right, upper right, upper left.</summary>
    public static Sh Rect4(float x, float y, float w, float h, float bl, float br, float tr, float tl)
    {
        var s = new Sh("rect");
        s.Json["rect"] = Num.Arr(x, y, w, h);
        s.Json["radius"] = Num.Arr(bl, br, tr, tl);
        return s;
    }

    public static Sh Poly(params float[] xy)
    {
        var s = new Sh("polygon");
        s.Json["points"] = Num.Arr(xy);
        return s;
    }

    public static Sh Poly(IEnumerable<Vector2> pts)
    {
        var s = new Sh("polygon");
        var a = new JsonArray();
        foreach (var p in pts) { a.Add(Num.N(p.X)); a.Add(Num.N(p.Y)); }
        s.Json["points"] = a;
        return s;
    }

    public static Sh Path(string d)
    {
        var s = new Sh("path");
        s.Json["d"] = d;
        return s;
    }

    public static Sh Path(PathBuilder d) => Path(d.ToString());

    /// <summary>A smooth closed blob through the points.</summary>
    public static Sh Blob(IReadOnlyList<Vector2> pts) => Path(PathBuilder.SmoothClosed(pts));

    public static Sh Stroke(Col c, float width, params float[] xy)
    {
        var s = new Sh("stroke");
        s.Json["points"] = Num.Arr(xy);
        s.Json["width"] = Num.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

    public static Sh Stroke(Col c, float width, IEnumerable<Vector2> pts)
    {
        var s = new Sh("stroke");
        var a = new JsonArray();
        foreach (var p in pts) { a.Add(Num.N(p.X)); a.Add(Num.N(p.Y)); }
        s.Json["points"] = a;
        s.Json["width"] = Num.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

    public static Sh StrokePath(Col c, float width, string d)
    {
        var s = new Sh("stroke");
        s.Json["d"] = d;
        s.Json["width"] = Num.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

    public static Sh StrokePath(Col c, float width, PathBuilder d) => StrokePath(c, width, d.ToString());

    /// <summary>A closed ring: a circle drawn as a stroke (fills have no holes).</summary>
    public static Sh Ring(float x, float y, float r, float width, Col c)
    {
        var pts = new List<Vector2>();
        int n = Math.Max(32, (int)(r * 0.8f));
        for (int i = 0; i < n; i++) { var a = i * MathF.Tau / n; pts.Add(new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a))); }
        return Stroke(c, width, pts).Closed();
    }

    public static Sh Group(params Sh[] shapes) => Group((IEnumerable<Sh>)shapes);

    public static Sh Group(IEnumerable<Sh> shapes)
    {
        var s = new Sh("group");
        var a = new JsonArray();
        foreach (var x in shapes) a.Add(x.Json);
        s.Json["shapes"] = a;
        return s;
    }

    public Sh Fill(Col c) { Json["fill"] = c.ToString(); return this; }
    public Sh Fill(JsonObject gradient) { Json["fill"] = gradient; return this; }
    public Sh Line(Col c, float width = 3f) { Json["outline"] = c.ToString(); Json["outlineWidth"] = Num.N(width); return this; }
    public Sh Opacity(float a) { Json["opacity"] = Num.N(a); return this; }
    public Sh NoFeather() { Json["feather"] = false; return this; }
    public Sh Butt() { Json["cap"] = "butt"; return this; }
    public Sh Closed() { Json["closed"] = true; return this; }
    public Sh Named(string n) { Json["name"] = n; return this; }

    public Sh Move(float x, float y) => Transform(t => t["translate"] = Num.Arr(x, y));
    public Sh Rotate(float deg, float px = 0, float py = 0) => Transform(t => { t["rotate"] = Num.N(deg); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });
    public Sh Scale(float sx, float sy, float px = 0, float py = 0) => Transform(t => { t["scale"] = Num.Arr(sx, sy); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });

    /// <summary>Scale, then rotate about the pivot, then move: one transform, as the format applies it.</summary>
    public Sh Place(float tx, float ty, float scale = 1, float deg = 0, float px = 0, float py = 0) => Transform(t =>
    {
        if (tx != 0 || ty != 0) t["translate"] = Num.Arr(tx, ty);
        if (scale != 1) t["scale"] = Num.N(scale);
        if (deg != 0) t["rotate"] = Num.N(deg);
        if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py);
    });

    private Sh Transform(Action<JsonObject> set)
    {
        if (Json["transform"] is not JsonObject t) { t = new JsonObject(); Json["transform"] = t; }
        set(t);
        return this;
    }
}
