/*
 * Turns the JSON text of a drawing into tessellated vertices. Read parses the text, applies the
 * settings of the root object and walks the shape tree through ReadShapes and ReadShape, which
 * call each other for nested groups and pass transform, opacity and feathering down as arguments.
 * Each shape becomes flattened point lists in its own coordinates, which go with the combined
 * matrix to the one shared Tessellator. Tolerance must be set on it before the first shape is
 * read, and MinFeature is taken after the last. Content that breaks the format ends the reading
 * with a ContentException that names the file and the JSON path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>Reads the drawing format (docs/drawing-format.md) and tessellates it shape by shape.</summary>
internal sealed class DrawingReader
{
    /// <summary>
    /// Accepted for every shape type by the member check in ReadShape; a group still refuses "fill"
    /// and "outline" further on.
    /// </summary>
    private static readonly HashSet<string> CommonKeys = new() { "type", "name", "comment", "fill", "outline", "outlineWidth", "opacity", "transform", "feather" };
    /// <summary>
    /// Doubles as the list of known types. A new type needs an entry here and its own handling in
    /// ReadShape, since a type that matches no case would reach the fill with no contours.
    /// </summary>
    private static readonly Dictionary<string, string[]> ShapeKeys = new()
    {
        ["circle"] = new[] { "center", "radius" },
        ["ellipse"] = new[] { "center", "radius" },
        ["rect"] = new[] { "rect", "radius" },
        ["polygon"] = new[] { "points" },
        ["path"] = new[] { "d" },
        ["stroke"] = new[] { "points", "d", "width", "color", "cap", "closed" },
        ["group"] = new[] { "shapes" },
    };

    private readonly string _file;
    private readonly Tessellator _tess;
    /// <summary>
    /// Starting value for the root shapes only. Below that the setting travels as an argument, so a
    /// shape's override reaches its own children and not its siblings.
    /// </summary>
    private bool _feather = true;

    private DrawingReader(string file, MeshChunks output)
    {
        _file = file;
        _tess = new Tessellator(output);
    }

    public static (MeshChunks vertices, float minFeature) Read(string json, string file)
    {
        JsonNode? root;
        try
        {
            // Text that is just null parses to a null node without an exception; the object check
            // below catches it.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        if (root is not JsonObject o) throw new ContentException(file, "a drawing must be a JSON object");
        var output = new MeshChunks();
        var reader = new DrawingReader(file, output);
        foreach (var (key, _) in o)
            if (key is not ("shapes" or "tolerance" or "feather" or "comment" or "name" or "format"))
                throw reader.Error("$", $"unknown member '{key}'");
        // Must come before ReadShapes, because each shape derives its flattening tolerance from
        // this value. The floor keeps a zero or negative setting from reaching the divisions in
        // Flatten. A member set to null counts as absent, here and wherever the "is JsonNode"
        // pattern is used.
        if (o["tolerance"] is JsonNode tol) reader._tess.Tolerance = MathF.Max(0.005f, reader.Num(tol, "$.tolerance"));
        if (o["feather"] is JsonNode f) reader._feather = reader.Bool(f, "$.feather");
        if (o["shapes"] is not JsonArray shapes) throw reader.Error("$", "a drawing needs a \"shapes\" array");
        reader.ReadShapes(shapes, "$.shapes", Matrix3x2.Identity, 1f, reader._feather);
        // The chunks are handed over unreleased: the caller copies what it needs and then calls
        // Release.
        return (output, reader._tess.MinFeature);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// conditional and ?? expressions. A message reads like "$.shapes[2].radius: must be positive".
    /// </summary>
    private ContentException Error(string path, string problem) => new(_file, $"{path}: {problem}");

    private void ReadShapes(JsonArray shapes, string path, Matrix3x2 parent, float opacity, bool feather)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var spath = $"{path}[{i}]";
            if (shapes[i] is not JsonObject s) throw Error(spath, "a shape must be an object");
            ReadShape(s, spath, parent, opacity, feather);
        }
    }

    private void ReadShape(JsonObject s, string path, Matrix3x2 parent, float parentOpacity, bool parentFeather)
    {
        var type = s["type"] is JsonNode tn ? Str(tn, path + ".type") : throw Error(path, "a shape needs a \"type\"");
        if (!ShapeKeys.TryGetValue(type, out var own)) throw Error(path + ".type", $"unknown shape type '{type}'");
        foreach (var (key, _) in s)
            if (!CommonKeys.Contains(key) && Array.IndexOf(own, key) < 0) throw Error(path, $"unknown member '{key}' for a {type}");

        // Vectors multiply from the left, so the shape's own transform acts first and the parent's
        // after it. Swapping the factors would move children of a rotated or scaled group to the
        // wrong place.
        var m = (s["transform"] is JsonNode tr ? ReadTransform(tr, path + ".transform") : Matrix3x2.Identity) * parent;
        // The determinant is the area scale, so a uniform scale of about 1e-6 is the limit.
        // Mirrored shapes have a negative determinant, hence the Abs. Returning here also leaves
        // the remaining members and any children unread, so mistakes in them are not reported.
        if (MathF.Abs(m.GetDeterminant()) < 1e-12f) return; // scaled to nothing
        // Only the shape's own value is clamped; the factors multiply down the tree, so 0.5 on a
        // group and 0.5 on its child give 0.25.
        float opacity = parentOpacity * (s["opacity"] is JsonNode op ? Math.Clamp(Num(op, path + ".opacity"), 0, 1) : 1f);
        // Replaces the inherited setting rather than combining with it, so a child can turn
        // feathering on again inside a group that turned it off.
        bool feather = s["feather"] is JsonNode fe ? Bool(fe, path + ".feather") : parentFeather;
        // Curves are flattened before the matrix is applied, so the tolerance is converted to
        // local units by the mean scale. With tolerance 0.1 and scale 4, the determinant is 16,
        // its root 4, and the local tolerance 0.025, which grows back to 0.1 once transformed.
        float tol = _tess.Tolerance / MathF.Max(1e-3f, MathF.Sqrt(MathF.Abs(m.GetDeterminant())));

        if (type == "group")
        {
            if (s.ContainsKey("fill") || s.ContainsKey("outline")) throw Error(path, "a group has no fill or outline of its own");
            if (s["shapes"] is not JsonArray children) throw Error(path, "a group needs a \"shapes\" array");
            ReadShapes(children, path + ".shapes", m, opacity, feather);
            return;
        }

        if (type == "stroke")
        {
            var width = s["width"] is JsonNode wn ? Num(wn, path + ".width") : throw Error(path, "a stroke needs a \"width\"");
            var paintNode = s["color"] ?? s["fill"] ?? throw Error(path, "a stroke needs a \"color\"");
            var paint = ReadPaint(paintNode, path + (s.ContainsKey("color") ? ".color" : ".fill"));
            // Without a "cap" the stroke is round.
            bool round = s["cap"] is not JsonNode cap || Str(cap, path + ".cap") switch
            {
                "round" => true,
                "butt" => false,
                var other => throw Error(path + ".cap", $"unknown cap '{other}' (round or butt)"),
            };
            bool closed = s["closed"] is JsonNode cl && Bool(cl, path + ".closed");
            // When both "d" and "points" are given, "d" wins.
            if (s["d"] is JsonNode dn)
            {
                // Each subpath is stroked separately. "closed": true closes them all, while false
                // leaves a subpath that is closed in the path data as it is.
                foreach (var sub in ParsePath(dn, path + ".d", tol))
                    _tess.Stroke(sub.Points, closed || sub.Closed, width, round, m, paint, opacity, feather);
            }
            else
            {
                var pts = s["points"] is JsonNode pn ? Points(pn, path + ".points") : throw Error(path, "a stroke needs \"points\" or \"d\"");
                _tess.Stroke(pts, closed, width, round, m, paint, opacity, feather);
            }
            return;
        }

        var contours = new List<List<Vector2>>();
        switch (type)
        {
            case "circle":
            {
                var c = s["center"] is JsonNode cn ? Vec(cn, path + ".center") : Vector2.Zero;
                var r = s["radius"] is JsonNode rn ? Num(rn, path + ".radius") : throw Error(path, "a circle needs a \"radius\"");
                if (r <= 0) throw Error(path + ".radius", "must be positive");
                // The segment count follows from radius and tolerance: radius 10 at tolerance 0.1
                // gives a step of 2·acos(0.99), about 0.283 radians, hence 23 points.
                contours.Add(Flatten.Ellipse(c, r, r, tol));
                break;
            }
            case "ellipse":
            {
                var c = s["center"] is JsonNode cn ? Vec(cn, path + ".center") : Vector2.Zero;
                var r = s["radius"] is JsonNode rn ? Vec(rn, path + ".radius") : throw Error(path, "an ellipse needs \"radius\": [rx, ry]");
                if (r.X <= 0 || r.Y <= 0) throw Error(path + ".radius", "must be positive");
                contours.Add(Flatten.Ellipse(c, r.X, r.Y, tol));
                break;
            }
            case "rect":
            {
                var a = s["rect"] is JsonNode rn ? Floats(rn, path + ".rect", 4) : throw Error(path, "a rect needs \"rect\": [x, y, width, height]");
                if (a[2] <= 0 || a[3] <= 0) throw Error(path + ".rect", "width and height must be positive");
                var radii = Vector4.Zero;
                if (s["radius"] is JsonNode rad)
                {
                    // The order is lower left, lower right, upper right, upper left. Radii are not
                    // rejected here but clamped in RoundedRect to between 0 and half the shorter
                    // side, so radius 8 on a 40 by 10 rect becomes 5.
                    if (rad is JsonArray) { var q = Floats(rad, path + ".radius", 4); radii = new Vector4(q[0], q[1], q[2], q[3]); }
                    else radii = new Vector4(Num(rad, path + ".radius"));
                }
                contours.Add(Flatten.RoundedRect(a[0], a[1], a[2], a[3], radii, tol));
                break;
            }
            case "polygon":
            {
                var pts = s["points"] is JsonNode pn ? Points(pn, path + ".points") : throw Error(path, "a polygon needs \"points\"");
                if (pts.Count < 3) throw Error(path + ".points", "a polygon needs at least three points");
                contours.Add(pts);
                break;
            }
            case "path":
            {
                var d = s["d"] ?? throw Error(path, "a path needs \"d\"");
                // Subpaths with fewer than three points enclose no area and are dropped without an
                // error. The rest go into a single Fill call together.
                foreach (var sub in ParsePath(d, path + ".d", tol))
                    if (sub.Points.Count >= 3) contours.Add(sub.Points);
                break;
            }
        }

        Paint? fill = s["fill"] is JsonNode fn ? ReadPaint(fn, path + ".fill") : null;
        var outline = Color.Clear;
        float outlineWidth = 0;
        if (s["outline"] is JsonNode on)
        {
            outline = Col(on, path + ".outline");
            outlineWidth = s["outlineWidth"] is JsonNode ow ? Num(ow, path + ".outlineWidth") : 2f;
        }
        else if (s.ContainsKey("outlineWidth")) throw Error(path, "\"outlineWidth\" without \"outline\"");
        // An outline of width zero or less does not count as one, so a shape with no fill and
        // "outlineWidth": 0 is refused.
        if (fill == null && outlineWidth <= 0) throw Error(path, "a shape needs a \"fill\" or an \"outline\"");
        _tess.Fill(contours, m, new Tessellator.Style(fill, outline, outlineWidth, opacity, feather));
    }

    /// <summary>
    /// Rethrows the parser's FormatException as a content error, so that its message gains the file
    /// and the JSON path.
    /// </summary>
    private List<PathData.SubPath> ParsePath(JsonNode d, string path, float tol)
    {
        try { return PathData.Parse(Str(d, path), tol); }
        catch (FormatException e) { throw Error(path, e.Message); }
    }

    /// <summary>
    /// Moves the pivot to the origin, scales, rotates, then moves back and translates, whatever the
    /// member order in the JSON. With pivot (10, 0), scale 2, rotate 90 and translate (0, 5), the
    /// point (11, 0) goes to (1, 0), (2, 0), (0, 2) and ends at (10, 7).
    /// </summary>
    private Matrix3x2 ReadTransform(JsonNode n, string path)
    {
        if (n is not JsonObject o) throw Error(path, "a transform must be an object");
        foreach (var (key, _) in o)
            if (key is not ("translate" or "rotate" or "scale" or "pivot")) throw Error(path, $"unknown member '{key}'");
        var pivot = o["pivot"] is JsonNode pv ? Vec(pv, path + ".pivot") : Vector2.Zero;
        var scale = Vector2.One;
        // A single number scales both axes; an array gives x and y separately. Negative values are
        // allowed and mirror.
        if (o["scale"] is JsonNode sc) scale = sc is JsonArray ? Vec(sc, path + ".scale") : new Vector2(Num(sc, path + ".scale"));
        var rot = o["rotate"] is JsonNode r ? Num(r, path + ".rotate") * MathF.PI / 180f : 0f;
        var t = o["translate"] is JsonNode tn ? Vec(tn, path + ".translate") : Vector2.Zero;
        // Counter-clockwise rotation in a y-up space is the standard rotation matrix.
        return Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(pivot + t);
    }

    private Paint ReadPaint(JsonNode n, string path)
    {
        // Any plain value is taken as a colour, so a number or a boolean fails in Col with the
        // colour message.
        if (n is JsonValue) return Paint.Solid(Col(n, path));
        if (n is not JsonObject o) throw Error(path, "a paint is a colour or a gradient object");
        foreach (var (key, _) in o)
            if (key is not ("linear" or "radial" or "stops")) throw Error(path, $"unknown member '{key}'");
        if (o["stops"] is not JsonArray stops || stops.Count == 0) throw Error(path, "a gradient needs \"stops\": [[offset, colour], ...]");
        var offsets = new float[stops.Count];
        var colors = new Color[stops.Count];
        for (int i = 0; i < stops.Count; i++)
        {
            var sp = $"{path}.stops[{i}]";
            if (stops[i] is not JsonArray { Count: 2 } st) throw Error(sp, "a stop is [offset, colour]");
            // A null entry gets past the "!" but matches no JsonValue in Num or Col, so it ends in
            // their ordinary errors.
            offsets[i] = Num(st[0]!, sp + "[0]");
            colors[i] = Col(st[1]!, sp + "[1]");
            // Equal neighbouring offsets are allowed; only a step backwards is an error.
            if (i > 0 && offsets[i] < offsets[i - 1]) throw Error(sp, "stop offsets must not decrease");
        }
        // If both "linear" and "radial" are present, "linear" wins.
        if (o["linear"] is JsonNode ln)
        {
            var a = Floats(ln, path + ".linear", 4);
            return Paint.Linear(new Vector2(a[0], a[1]), new Vector2(a[2], a[3]), offsets, colors);
        }
        if (o["radial"] is JsonNode rn)
        {
            var a = Floats(rn, path + ".radial", 3);
            if (a[2] <= 0) throw Error(path + ".radial", "the radius must be positive");
            return Paint.Radial(new Vector2(a[0], a[1]), a[2], offsets, colors);
        }
        throw Error(path, "a gradient needs \"linear\": [x0, y0, x1, y1] or \"radial\": [cx, cy, r]");
    }

    // ---------------- values ----------------

    private List<Vector2> Points(JsonNode n, string path)
    {
        // Takes pairs, [[0, 0], [4, 0]], or a flat list, [0, 0, 4, 0]; the first element decides
        // which form the whole array must have. An empty array yields an empty list, and callers
        // that need a minimum count check it themselves.
        if (n is not JsonArray a) throw Error(path, "points must be an array");
        var list = new List<Vector2>();
        if (a.Count > 0 && a[0] is JsonArray)
        {
            for (int i = 0; i < a.Count; i++) list.Add(Vec(a[i] ?? throw Error(path, "null point"), $"{path}[{i}]"));
            return list;
        }
        // Guards the a[i + 1] access in the loop below.
        if (a.Count % 2 != 0) throw Error(path, "a flat point list needs an even count of numbers");
        for (int i = 0; i < a.Count; i += 2)
            list.Add(new Vector2(Num(a[i]!, $"{path}[{i}]"), Num(a[i + 1]!, $"{path}[{i + 1}]")));
        return list;
    }

    private Vector2 Vec(JsonNode n, string path)
    {
        var a = Floats(n, path, 2);
        return new Vector2(a[0], a[1]);
    }

    private float[] Floats(JsonNode n, string path, int count)
    {
        // The length must match exactly; extra numbers are an error too.
        if (n is not JsonArray a || a.Count != count) throw Error(path, $"must be an array of {count} numbers");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = Num(a[i] ?? throw Error(path, "null number"), $"{path}[{i}]");
        return r;
    }

    private float Num(JsonNode n, string path)
    {
        if (n is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
            // Numbers written as strings are accepted as well, with a point as decimal separator
            // whatever the machine's culture: "1.5" is read, "1,5" is refused.
            if (v.TryGetValue<string>(out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        }
        throw Error(path, "must be a number");
    }

    /// <summary>
    /// No conversion takes place: a number or boolean is an error here, whereas Num does accept
    /// text.
    /// </summary>
    private string Str(JsonNode n, string path) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Error(path, "must be a string");

    private bool Bool(JsonNode n, string path) =>
        n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Error(path, "must be true or false");

    private Color Col(JsonNode n, string path) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) && Color.TryParseHex(s, out var c) ? c : throw Error(path, "must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
}
