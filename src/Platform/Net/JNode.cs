using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollmere.Platform.Net;

/// <summary>
/// A forgiving reader over System.Text.Json nodes for service replies: a missing member or index reads as an empty
/// node, and conversions never throw (a missing or non-numeric value reads as 0, a missing string as "").
/// </summary>
public readonly struct JNode
{
    private readonly JsonNode? _node;
    private readonly bool _exists;

    private JNode(JsonNode? node, bool exists) { _node = node; _exists = exists; }

    public static JNode Empty => default;

    /// <summary>Parses JSON text; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static JNode Parse(string text) => new(JsonNode.Parse(text), true);

    public static bool TryParse(string text, out JNode node)
    {
        try { node = Parse(text); return true; }
        catch (JsonException) { node = default; return false; }
    }

    public bool Exists => _exists;
    public bool IsNull => _exists && _node == null;
    public bool IsObject => _node is JsonObject;
    public bool IsArray => _node is JsonArray;
    public JsonNode? Raw => _node;

    public JNode this[string key] =>
        _node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? new JNode(v, true) : default;

    public JNode this[int index] =>
        _node is JsonArray a && index >= 0 && index < a.Count ? new JNode(a[index], true) : default;

    public int Count => _node switch { JsonArray a => a.Count, JsonObject o => o.Count, _ => 0 };
    public IEnumerable<string> Keys => _node is JsonObject o ? o.Select(p => p.Key) : Array.Empty<string>();
    public IEnumerable<JNode> Items => _node is JsonArray a ? a.Select(x => new JNode(x, true)) : Array.Empty<JNode>();
    public bool Has(string key) => _node is JsonObject o && o.ContainsKey(key);

    /// <summary>The value as text: strings as they are, numbers and booleans in JSON form, empty when missing or null.</summary>
    public string AsString
    {
        get
        {
            if (_node is JsonValue v)
            {
                if (v.TryGetValue<string>(out var s)) return s;
                return v.ToJsonString();
            }
            return _node?.ToJsonString() ?? "";
        }
    }

    public double AsDouble
    {
        get
        {
            if (_node is not JsonValue v) return 0;
            if (v.TryGetValue<double>(out var d)) return d;
            if (v.TryGetValue<bool>(out var b)) return b ? 1 : 0;
            if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
            return 0;
        }
    }

    public int AsInt { get { var d = AsDouble; return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d; } }
    public long AsLong => (long)AsDouble;
    public float AsFloat => (float)AsDouble;

    public bool AsBool
    {
        get
        {
            if (_node is not JsonValue v) return false;
            if (v.TryGetValue<bool>(out var b)) return b;
            if (v.TryGetValue<string>(out var s)) return s.Equals("true", StringComparison.OrdinalIgnoreCase) || (int.TryParse(s, out var i) && i != 0);
            return AsDouble != 0;
        }
    }

    public override string ToString() => _node?.ToJsonString() ?? (_exists ? "null" : "");
}
