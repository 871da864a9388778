using System.Globalization;

namespace ArtForge.Clips;

public enum ChannelKind
{
    /// <summary>Position: the pose value (drawing units) is added to the rest value (world units).</summary>
    Offset,
    /// <summary>Rotation in degrees, scale factor or 0/1 activity: the pose value is the value.</summary>
    Absolute,
}

/// <summary>One animatable property of one node of a rig.</summary>
public sealed record Channel(string Alias, string Path, string Property, float Rest, ChannelKind Kind = ChannelKind.Absolute)
{
    public bool IsActive => Property == "active";
    public string DefaultInterp => IsActive ? "step" : "smooth";
}

/// <summary>
/// A rig: the animatable channels shared by every actor built on it, named by short aliases for writing poses,
/// plus facial expressions (sets of active switches) and pseudo channels that drive several channels at once.
/// </summary>
public sealed class RigSpec
{
    public string Name { get; }
    public List<Channel> Channels { get; } = new();
    public Dictionary<string, Dictionary<string, float>> Expressions { get; } = new();
    /// <summary>Nodes whose renderer tint the "tint" pseudo channel flushes (towards red for hurt).</summary>
    public List<string> TintPaths { get; } = new();
    /// <summary>When the alias "bodySY" squashes the body about its hip, this offset keeps the feet down (0: no fix).</summary>
    public float HipHeight { get; set; }
    public string DefaultExpression { get; set; } = "neutral";

    public RigSpec(string name) { Name = name; }

    public RigSpec Add(string alias, string path, string prop, float rest = 0, ChannelKind kind = ChannelKind.Absolute)
    {
        Channels.Add(new Channel(alias, path, prop, rest, kind));
        return this;
    }

    public RigSpec Expression(string name, params string[] on)
    {
        var d = new Dictionary<string, float>();
        foreach (var c in Channels.Where(c => c.IsActive && c.Alias.StartsWith("x.", StringComparison.Ordinal))) d[c.Alias] = 0;
        foreach (var o in on) d["x." + o] = 1;
        Expressions[name] = d;
        return this;
    }

    public RigSpec Tinted(params string[] paths)
    {
        foreach (var p in paths)
        {
            TintPaths.Add(p);
            Add("tint.g." + p, p, "color.g", 1);
            Add("tint.b." + p, p, "color.b", 1);
        }
        return this;
    }

    public Channel? Find(string alias) => Channels.FirstOrDefault(c => c.Alias == alias);

    /// <summary>Parses "legF -20 armF 30 face happy tint 0.5" into channel values.</summary>
    public Dictionary<string, float> Parse(string pose)
    {
        var d = new Dictionary<string, float>();
        var parts = pose.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length % 2 != 0) throw new FormatException($"{Name}: pose '{pose}' is not name/value pairs");
        for (int i = 0; i < parts.Length; i += 2)
        {
            var key = parts[i];
            var val = parts[i + 1];
            if (key == "face")
            {
                if (!Expressions.TryGetValue(val, out var e)) throw new FormatException($"{Name}: no expression '{val}'");
                foreach (var (k, v) in e) d[k] = v;
                continue;
            }
            var f = float.Parse(val, CultureInfo.InvariantCulture);
            if (key == "tint")
            {
                foreach (var p in TintPaths) { d["tint.g." + p] = f; d["tint.b." + p] = f; }
                continue;
            }
            if (Find(key) == null) throw new FormatException($"{Name}: no channel '{key}' in pose '{pose}'");
            d[key] = f;
        }
        if (HipHeight > 0 && d.TryGetValue("bodySY", out var sy))
            d["bodyY"] = (d.TryGetValue("bodyY", out var y) ? y : 0) + HipHeight * (sy - 1);
        return d;
    }
}
