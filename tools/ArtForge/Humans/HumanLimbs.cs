using static ArtForge.Humans.Palette;

namespace ArtForge.Humans;

/// <summary>Arms (origin at the shoulder, hanging down) and legs (origin at the hip joint, foot on the ground, toes left).</summary>
public static class HumanLimbs
{
    private const float BackShade = 0.14f;

    public static Art Arm(HumanLook l, bool front)
    {
        var a = new Art();
        float shade = front ? 0 : BackShade;
        var sleeve = (l.SleeveColor ?? l.Top).Shade(shade);
        var skin = l.Skin.Shade(shade);
        var hand = l.Mittens ? l.Accent.Shade(shade) : skin;
        float hy = HumanRig.HandY;
        switch (l.Sleeve)
        {
            case Sleeve.Half:
                a.Add(Sh.Stroke(Ink(skin), 9.6f, 0, -6, 0, hy + 3));
                a.Add(Sh.Stroke(skin, 7.2f, 0, -6, 0, hy + 3));
                a.Add(Sh.Path(new P().M(-6, 2).Q(0, 5, 6, 2).L(6.5f, -10).Q(0, -12, -6.5f, -10).Z()).Fill(sleeve).Line(Ink(sleeve), Line));
                break;
            case Sleeve.None:
                a.Add(Sh.Stroke(Ink(skin), 9.6f, 0, 1, 0, hy + 3));
                a.Add(Sh.Stroke(skin, 7.2f, 0, 1, 0, hy + 3));
                break;
            case Sleeve.Wide:
            case Sleeve.Rainbow:
            {
                // A hanbok sleeve widens into a rounded hem (baerae), with a cuff band (kkeutdong).
                var shape = new P().M(-5.5f, 3).Q(0, 6, 5.5f, 3).C(7, -6, 10, -14, 8, -20).Q(1, -23, -6.5f, -20).C(-7.5f, -12, -7, -5, -5.5f, 3).Z();
                a.Add(Sh.Path(shape).Fill(sleeve).Line(Ink(sleeve), Line));
                if (l.Sleeve == Sleeve.Rainbow)
                {
                    Col[] bands = { "#e84a5f", "#f6c744", "#5cb85c", "#3f8fd8", "#f49ac1" };
                    for (int i = 0; i < bands.Length; i++)
                    {
                        float y = -2 - i * 3.4f;
                        a.Add(Sh.Path(new P().M(-6.8f, y).L(7.6f + i * 0.35f, y).L(7.9f + i * 0.35f, y - 3.1f).L(-6.9f, y - 3.1f).Z()).Fill(bands[i].Shade(shade)));
                    }
                    a.Add(Sh.Path(shape).Line(Ink(sleeve), Line).Opacity(1));
                }
                a.Add(Sh.Path(new P().M(-6.5f, -18).Q(1, -21, 8.3f, -17.5f).L(8, -20.5f).Q(1, -23.5f, -6.5f, -20.5f).Z()).Fill(l.Trim.Shade(shade)).Line(Ink(l.Trim), 1.1f));
                hy += 1;
                break;
            }
            case Sleeve.Puffy:
                a.Add(Sh.Stroke(Ink(sleeve), 13.4f, 0, 0, 0, hy + 6));
                a.Add(Sh.Stroke(sleeve, 11, 0, 0, 0, hy + 6));
                a.Add(Sh.StrokePath(sleeve.Shade(0.22f).Alpha(0.7f), 1.1f, new P().M(-5, -8).Q(0, -10, 5, -8)));
                a.Add(Sh.Rect(-5.5f, hy + 3, 11, 4, 2).Fill(l.Trim.Shade(shade)).Line(Ink(l.Trim), 1));
                break;
            default:
                a.Add(Sh.Stroke(Ink(sleeve), 11.6f, 0, 0, 0, hy + 5));
                a.Add(Sh.Stroke(sleeve, 9.2f, 0, 0, 0, hy + 5));
                a.Add(Sh.Rect(-4.8f, hy + 3, 9.6f, 3.2f, 1.5f).Fill(sleeve.Shade(0.12f)));
                break;
        }
        if (l.Mittens)
        {
            a.Add(Sh.Path(new P().M(-4.5f, hy + 3).L(4.5f, hy + 3).Q(6, hy - 5, 0, hy - 6).Q(-6, hy - 5, -4.5f, hy + 3).Z()).Fill(hand).Line(Ink(hand), 1.2f));
            a.Add(Sh.Ellipse(-4.5f, hy - 0.5f, 2.2f, 3).Fill(hand).Line(Ink(hand), 1.1f));
            a.Add(Sh.Rect(-5, hy + 1.5f, 10, 2.5f, 1).Fill(l.Trim.Shade(shade)));
        }
        else
        {
            a.Add(Sh.Circle(0, hy, 4.8f).Fill(hand).Line(Ink(l.Skin), 1.3f));
            a.Add(Sh.Ellipse(-3.9f, hy + 0.8f, 1.9f, 2.4f).Fill(hand).Line(Ink(l.Skin), 1.1f));
        }
        return a;
    }

