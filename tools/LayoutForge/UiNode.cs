using System.Globalization;

namespace LayoutForge;

/// <summary>A node of a window layout under construction, written out in the node file format.</summary>
public sealed class UiNode
{
    private readonly List<JsonObject> _components = new();
    private readonly List<UiNode> _children = new();
    private JsonObject? _rect;
    private bool _active = true;
    private string? _template;
    private JsonObject? _templateFields;

    public UiNode(string name) { Name = name; }

    public string Name { get; }
    public UiNode? Parent { get; private set; }

    /// <summary>Path of this node from the template root (the root itself is "").</summary>
    public string PathFrom(UiNode root)
    {
        var parts = new List<string>();
        for (var n = this; n != null && n != root; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public UiNode Add(params UiNode[] children)
    {
        foreach (var c in children) { c.Parent = this; _children.Add(c); }
        return this;
    }

    public UiNode Child(string name, Action<UiNode>? build = null)
    {
        var c = new UiNode(name);
        Add(c);
        build?.Invoke(c);
        return c;
    }

    public UiNode Inactive() { _active = false; return this; }

    public UiNode Nest(string templatePath, JsonObject? fields = null) { _template = templatePath; _templateFields = fields; return this; }

    public UiNode Comp(string type, JsonObject? fields = null, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        if (fields != null && fields.Count > 0) c["fields"] = fields;
        _components.Add(c);
        return this;
    }

    /// <summary>Fills the parent (optionally inset by a margin on every side).</summary>
    public UiNode Stretch(float inset = 0)
    {
        _rect = new JsonObject
        {
            ["AnchorMin"] = V(0, 0),
            ["AnchorMax"] = V(1, 1),
            ["SizeDelta"] = V(-2 * inset, -2 * inset),
        };
        return this;
    }

    /// <summary>Places a rectangle: anchor point in the parent (0..1, y up), pivot, offset in pixels, size.</summary>
    public UiNode Place(float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
    {
        _rect = new JsonObject
        {
            ["AnchorMin"] = V(ax, ay),
            ["AnchorMax"] = V(ax, ay),
            ["Pivot"] = V(px, py),
            ["AnchoredPosition"] = V(x, y),
            ["SizeDelta"] = V(w, h),
        };
        return this;
    }

    /// <summary>Centred in the parent at an offset (y up).</summary>
    public UiNode At(float x, float y, float w, float h) => Place(0.5f, 0.5f, x, y, w, h);

    /// <summary>A horizontal band anchored across the parent's width.</summary>
    public UiNode Band(float ay, float y, float h, float inset = 0)
    {
        _rect = new JsonObject
        {
            ["AnchorMin"] = V(0, ay),
            ["AnchorMax"] = V(1, ay),
            ["Pivot"] = V(0.5f, 0.5f),
            ["AnchoredPosition"] = V(0, y),
            ["SizeDelta"] = V(-2 * inset, h),
        };
        return this;
    }

    public static JsonArray V(params float[] v)
    {
        var a = new JsonArray();
        foreach (var f in v) a.Add(MathF.Round(f, 3));
        return a;
    }

    /// <summary>
    /// The node in the file format. References written "@" (this node) or "@/child/path" (below this node) become
    /// paths from <paramref name="root"/>, so widgets can point into themselves wherever they are placed.
    /// </summary>
    public JsonObject ToJson(UiNode root)
    {
        var o = Emit(root);
        return o;
    }

    private void Resolve(JsonNode? n, UiNode root)
    {
        switch (n)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if ((key == "ref" || key == "target") && obj[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('@'))
                    {
                        var self = PathFrom(root);
                        var rest = s.Length > 1 ? s[2..] : "";
                        obj[key] = string.Join('/', new[] { self, rest }.Where(x => x.Length > 0));
                    }
                    else Resolve(obj[key], root);
                }
                break;
            case JsonArray arr:
                foreach (var item in arr) Resolve(item, root);
                break;
        }
    }

    private JsonObject Emit(UiNode root)
    {
        var o = new JsonObject();
        if (_template != null) o["template"] = _template;
        o["name"] = Name;
        if (!_active) o["active"] = false;
        var comps = new JsonArray();
        if (_rect != null) comps.Add(new JsonObject { ["type"] = "RectTransform", ["fields"] = _rect.DeepClone() });
        foreach (var c in _components) { var cc = c.DeepClone(); Resolve(cc, root); comps.Add(cc); }
        if (_template != null)
        {
            if (_templateFields != null) { var tf = _templateFields.DeepClone(); Resolve(tf, root); o["fields"] = tf; }
        }
        else if (comps.Count > 0) o["components"] = comps;
        if (_children.Count > 0)
        {
            var ch = new JsonArray();
            foreach (var c in _children) ch.Add(c.Emit(root));
            o["children"] = ch;
        }
        return o;
    }

    public static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}
