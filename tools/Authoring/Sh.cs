using System.Numerics;
using System.Text.Json.Nodes;

namespace Tollmere.Authoring;

/// <summary>
/// One shape of a drawing, built fluently: <c>Sh.Circle(0, 20, 8).Fill(sun).Line(ink, 3)</c>. Units are the drawing's,
/// y up. Transforms come in two rules, and each tool names its own Move, Rotate and Scale after the rule its art was
/// drawn with: <see cref="Wrapped"/> applies a second transform after the first (by wrapping the shape in a group),
/// <see cref="Merged"/> adds to the one transform, which the format applies as scale, rotation, translation.
/// </summary>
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

    /// <summary>A rectangle from its lower left corner, with an optional corner radius (at most half the shorter side).</summary>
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
        s.Json["points"] = Points(pts);
        return s;
    }

    public static Sh Path(string d)
    {
        var s = new Sh("path");
        s.Json["d"] = d;
        return s;
    }

    /// <summary>A smooth closed blob through the points.</summary>
    public static Sh Blob(IReadOnlyList<Vector2> pts) => Path(PathBuilder.SmoothClosed(pts));

    public static Sh Stroke(Col c, float width, params float[] xy) => Stroke(c, width, "points", Num.Arr(xy));
    public static Sh Stroke(Col c, float width, IEnumerable<Vector2> pts) => Stroke(c, width, "points", Points(pts));
    public static Sh StrokePath(Col c, float width, string d) => Stroke(c, width, "d", d);

    private static Sh Stroke(Col c, float width, string key, JsonNode line)
    {
        var s = new Sh("stroke");
        s.Json[key] = line;
        s.Json["width"] = Num.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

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

    private static JsonArray Points(IEnumerable<Vector2> pts)
    {
        var a = new JsonArray();
        foreach (var p in pts) { a.Add(Num.N(p.X)); a.Add(Num.N(p.Y)); }
        return a;
    }

    public Sh Fill(Col c) { Json["fill"] = c.ToString(); return this; }
    public Sh Fill(JsonObject gradient) { Json["fill"] = gradient; return this; }
    public Sh Line(Col c, float width) { Json["outline"] = c.ToString(); Json["outlineWidth"] = Num.N(width); return this; }
    /// <summary>A corner radius written as given, even over half the shorter side (drawing clamps it).</summary>
    public Sh Radius(float r) { Json["radius"] = Num.N(r); return this; }
    public Sh Opacity(float a) { Json["opacity"] = Num.N(a); return this; }
    public Sh NoFeather() { Json["feather"] = false; return this; }
    public Sh Butt() { Json["cap"] = "butt"; return this; }
    public Sh Closed() { Json["closed"] = true; return this; }
    public Sh Named(string n) { Json["name"] = n; return this; }

    /// <summary>A new transform applied after any the shape already has (the shape is wrapped in a group for it).</summary>
    public Sh Wrapped(Action<JsonObject> set)
    {
        if (Json["transform"] is JsonObject)
        {
            var inner = Json.DeepClone().AsObject();
            Json.Clear();
            Json["type"] = "group";
            Json["shapes"] = new JsonArray(inner);
        }
        var t = new JsonObject();
        Json["transform"] = t;
        set(t);
        return this;
    }

    /// <summary>Members added to the shape's one transform (made when it has none).</summary>
    public Sh Merged(Action<JsonObject> set)
    {
        if (Json["transform"] is not JsonObject t) { t = new JsonObject(); Json["transform"] = t; }
        set(t);
        return this;
    }
}

/// <summary>Gradient paints, in the coordinates of the shape they fill.</summary>
public static class Grad
{
    public static JsonObject Linear(float x0, float y0, float x1, float y1, params (float at, Col c)[] stops) =>
        new() { ["linear"] = Num.Arr(x0, y0, x1, y1), ["stops"] = Stops(stops) };

    public static JsonObject Radial(float cx, float cy, float r, params (float at, Col c)[] stops) =>
        new() { ["radial"] = Num.Arr(cx, cy, r), ["stops"] = Stops(stops) };

    /// <summary>Straight up or down: <paramref name="from"/> at height <paramref name="y0"/>, <paramref name="to"/> at <paramref name="y1"/>.</summary>
    public static JsonObject Vertical(float y0, float y1, Col from, Col to) => Linear(0, y0, 0, y1, (0, from), (1, to));

    private static JsonArray Stops((float at, Col c)[] stops)
    {
        var a = new JsonArray();
        foreach (var (at, c) in stops) a.Add(new JsonArray(Num.N(at), JsonValue.Create(c.ToString())));
        return a;
    }
}
