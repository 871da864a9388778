using System.Globalization;

namespace Tollmere.Authoring;

/// <summary>
/// A colour as the art is written: float channels, "#rrggbb" or "#rrggbbaa" text (lower-case; a tool whose files use
/// capitals converts when it writes), and mixing. Each tool keeps its own light and shade tones beside its palette.
/// </summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Clear = new(1, 1, 1, 0);
    /// <summary>The warm near-black shadows lean towards, so darkened colours never turn muddy grey.</summary>
    public static readonly Col Umber = new(0.16f, 0.09f, 0.07f);

    public static Col Hex(string s)
    {
        var h = s.TrimStart('#');
        uint v = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (h.Length == 6) return new Col(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        if (h.Length == 8) return new Col(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        throw new FormatException($"not a colour: {s}");
    }

    public static implicit operator Col(string hex) => Hex(hex);

    /// <summary>The colour <paramref name="t"/> of the way towards <paramref name="o"/> (0 this, 1 the other; clamped).</summary>
    public Col Mix(Col o, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Col(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    }

    public Col Alpha(float a) => this with { A = a };

    public override string ToString()
    {
        static int B8(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return A >= 0.999f
            ? string.Create(CultureInfo.InvariantCulture, $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}{B8(A):x2}");
    }
}