    public static Art Leg(HumanLook l, bool front)
    {
        var a = new Art();
        float shade = front ? 0 : BackShade;
        var pant = (l.LegColor ?? l.Bottom).Shade(shade);
        var skin = l.Skin.Shade(shade);
        const float ankle = -31.5f;
        switch (l.Legs)
        {
            case Legwear.Pants:
                a.Add(Sh.Stroke(Ink(pant), 12.2f, 0, 1, 0, ankle + 2));
                a.Add(Sh.Stroke(pant, 9.8f, 0, 1, 0, ankle + 2));
                if (l.Outfit == Outfit.HanbokBaji || l.Outfit == Outfit.Samulnori)
                    a.Add(Sh.Rect(-5.5f, ankle + 1.5f, 11, 3, 1.2f).Fill(l.Accent.Shade(shade)).Line(Ink(l.Accent), 0.9f));
                break;
            case Legwear.Shorts:
                a.Add(Sh.Stroke(Ink(skin), 9.4f, 0, -8, 0, ankle + 1));
                a.Add(Sh.Stroke(skin, 7, 0, -8, 0, ankle + 1));
                a.Add(Sh.Path(new P().M(-6.2f, 2).L(6.2f, 2).L(6.8f, -12).Q(0, -13.5f, -6.8f, -12).Z()).Fill(pant).Line(Ink(pant), Line));
                a.Add(Sh.Rect(-3.6f, ankle, 7.2f, 4, 1).Fill(((Col)"#f4f2ee").Shade(shade)));
                break;
            case Legwear.Tights:
                a.Add(Sh.Stroke(Ink(pant), 9.8f, 0, 1, 0, ankle + 1));
                a.Add(Sh.Stroke(pant, 7.6f, 0, 1, 0, ankle + 1));
                break;
            default:
                a.Add(Sh.Stroke(Ink(skin), 9.4f, 0, 1, 0, ankle + 1));
                a.Add(Sh.Stroke(skin, 7, 0, 1, 0, ankle + 1));
                break;
        }
        a.Add(Foot(l.Shoe, l.ShoeColor.Shade(shade), ankle, l.Trim.Shade(shade)));
        return a;
    }

    private static Sh Foot(Shoe shoe, Col c, float ankle, Col trim)
    {
        const float ground = -38;
        switch (shoe)
        {
            case Shoe.Boot:
                return Sh.Group(
                    Sh.Path(new P().M(-5, ankle + 6).L(5, ankle + 6).L(5.5f, ground + 1).Q(5.5f, ground, 4, ground).L(-8, ground).Q(-11, ground, -10.5f, ground + 3).Q(-10, ground + 5, -5, ground + 6).Z())
                        .Fill(Grad.Vertical(ground, ankle + 6, c.Shade(0.12f), c.Light(0.08f))).Line(Ink(c), Line),
                    Sh.Rect(-6.5f, ankle + 4, 13, 4.5f, 2.2f).Fill(trim).Line(Ink(trim), 1.1f),
                    Sh.Rect(-10.5f, ground, 16, 1.8f, 0.9f).Fill(c.Shade(0.3f)));
            case Shoe.Gomusin:
                // The boat-shaped rubber shoe with its upturned toe.
                return Sh.Group(
                    Sh.Path(new P().M(5, ground + 5).Q(5.5f, ground, 1, ground).L(-7, ground).Q(-11, ground + 1, -12.5f, ground + 5).Q(-9, ground + 4, -6, ground + 5.2f).Q(0, ground + 6.5f, 5, ground + 5).Z())
                        .Fill(c).Line(Ink(c), 1.3f),
                    Sh.StrokePath(c.Shade(0.2f), 1, new P().M(-6, ground + 4.8f).Q(0, ground + 5.8f, 4.5f, ground + 4.6f)));
            case Shoe.Sandal:
                return Sh.Group(
                    Sh.Rect(-10, ground, 15, 2.4f, 1.2f).Fill(c).Line(Ink(c), 1.1f),
                    Sh.Stroke(c.Shade(0.1f), 2, -6, ground + 2, -2, ground + 6),
                    Sh.Stroke(c.Shade(0.1f), 2, -2, ground + 6, 2, ground + 2));
            default:
                return Sh.Group(
                    Sh.Path(new P().M(-4.5f, ground + 7).L(4.5f, ground + 7).Q(6, ground + 6, 5.5f, ground + 2).L(5.5f, ground + 1).L(-9.5f, ground + 1).Q(-11, ground + 4, -8, ground + 6).Z())
                        .Fill(Grad.Vertical(ground, ground + 7, c.Shade(0.1f), c.Light(0.12f))).Line(Ink(c), Line),
                    Sh.Rect(-10, ground, 16, 2.6f, 1.3f).Fill("#f6f2ea").Line("#a89a90", 1),
                    Sh.Stroke(c.Light(0.5f), 1.1f, -5, ground + 5.5f, -2, ground + 3.5f));
        }
    }
}
