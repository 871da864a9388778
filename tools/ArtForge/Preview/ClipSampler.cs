using Tollmere.Platform;
using Tollmere.Platform.Rendering;

namespace ArtForge.Preview;

/// <summary>Applies a clip file's pose at a time to a node tree: a stand-in for the animator, for previews only.</summary>
public static class ClipSampler
{
    public static void Apply(JsonObject clip, Node root, float t)
    {
        foreach (var cn in (JsonArray)clip["curves"]!)
        {
            var c = (JsonObject)cn!;
            var node = root.Find((string)c["path"]!);
            if (node == null) continue;
            var keys = ((JsonArray)c["keys"]!).Select(k => ((float)(double)k![0]!, (float)(double)k[1]!)).ToList();
            var v = Sample(keys, (string)c["interp"]!, t);
            Set(node, (string)c["property"]!, v);
        }
    }

    public static float Sample(List<(float t, float v)> keys, string interp, float t)
    {
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].t) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var u = (t - t0) / MathF.Max(1e-6f, t1 - t0);
            return interp switch
            {
                "step" => v0,
                "linear" => v0 + (v1 - v0) * u,
                _ => v0 + (v1 - v0) * (u * u * (3 - 2 * u)),
            };
        }
        return keys[^1].v;
    }

    public static void Set(Node n, string prop, float v)
    {
        var p = n.LocalPosition; var s = n.LocalScale;
        switch (prop)
        {
            case "position.x": n.LocalPosition = p with { X = v }; break;
            case "position.y": n.LocalPosition = p with { Y = v }; break;
            case "position.z": n.LocalPosition = p with { Z = v }; break;
            case "rotation": n.LocalEulerAngles = new Vector3(0, 0, v); break;
            case "scale": n.LocalScale = new Vector3(v, v, s.Z); break;
            case "scale.x": n.LocalScale = s with { X = v }; break;
            case "scale.y": n.LocalScale = s with { Y = v }; break;
            case "active": n.SetActive(v >= 0.5f); break;
            default:
                if (prop.StartsWith("color.", StringComparison.Ordinal) && n.GetComponent<ITintable>() is { } tint)
                {
                    var c = tint.Tint;
                    tint.Tint = prop[6] switch { 'r' => c with { R = v }, 'g' => c with { G = v }, 'b' => c with { B = v }, _ => c with { A = v } };
                }
                break;
        }
    }
}
