using System.Globalization;

namespace SkinForge.Core;

/// <summary>A colour as the art is written: float channels, with the mixing helpers a palette needs.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Clear = new(1, 1, 1, 0);
    /// <summary>The warm near-black every shadow leans towards, so darkened colours never turn muddy grey.</summary>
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

    public Col Mix(Col o, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Col(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    }

    public Col Light(float t) => Mix(White with { A = A }, t);
    public Col Dark(float t) => Mix(Umber with { A = A }, t);
    public Col Alpha(float a) => this with { A = a };

    public override string ToString()
    {
        static int B8(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return A >= 0.999f
            ? string.Create(CultureInfo.InvariantCulture, $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}{B8(A):X2}");
    }
}
