namespace ArtForge.Humans;

public enum HairStyle { Crop, Bob, Flowing, Braid, Bun, Topknot, Ponytail, Curly, Pigtails, Spiky, Bald, Buzz }
public enum Bangs { Straight, Swept, Parted, Scallop, Spiky, None }
public enum Outfit { HanbokChima, HanbokBaji, Durumagi, TShirt, Hoodie, Dress, Overalls, PuffyCoat, Sweater, Uniform, Samulnori, TigerSuit, Apron, Vest }
public enum Sleeve { Full, Half, Wide, Rainbow, None, Puffy }
public enum Legwear { Pants, Shorts, Bare, Tights }
public enum Shoe { Sneaker, Boot, Gomusin, Sandal }
public enum Hat { None, Gat, Straw, Beanie, Earmuffs, Cap, FlowerCrown, Sangmo, TigerHood, PoliceCap, Jobawi, Bokgeon, BucketHat, Ribbon, Hairpin, Headband, Bandana }
public enum Prop { None, Basket, Fan, Lantern, IceCream, Balloon, Pinwheel, Drum, Leaf, Book, Hoe, Watermelon, Persimmons, SweetPotato, Flag, Baton, Kite, Cup, Hansam }
public enum Eyes { Round, Big, Dot, Lash, Sleepy, Glasses }

/// <summary>Everything that makes one citizen look like themselves; the rig is the same for all.</summary>
public sealed record HumanLook(string Name)
{
    public Col Skin { get; init; } = Palette.Skin[1];
    public Col HairColor { get; init; } = Palette.HairBlack;
    public HairStyle Hair { get; init; } = HairStyle.Crop;
    public Bangs Bangs { get; init; } = Bangs.Straight;
    public Eyes Eyes { get; init; } = Eyes.Round;
    public Outfit Outfit { get; init; } = Outfit.TShirt;
    public Col Top { get; init; } = "#e86a5a";
    public Col Trim { get; init; } = "#ffffff";
    public Col Bottom { get; init; } = "#4a6aa8";
    public Col Accent { get; init; } = "#f4c542";
    public Sleeve Sleeve { get; init; } = Sleeve.Full;
    public Col? SleeveColor { get; init; }
    public Legwear Legs { get; init; } = Legwear.Pants;
    public Col? LegColor { get; init; }
    public Shoe Shoe { get; init; } = Shoe.Sneaker;
    public Col ShoeColor { get; init; } = "#5a4a48";
    public Hat Hat { get; init; } = Hat.None;
    public Col HatColor { get; init; } = "#c8503c";
    public Col HatAccent { get; init; } = "#f4d35e";
    public Prop Prop { get; init; } = Prop.None;
    public Col PropColor { get; init; } = "#e07a3c";
    public bool Scarf { get; init; }
    public Col ScarfColor { get; init; } = "#d0463c";
    public bool Beard { get; init; }
    public bool Freckles { get; init; }
    public bool Mittens { get; init; }
    public bool Bag { get; init; }
    public Col BagColor { get; init; } = "#8a5a3c";
    public bool Wrinkles { get; init; }
    /// <summary>Height factor of the whole figure (children smaller, grown-ups taller).</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Width factor of the torso.</summary>
    public float Girth { get; init; } = 1f;
}
