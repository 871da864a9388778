using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace SkinForge.Core;

/// <summary>
/// A drawing being built: shapes in paint order (later on top) over a frame of <see cref="Width"/> × <see cref="Height"/>
/// pixels with the origin at the lower left and y up. The frame is the picture's intended bounds; the forge checks that
/// the shapes neither leave it nor fall short of it.
/// </summary>
public sealed partial class Art(string name, float width, float height, string comment)
{
    private readonly List<Sh> _shapes = new();

    /// <summary>Resource path under content/Resources, without the extension.</summary>
    public string Name { get; } = name;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public string Comment { get; } = comment;
    /// <summary>Curve flattening tolerance in pixels; big scenery can afford a coarser one.</summary>
    public float Tolerance { get; set; } = 0.25f;

    /// <summary>
    /// Marks the whole frame with a clear rectangle, so a picture that leaves a margin (a glow, a shadow, breathing room)
    /// still has the frame as its bounds: the UI maps a drawing's bounds onto its rectangle, and sister pictures such as
    /// the button states must line up exactly. Its opacity is one step above nothing, so it never shows.
    /// </summary>
    public Art Frame() { _shapes.Insert(0, Sh.Rect(0, 0, Width, Height).Fill("#FFFFFF01").NoFeather().Named("frame")); return this; }

    public Art Add(Sh s) { _shapes.Add(s); return this; }
    public Art Add(IEnumerable<Sh> s) { _shapes.AddRange(s); return this; }
    public Art Add(params Sh[] s) { _shapes.AddRange(s); return this; }

    /// <summary>The file text: one top-level shape per line, so a change shows as a readable diff.</summary>
    public string ToJson() => Write(null);

    /// <summary>The file text with every shape scaled by <paramref name="scale"/> and then moved (used to fit free shapes).</summary>
    public string ToJson(float scale, float tx, float ty) => Write((scale, tx, ty));

    /// <summary>The skin's files write colours in capitals ("#FFC93C"); the shared colour type writes them small.</summary>
    private static string CapitalColours(string json) =>
        HexColour().Replace(json, m => m.Value.ToUpperInvariant());

    [GeneratedRegex("\"#[0-9a-f]{6}(?:[0-9a-f]{2})?\"")]
    private static partial Regex HexColour();

    private string Write((float s, float tx, float ty)? wrap)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(JsonValue.Create(Name)!.ToJsonString()).Append(",\n");
        sb.Append("  \"comment\": ").Append(JsonValue.Create(Comment + ". " + Forge.Mark)!.ToJsonString()).Append(",\n");
        sb.Append("  \"tolerance\": ").Append(Num.F(Tolerance)).Append(",\n");
        sb.Append("  \"shapes\": [\n");
        string indent = "    ";
        if (wrap is var (s, tx, ty))
        {
            sb.Append("    {\"type\": \"group\", \"transform\": {\"translate\": [").Append(Num.F(tx)).Append(", ").Append(Num.F(ty))
              .Append("], \"scale\": ").Append(s.ToString("0.#####", System.Globalization.CultureInfo.InvariantCulture)).Append("}, \"shapes\": [\n");
            indent = "      ";
        }
        for (int i = 0; i < _shapes.Count; i++)
        {
            sb.Append(indent).Append(CapitalColours(_shapes[i].Json.ToJsonString()));
            sb.Append(i + 1 < _shapes.Count ? ",\n" : "\n");
        }
        if (wrap != null) sb.Append("    ]}\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
