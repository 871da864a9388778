/*
 * Collects one template node as a JsonObject through chained calls, each of which changes Json and
 * returns the same builder. The components and children arrays appear in Json when first needed,
 * so a node without them has no empty arrays. J.Tree later turns the root's Json into text.
 */
namespace ArtForge.Core;

/// <summary>Builds nodes of the template format (positions in world units).</summary>
public sealed class NodeJson
{
    public JsonObject Json { get; } = new();
    private JsonArray? _components;
    private JsonArray? _children;

    public NodeJson(string name) { Json["name"] = name; }

    public NodeJson At(float x, float y, float z = 0)
    {
        Json["position"] = z == 0 ? J.Arr(x, y) : J.Arr(x, y, z);
        return this;
    }

    /// <summary>Position given in drawing units (100 per world unit).</summary>
    public NodeJson AtUnits(float x, float y) => At(x / 100f, y / 100f);

    public NodeJson Scale(float sx, float sy) { Json["scale"] = new JsonArray(JsonValue.Create(Math.Round(sx, 4)), JsonValue.Create(Math.Round(sy, 4))); return this; }
    public NodeJson Rotation(float z) { Json["rotation"] = J.N(z); return this; }
    public NodeJson Inactive() { Json["active"] = false; return this; }

    public NodeJson Component(string type, JsonObject? fields = null)
    {
        if (_components == null) Json["components"] = _components = new JsonArray();
        var c = new JsonObject { ["type"] = type };
        if (fields != null) c["fields"] = fields;
        _components.Add(c);
        return this;
    }

    public NodeJson Drawing(string? resourcePath, JsonObject? extra = null)
    {
        if (resourcePath == null) return this;
        var f = new JsonObject { ["Drawing"] = new JsonObject { ["asset"] = resourcePath } };
        // Values are cloned because a JsonNode can have just one parent, and these still belong to
        // extra. A Drawing key in extra replaces the one set above.
        if (extra != null) foreach (var (k, v) in extra) f[k] = v?.DeepClone();
        return Component("DrawingRenderer", f);
    }

    public NodeJson Child(NodeJson child)
    {
        if (_children == null) Json["children"] = _children = new JsonArray();
        // The child's live object is attached, so later calls on the child still show here, but
        // giving it a second parent would throw.
        _children.Add(child.Json);
        return this;
    }

    public NodeJson Children(params NodeJson[] children) { foreach (var c in children) Child(c); return this; }
}
