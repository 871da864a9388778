using System.Globalization;

namespace ArtForge.Core;

/// <summary>An sRGB colour for authoring: mixing, shading and the "#rrggbbaa" text the drawings store.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(string s)
    {
        s = s.TrimStart('#');
        if (s.Length == 6) s += "ff";
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Col((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    public static implicit operator Col(string hex) => Hex(hex);

    public Col Mix(Col o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    /// <summary>Towards a warm dark brown, not black: shadows stay friendly.</summary>
    public Col Shade(float t) => Mix(new Col(0.16f, 0.09f, 0.14f, A), t);
    public Col Light(float t) => Mix(new Col(1f, 0.98f, 0.94f, A), t);
    public Col Alpha(float a) => this with { A = a };

    public override string ToString()
    {
        static int B8(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return A >= 0.999f ? $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}" : $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}{B8(A):x2}";
    }
}
