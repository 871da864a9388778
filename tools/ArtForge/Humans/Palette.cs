namespace ArtForge.Humans;

public static class Palette
{
    public static readonly Col[] Skin = { "#fbe0cc", "#f6d0b4", "#eebf9a", "#dca47c", "#c68a62", "#a66e4c" };
    public static readonly Col HairBlack = "#2e2633";
    public static readonly Col HairDark = "#45302a";
    public static readonly Col HairBrown = "#6e4631";
    public static readonly Col HairChestnut = "#8d5434";
    public static readonly Col HairGrey = "#b8b0b4";
    public static readonly Col HairWhite = "#ebe6e8";
    public static readonly Col HairAuburn = "#9c4a30";
    public static readonly Col EyeInk = "#2c2230";
    public static readonly Col Mouth = "#8c3a3a";
    public static readonly Col Blush = "#f28a8a";

    /// <summary>Outlines are a deep shade of the colour they surround: soft, never black.</summary>
    public static Col Ink(Col c) => c.Shade(0.62f).Alpha(1f);
    public const float Line = 1.5f;
}
