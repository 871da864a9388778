namespace ArtForge.Clips;

/// <summary>
/// A clip written as key poses over time. Every channel of the rig gets a curve (a constant one when the clip leaves it
/// at rest), so a clip always sets the whole pose whatever played before it.
/// </summary>
public sealed class ClipDef
{
    private readonly RigSpec _rig;
    private readonly List<(float t, Dictionary<string, float> pose)> _keys = new();
    private readonly Dictionary<string, string> _interp = new();

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    public ClipDef(RigSpec rig, string name, float length, bool loop)
    {
        _rig = rig;
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>A key pose at time t; channels it does not name are at rest (and the default expression).</summary>
    public ClipDef K(float t, string pose = "")
    {
        var d = _rig.Parse("face " + _rig.DefaultExpression);
        foreach (var (k, v) in _rig.Parse(pose)) d[k] = v;
        _keys.Add((t, d));
        return this;
    }

    /// <summary>Repeats the first key at the end, so a loop ends on the pose it starts with.</summary>
    public ClipDef Close() { var first = _keys[0].pose; _keys.Add((Length, new Dictionary<string, float>(first))); return this; }

    public ClipDef Interp(string alias, string interp) { _interp[alias] = interp; return this; }

    public IReadOnlyList<(float t, Dictionary<string, float> pose)> Keys => _keys;

    public static float ValueAt(Channel c, Dictionary<string, float> pose)
    {
        var v = pose.TryGetValue(c.Alias, out var x) ? x : (c.Kind == ChannelKind.Offset ? 0 : c.Rest);
        return c.Kind == ChannelKind.Offset ? c.Rest + v / 100f : v;
    }

    public JsonObject ToJson()
    {
        var keys = _keys.OrderBy(k => k.t).ToList();
        var curves = new JsonArray();
        foreach (var c in _rig.Channels)
        {
            var values = keys.Select(k => (k.t, v: ValueAt(c, k.pose))).ToList();
            var interp = _interp.TryGetValue(c.Alias, out var ip) ? ip : c.DefaultInterp;
            var arr = new JsonArray();
            bool constant = values.All(v => MathF.Abs(v.v - values[0].v) < 1e-4f);
            if (constant) arr.Add(new JsonArray(J.N(0), JsonValue.Create(Math.Round(values[0].v, 4))));
            else
            {
                for (int i = 0; i < values.Count; i++)
                {
                    // Drop keys that only repeat both neighbours.
                    if (i > 0 && i < values.Count - 1 && MathF.Abs(values[i].v - values[i - 1].v) < 1e-4f && MathF.Abs(values[i].v - values[i + 1].v) < 1e-4f) continue;
                    arr.Add(new JsonArray(JsonValue.Create(Math.Round(values[i].t, 3)), JsonValue.Create(Math.Round(values[i].v, 4))));
                }
            }
            curves.Add(new JsonObject { ["path"] = c.Path, ["property"] = c.Property, ["interp"] = interp, ["keys"] = arr });
        }
        return new JsonObject { ["name"] = Name, ["length"] = J.N(Length), ["loop"] = Loop, ["curves"] = curves };
    }
}
