/*
 * Turns keyframe JSON into an immutable clip that Animator samples. LoadFromFile reads the text
 * and hands it to Parse, which checks the top-level members, has ReadCurve turn each curve entry
 * into plain arrays, and then settles the clip length. The AnimationCurve objects are built last,
 * because a looping curve needs that length to shape its ends. Validation is strict: an unknown
 * member, a wrong type or keys out of order stop the load with a ContentException naming the file
 * and the place.
 */
using System.Globalization;
using System.Text.Json;
using Tollmere.Platform.Content;

namespace Tollmere.Platform.Animation;

/// <summary>
/// A keyframed animation over a node and its descendants, stored as ".anim.json":
/// <code>{"name": "walk", "length": 1.0, "loop": true,
///  "curves": [ {"path": "Body/ArmL", "property": "rotation", "interp": "smooth", "keys": [[0, 0], [0.5, 20], [1, 0]]} ]}</code>
/// Properties: "position.x", "position.y", "position.z", "rotation" (local z, degrees), "scale" (x and y),
/// "scale.x", "scale.y", "active" (stepped: on from 0.5), "color.r", "color.g", "color.b", "color.a" (the node's
/// tint). Interpolation "linear" (default), "smooth" or "step". A path is relative to the animator's node ("" for the
/// node itself). "length" defaults to the last key's time, "loop" to false.
/// </summary>
public sealed class AnimationClip : IAsset
{
    /// <summary>
    /// Private, so a clip is made only through Parse; it stores its arguments unchecked and relies
    /// on the validation done there.
    /// </summary>
    private AnimationClip(string resourcePath, string name, float length, bool loop, AnimationCurve[] curves)
    {
        ResourcePath = resourcePath;
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    public static string[] FileExtensions => new[] { ".anim.json" };

    public string ResourcePath { get; }
    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>
    /// When true, Animator wraps its time by the remainder of Length; otherwise time past Length is
    /// held at Length.
    /// </summary>
    public bool Loop { get; }
    /// <summary>
    /// Kept in file order. Animator caches one binding per index, so order and count must stay
    /// fixed, and when two curves drive the same property of a node the later one wins.
    /// </summary>
    public IReadOnlyList<AnimationCurve> Curves { get; }

    public static AnimationClip LoadFromFile(string file, string resourcePath)
    {
        // Any read failure becomes a ContentException with the cause kept inside. Parse runs
        // outside this try, so its more precise errors are not wrapped a second time.
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) { throw new ContentException(file, e.Message, e); }
        return Parse(json, file, resourcePath);
    }

    /// <summary>Reads a clip from JSON text; errors name the file and the JSON path.</summary>
    public static AnimationClip Parse(string json, string file = "inline", string resourcePath = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero, so 1 is added to match what
            // editors show. The position counts bytes, so it can run ahead of the visible column
            // after non-ASCII text.
            throw new ContentException(file, $"invalid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
        // JsonElement values are readable only until the document is disposed, so everything the
        // clip keeps is copied into strings and arrays inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "a clip must be a JSON object at $");
            // Rejecting unknown names turns a misspelt member into an error instead of a silently
            // used default. A "comment" member is let through and ignored.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("name" or "length" or "loop" or "curves" or "comment"))
                    throw new ContentException(file, $"unknown member '{p.Name}' at $");

            string name = root.TryGetProperty("name", out var n)
                ? (n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new ContentException(file, "must be a string at $.name"))
                : Path.GetFileName(resourcePath);
            bool loop = root.TryGetProperty("loop", out var l) && (l.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? l.GetBoolean() : throw new ContentException(file, "must be true or false at $.loop"));
            float? length = root.TryGetProperty("length", out var len) ? Number(len, file, "$.length") : null;
            // A missing length is null, which does not match this pattern, and is worked out from
            // the keys below.
            if (length is <= 0) throw new ContentException(file, "must be greater than 0 at $.length");

            if (!root.TryGetProperty("curves", out var curvesEl) || curvesEl.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "a clip needs a \"curves\" array at $");
            // Curves are held as raw tuples first, because the default length depends on the keys
            // of them all.
            var raw = new List<(string path, AnimatedProperty prop, CurveInterpolation interp, float[] t, float[] v)>();
            int ci = 0;
            foreach (var c in curvesEl.EnumerateArray())
            {
                var at = $"$.curves[{ci++}]";
                raw.Add(ReadCurve(c, file, at));
            }
            // ReadCurve guarantees at least one key in ascending order, so the last time is each
            // curve's greatest: curves ending at 0.5 and 1.2 give 1.2. DefaultIfEmpty covers an
            // empty "curves" array, on which Max would throw.
            float clipLength = length ?? raw.Select(r => r.t[^1]).DefaultIfEmpty(0f).Max();
            // Reached when there are no curves or every key is at time 0, since a written length
            // of 0 or less was refused above.
            if (clipLength <= 0) clipLength = 1f / 60f; // a single pose
            // The last argument lets a smooth curve carry its slope through the loop seam; 0 turns
            // that off for clips that play once.
            var curves = raw.Select(r => new AnimationCurve(r.path, r.prop, r.interp, r.t, r.v, loop ? clipLength : 0f)).ToArray();
            return new AnimationClip(resourcePath, name, clipLength, loop, curves);
        }
    }

