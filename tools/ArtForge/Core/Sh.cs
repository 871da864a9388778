/*
 * Builds the JSON of drawings: Sh is one shape, Grad makes gradient fills, and Art gathers shapes
 * and writes them out. A static factory on Sh creates the geometry, then chained calls add paint,
 * flags and transforms to the same Json object and return the same Sh. Art.ToJson copies the
 * shapes into one document. Paint belongs before a second transform, because that step turns the
 * shape's Json into a group around the earlier content.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace ArtForge.Core;

/// <summary>One shape of a drawing, built fluently: <c>Sh.Circle(0, 20, 8).Fill(skin).Line(ink)</c>.</summary>
public sealed class Sh
{
    public JsonObject Json { get; }
    private Sh(string type) { Json = new JsonObject { ["type"] = type }; }

    public static Sh Circle(float x, float y, float r) { var s = new Sh("circle"); s.Json["center"] = J.Arr(x, y); s.Json["radius"] = J.N(r); return s; }
    public static Sh Ellipse(float x, float y, float rx, float ry) { var s = new Sh("ellipse"); s.Json["center"] = J.Arr(x, y); s.Json["radius"] = J.Arr(rx, ry); return s; }

    /// <summary>A rectangle from its lower left corner, with an optional corner radius.</summary>
    public static Sh Rect(float x, float y, float w, float h, float r = 0)
    {
        var s = new Sh("rect");
        s.Json["rect"] = J.Arr(x, y, w, h);
        // A square-cornered rectangle has no radius member at all; Rect4 below writes four radii
        // instead.
        if (r > 0) s.Json["radius"] = J.N(r);
        return s;
    }

    /// <summary>A rectangle by its centre.</summary>
    public static Sh RectC(float cx, float cy, float w, float h, float r = 0) => Rect(cx - w / 2, cy - h / 2, w, h, r);

    /// <summary>
    /// Corner radii run anticlockwise from the lower left, and are stored in that order.
    /// </summary>
    public static Sh Rect4(float x, float y, float w, float h, float bl, float br, float tr, float tl)
    {
        var s = new Sh("rect");
        s.Json["rect"] = J.Arr(x, y, w, h);
        s.Json["radius"] = J.Arr(bl, br, tr, tl);
        return s;
    }

    public static Sh Poly(params float[] xy) { var s = new Sh("polygon"); s.Json["points"] = J.Arr(xy); return s; }
    public static Sh Poly(IEnumerable<Vector2> pts) { var s = new Sh("polygon"); var a = new JsonArray(); foreach (var p in pts) { a.Add(J.N(p.X)); a.Add(J.N(p.Y)); } s.Json["points"] = a; return s; }
    public static Sh Path(string d) { var s = new Sh("path"); s.Json["d"] = d; return s; }

    public static Sh Stroke(Col c, float width, params float[] xy)
    {
        var s = new Sh("stroke");
        s.Json["points"] = J.Arr(xy);
        s.Json["width"] = J.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

    public static Sh StrokePath(Col c, float width, string d)
    {
        var s = new Sh("stroke");
        s.Json["d"] = d;
        s.Json["width"] = J.N(width);
        s.Json["color"] = c.ToString();
        return s;
    }

    public static Sh Group(params Sh[] shapes) => Group((IEnumerable<Sh>)shapes);

    public static Sh Group(IEnumerable<Sh> shapes)
    {
        var s = new Sh("group");
        var a = new JsonArray();
        // Each shape's own Json is attached, not a copy. A JsonNode takes just one parent, so
        // adding the same Sh to two groups throws.
        foreach (var x in shapes) a.Add(x.Json);
        s.Json["shapes"] = a;
        return s;
    }

    public Sh Fill(Col c) { Json["fill"] = c.ToString(); return this; }
    public Sh Fill(JsonObject gradient) { Json["fill"] = gradient; return this; }
    public Sh Line(Col c, float width = 1.6f) { Json["outline"] = c.ToString(); Json["outlineWidth"] = J.N(width); return this; }
    public Sh Opacity(float a) { Json["opacity"] = J.N(a); return this; }
    public Sh NoFeather() { Json["feather"] = false; return this; }
    public Sh Butt() { Json["cap"] = "butt"; return this; }
    public Sh Closed() { Json["closed"] = true; return this; }
    public Sh Named(string n) { Json["name"] = n; return this; }

    public Sh Move(float x, float y) => Transform(t => t["translate"] = J.Arr(x, y));
    /// <summary>
    /// The pivot is stored when it differs from the origin: Rotate(30, -10, 14) turns the shape
    /// about (-10, 14), while Rotate(45) writes no pivot.
    /// </summary>
    public Sh Rotate(float deg, float px = 0, float py = 0) => Transform(t => { t["rotate"] = J.N(deg); if (px != 0 || py != 0) t["pivot"] = J.Arr(px, py); });
    public Sh Scale(float sx, float sy, float px = 0, float py = 0) => Transform(t => { t["scale"] = J.Arr(sx, sy); if (px != 0 || py != 0) t["pivot"] = J.Arr(px, py); });

    /// <summary>
    /// Sets one transform per call. The first goes straight on the shape; a later one wraps it, so
    /// a circle with Move(10, 0) and then Rotate(90) becomes a group with the rotation, holding the
    /// circle with its translation.
    /// </summary>
    private Sh Transform(Action<JsonObject> set)
    {
        if (Json["transform"] is JsonObject)
        {
            // Compose by wrapping: the transform already there applies first.
            var inner = Json.DeepClone().AsObject();
            // The same Json object is emptied and reused, since Json has no setter and a group may
            // already hold it. The content had to be cloned first, as Clear would drop it.
            Json.Clear();
            Json["type"] = "group";
            Json["shapes"] = new JsonArray(inner);
        }
        var t = new JsonObject();
        Json["transform"] = t;
        set(t);
        return this;
    }
}

/// <summary>Gradient paints.</summary>
public static class Grad
{
    public static JsonObject Linear(float x0, float y0, float x1, float y1, params (float at, Col c)[] stops) =>
        new() { ["linear"] = J.Arr(x0, y0, x1, y1), ["stops"] = Stops(stops) };

    public static JsonObject Radial(float cx, float cy, float r, params (float at, Col c)[] stops) =>
        new() { ["radial"] = J.Arr(cx, cy, r), ["stops"] = Stops(stops) };

    /// <summary>A vertical two-tone: light at the top, shade at the bottom.</summary>
    public static JsonObject Vertical(float yBottom, float yTop, Col bottom, Col top) => Linear(0, yBottom, 0, yTop, (0, bottom), (1, top));

    private static JsonArray Stops((float at, Col c)[] stops)
    {
        var a = new JsonArray();
        foreach (var (at, c) in stops) a.Add(new JsonArray(J.N(at), c.ToString()));
        return a;
    }
}

/// <summary>A drawing under construction: its shapes in painting order.</summary>
public sealed class Art
{
    private readonly List<Sh> _shapes = new();
    public float? Tolerance { get; set; }
    public Art Add(params Sh[] s) { _shapes.AddRange(s); return this; }
    public Art Add(IEnumerable<Sh> s) { _shapes.AddRange(s); return this; }
    public int Count => _shapes.Count;

    public string ToJson()
    {
        var o = new JsonObject();
        if (Tolerance is { } t) o["tolerance"] = J.N(t);
        var a = new JsonArray();
        // Cloned because a node that already has a parent can't be added to a second one. It also
        // lets ToJson run again on the same shapes.
        foreach (var s in _shapes) a.Add(s.Json.DeepClone());
        o["shapes"] = a;
        return J.Pretty(o, "shapes");
    }
}
