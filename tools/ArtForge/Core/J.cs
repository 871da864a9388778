using System.Text;

namespace ArtForge.Core;

/// <summary>JSON helpers: short numbers, and files written one shape or node per line so diffs stay readable.</summary>
public static class J
{
    public static JsonValue N(float v) => Num.N(v);
    public static double Round(float v) => Num.Round(v);
    public static JsonArray Arr(params float[] v) => Num.Arr(v);
    public static JsonArray Arr(Vector2 v) => Num.Arr(v);
    public static string F(float v) => Num.F(v);

    public static string Compact(JsonNode n) => n.ToJsonString();

    /// <summary>Writes an object whose listed array members get one element per line; everything else stays compact.</summary>
    public static string Pretty(JsonObject o, params string[] expandArrays)
    {
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (var (k, v) in o)
        {
            sb.Append("  ").Append(JsonValue.Create(k)!.ToJsonString()).Append(": ");
            if (v is JsonArray a && expandArrays.Contains(k))
            {
                sb.Append("[\n");
                for (int j = 0; j < a.Count; j++)
                    sb.Append("    ").Append(a[j]!.ToJsonString()).Append(j + 1 < a.Count ? ",\n" : "\n");
                sb.Append("  ]");
            }
            else sb.Append(v?.ToJsonString() ?? "null");
            sb.Append(++i < o.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }

    /// <summary>A node tree written with each node's own members on one line and children indented below.</summary>
    public static string Tree(JsonObject node)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        return sb.Append('\n').ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonObject node, int depth)
    {
        var pad = new string(' ', depth * 2);
        sb.Append(pad).Append('{');
        bool first = true;
        foreach (var (k, v) in node)
        {
            if (k == "children") continue;
            if (!first) sb.Append(", ");
            first = false;
            if (k == "components" && v is JsonArray comps && comps.Count > 0)
            {
                sb.Append("\"components\": [\n");
                for (int i = 0; i < comps.Count; i++)
                    sb.Append(pad).Append("    ").Append(comps[i]!.ToJsonString()).Append(i + 1 < comps.Count ? ",\n" : "\n");
                sb.Append(pad).Append("  ]");
                continue;
            }
            sb.Append(JsonValue.Create(k)!.ToJsonString()).Append(": ").Append(v?.ToJsonString() ?? "null");
        }
        if (node["children"] is JsonArray children && children.Count > 0)
        {
            if (!first) sb.Append(", ");
            sb.Append("\"children\": [\n");
            for (int i = 0; i < children.Count; i++)
            {
                WriteNode(sb, (JsonObject)children[i]!, depth + 2);
                sb.Append(i + 1 < children.Count ? ",\n" : "\n");
            }
            sb.Append(pad).Append("  ]");
        }
        sb.Append('}');
    }
}
