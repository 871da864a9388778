namespace ArtForge.Core;

/// <summary>A drawing under construction: its shapes in painting order.</summary>
public sealed class Art
{
    private readonly List<Sh> _shapes = new();
    public float? Tolerance { get; set; }
    public Art Add(params Sh[] s) { _shapes.AddRange(s); return this; }
    public Art Add(IEnumerable<Sh> s) { _shapes.AddRange(s); return this; }
    public int Count => _shapes.Count;

    /// <summary>The file text, with <paramref name="comment"/> as its first member when given.</summary>
    public string ToJson(string? comment = null)
    {
        var o = new JsonObject();
        if (comment != null) o["comment"] = comment;
        if (Tolerance is { } t) o["tolerance"] = J.N(t);
        var a = new JsonArray();
        foreach (var s in _shapes) a.Add(s.Json.DeepClone());
        o["shapes"] = a;
        return J.Pretty(o, "shapes");
    }
}