    /// <summary>
    /// Reads one curve entry; "at" is its JSON path, used as the prefix of error messages. Keys
    /// [[0, 0], [0.5, 20], [1, 0]] come back as times 0, 0.5, 1 and values 0, 20, 0.
    /// </summary>
    private static (string, AnimatedProperty, CurveInterpolation, float[], float[]) ReadCurve(JsonElement c, string file, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new ContentException(file, $"must be an object at {at}");
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("path" or "property" or "interp" or "keys" or "comment"))
                throw new ContentException(file, $"unknown member '{p.Name}' at {at}");
        string path = c.TryGetProperty("path", out var pe)
            ? (pe.ValueKind == JsonValueKind.String ? pe.GetString()! : throw new ContentException(file, $"must be a string at {at}.path"))
            : "";
        if (!c.TryGetProperty("property", out var prop) || prop.ValueKind != JsonValueKind.String)
            throw new ContentException(file, $"a curve needs a \"property\" string at {at}");
        // Names are matched exactly, case included.
        var property = prop.GetString() switch
        {
            "position.x" => AnimatedProperty.PositionX,
            "position.y" => AnimatedProperty.PositionY,
            "position.z" => AnimatedProperty.PositionZ,
            "rotation" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            "scale.x" => AnimatedProperty.ScaleX,
            "scale.y" => AnimatedProperty.ScaleY,
            "active" => AnimatedProperty.Active,
            "color.r" => AnimatedProperty.ColorR,
            "color.g" => AnimatedProperty.ColorG,
            "color.b" => AnimatedProperty.ColorB,
            "color.a" => AnimatedProperty.ColorA,
            var other => throw new ContentException(file, $"unknown property '{other}' at {at}.property"),
        };
        // For an "active" curve the value read here is still validated, but AnimationCurve then
        // replaces it with Step.
        var interp = CurveInterpolation.Linear;
        if (c.TryGetProperty("interp", out var ie))
        {
            interp = ie.ValueKind == JsonValueKind.String ? ie.GetString() switch
            {
                "linear" => CurveInterpolation.Linear,
                "smooth" => CurveInterpolation.Smooth,
                "step" => CurveInterpolation.Step,
                var other => throw new ContentException(file, $"unknown interpolation '{other}' at {at}.interp (linear, smooth or step)"),
            } : throw new ContentException(file, $"must be a string at {at}.interp");
        }
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            throw new ContentException(file, $"a curve needs a non-empty \"keys\" array at {at}");
        int count = keys.GetArrayLength();
        var t = new float[count];
        var v = new float[count];
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var kat = $"{at}.keys[{k}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                throw new ContentException(file, $"a key must be [time, value] at {kat}");
            t[k] = Number(key[0], file, kat + "[0]");
            v[k] = Number(key[1], file, kat + "[1]");
            if (t[k] < 0) throw new ContentException(file, $"a key time cannot be negative at {kat}[0]");
            // Equal times are allowed and make a jump: with linear keys [0.5, 0] and [0.5, 1],
            // Evaluate gives 1 at exactly 0.5, as its search settles on the later key.
            if (k > 0 && t[k] < t[k - 1]) throw new ContentException(file, $"keys must be in ascending time order at {kat}");
            k++;
        }
        return (path, property, interp, t, v);
    }

    /// <summary>
    /// Accepts a JSON number or a quoted one such as "0.5". Text is parsed with the invariant
    /// culture, so the decimal point means the same on every machine.
    /// </summary>
    private static float Number(JsonElement e, string file, string at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return (float)d;
        throw new ContentException(file, $"must be a number at {at}");
    }

    public override string ToString() => $"AnimationClip({Name}, {Length.ToString(CultureInfo.InvariantCulture)} s)";
}
