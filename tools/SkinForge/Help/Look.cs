namespace SkinForge.Help;

/// <summary>How a figure in the how-to-play pictures looks: skin, hair and clothes, and what kind of visitor it is.</summary>
public sealed record Look(Col Skin, Col Hair, Col Shirt, Col Trousers)
{
    public bool Monster { get; init; }
    public bool Police { get; init; }
    public bool LongHair { get; init; }

    public static readonly Look Citizen = new("#F6D2B0", "#4A3024", "#F28B5B", "#3F6FB0");
    public static readonly Look Girl = new("#F8D8BC", "#2E2220", "#F6C02E", "#8E5AB8") { LongHair = true };
    public static readonly Look Disguised = new("#9ED68A", "#5A3A7A", "#C9A27A", "#6A5A8A") { Monster = true };
    public static readonly Look Officer = new("#F4CFAE", "#2E2220", "#355AA8", "#24355E") { Police = true };
}
