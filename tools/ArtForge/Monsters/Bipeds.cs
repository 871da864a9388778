using static ArtForge.Humans.Palette;
using static ArtForge.Monsters.Kit;
using static ArtForge.Monsters.MonsterRigs;

namespace ArtForge.Monsters;

/// <summary>The upright monsters. Head parts are in head space (origin at the neck), facing left.</summary>
public static class Bipeds
{
    private const float Ground = -(Hip + HipY); // leg space: where the feet touch the ground

    private static Art Arm(Col c, float w, Col paw, Col claw, float pawR = 6.5f) =>
        new Art().Add(Limb(c, w, 0, 0, 0, HandY + 4)).Add(Paw(paw, claw, 0, HandY, pawR));

    private static Art Leg(Col c, float w, Col foot, Col claw, float footLen = 18) =>
        new Art().Add(Limb(c, w, 0, 0, 0, Ground + 6)).Add(Foot(foot, claw, -1, Ground, footLen, 8));

    private static MonsterDef Limbs(MonsterDef m, Col c, float armW, float legW, Col claw, float back = 0.16f, Col? paw = null, Col? foot = null)
    {
        var cb = c.Shade(back);
        m.Part("ArmFront", Arm(c, armW, paw ?? c, claw)).Part("ArmBack", Arm(cb, armW, (paw ?? c).Shade(back), claw.Shade(back)));
        m.Part("LegFront", Leg(c, legW, foot ?? c, claw)).Part("LegBack", Leg(cb, legW, (foot ?? c).Shade(back), claw.Shade(back)));
        return m;
    }

    private static void Faces(MonsterDef m, Eye[] eyes, Col sclera, Col iris, Col pupil, float ex, float ey, bool slit = false, Col? glow = null, float irisScale = 0.62f)
    {
        m.At("Eyes", ex, ey);
        m.Part("Eyes", Kit.Eyes(eyes, sclera, iris, pupil, irisScale, slit, glow));
        m.Part("EyesHappy", EyesHappy(eyes, EyeInk));
        m.Part("EyesShut", EyesShut(eyes, EyeInk));
        m.Part("EyesDizzy", EyesDizzy(eyes, EyeInk));
    }

    public static IEnumerable<MonsterDef> All() => new[] { Suho(), Cyclope(), Demon(), Goblin(), Orc(), Rat(), Skeleton(), Zombie() };

    /// <summary>A guardian beast of the old palaces: jade scales, a curly mane, one golden horn and a bell.</summary>
    public static MonsterDef Suho()
    {
        Col c = "#46b0a0", mane = "#2a6482", cream = "#f4e8c4", gold = "#f2c14e";
        var m = new MonsterDef { Name = "Suho", Rig = RigKind.Biped, Scale = 1.08f, Score = 20, ShadowWidth = 1.15f };
        Limbs(m, c, 12, 14, "#fbf4e0");
        m.Part("Tail", new Art().Add(
            Sh.StrokePath(Ink(c), 10.5f, new P().M(0, 0).C(22, -4, 8, 24, 24, 30)),
            Sh.StrokePath(c.Shade(0.1f), 8, new P().M(0, 0).C(22, -4, 8, 24, 24, 30)),
            Sh.Circle(26, 34, 7).Fill(mane).Line(Ink(mane), W), Sh.Circle(20, 38, 6).Fill(mane).Line(Ink(mane), W), Sh.Circle(30, 41, 5.5f).Fill(mane.Light(0.1f)).Line(Ink(mane), W)));
        var torso = new P().M(-14, -6).L(14, -6).Q(20, -6, 20, 4).C(21, 18, 17, 34, 11, 40).L(-11, 40).C(-17, 34, -21, 18, -20, 4).Q(-20, -6, -14, -6).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, c, -6, 40),
            Sh.Ellipse(-4, 14, 11, 16).Fill(cream).Line(Ink(cream), 1.2f),
            Sh.StrokePath(cream.Shade(0.2f), 1.1f, new P().M(-13, 8).Q(-4, 5, 5, 8)),
            Sh.StrokePath(cream.Shade(0.2f), 1.1f, new P().M(-14, 16).Q(-4, 13, 6, 16)),
            Sh.StrokePath(cream.Shade(0.2f), 1.1f, new P().M(-13, 24).Q(-4, 21, 5, 24)),
            Sh.Path(new P().M(-14, 34).Q(0, 30, 14, 34).L(13, 40).Q(0, 36, -13, 40).Z()).Fill("#d8404a").Line("#7a1a24", 1.2f),
            Sh.Circle(-5, 31, 4.5f).Fill(Grad.Radial(-6, 33, 5, (0, "#fff0a0"), (1, gold))).Line("#9a7420", 1.1f),
            Sh.Stroke("#9a7420", 1.2f, -7.5f, 29.5f, -2.5f, 29.5f)));
        var skin = new Art();
        for (int i = 0; i < 12; i++)
        {
            var p = P.OnEllipse(3, 24, 25, 24, i * 30 + 15);
            skin.Add(Sh.Circle(p.X, p.Y, 8.5f).Fill(mane).Line(Ink(mane), W));
        }
        for (int i = 0; i < 12; i++)
        {
            var p = P.OnEllipse(3, 24, 25, 24, i * 30 + 15);
            skin.Add(Sh.Circle(p.X - 1.5f, p.Y + 1.5f, 4.5f).Fill(mane.Light(0.14f)).NoFeather());
        }
        skin.Add(Sh.Ellipse(1, 22, 23, 20).Fill(Grad.Radial(-6, 30, 28, (0, c.Light(0.15f)), (1, c))).Line(Ink(c), W),
            Sh.Ellipse(-14, 13, 13, 9).Fill(c.Light(0.3f)).Line(Ink(c), W),
            Sh.Ellipse(-24, 17, 4, 3.2f).Fill("#2a3a40"),
            Shine(-25, 18, 1.4f, 1),
            Sh.Stroke(mane.Shade(0.2f), 3, -13, 34, -2, 32.5f), Sh.Stroke(mane.Shade(0.2f), 2.6f, 4, 33, 11, 34),
            Spot(-18, 6, 3, 2, "#f08a8a80"));
        m.Part("Skin", skin);
        Faces(m, new[] { new Eye(-5, 0, 5.4f), new Eye(8, 1, 4.6f) }, "#fffdf4", "#f2a33a", "#2a1a20", -3, 27);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#2a3a40", 2, new P().M(-26, 10).Q(-15, 3, -4, 9)))
            .Add(Teeth(-21, -17, 7, 1, 3.5f, "#ffffff")).Add(Teeth(-10, -6, 7.2f, 1, 3.5f, "#ffffff")));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-27, 11).Q(-15, 5, -3, 10).Q(-6, -4, -15, -4).Q(-24, -3, -27, 11).Z()).Fill("#7a2a34").Line("#2a3a40", 1.4f),
            Sh.Ellipse(-15, -1, 6, 3).Fill("#f08a8a")).Add(Teeth(-25, -5, 9.5f, 4, 3.5f, "#ffffff")));
        m.Part("Top", new Art().Add(
            Sh.Path(new P().M(-8, 42).Q(-10, 52, -3, 62).Q(-1, 52, 3, 43).Z()).Fill(Grad.Vertical(42, 62, gold.Shade(0.15f), gold.Light(0.2f))).Line("#9a7420", W),
            Sh.Stroke("#c89a30", 1.3f, -8, 47, 1.5f, 48), Sh.Stroke("#c89a30", 1.3f, -7, 53, -0.5f, 53.5f)));
        return m;
    }

    /// <summary>A tall one-eyed giant in a spotted fur, with a horn and a wooden club.</summary>
    public static MonsterDef Cyclope()
    {
        Col c = "#8e6cc8", belly = "#c4aae8", fur = "#9a6a3a";
        var m = new MonsterDef { Name = "Cyclope", Rig = RigKind.Biped, Scale = 1.12f, Score = 20, ShadowWidth = 1.2f };
        Limbs(m, c, 13, 14, "#f4ecdc");
        var torso = new P().M(-15, -4).L(15, -4).Q(21, -4, 21, 6).C(22, 20, 18, 34, 12, 41).L(-12, 41).C(-18, 34, -22, 20, -21, 6).Q(-21, -4, -15, -4).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, c, -4, 41),
            Sh.Ellipse(-4, 18, 12, 15).Fill(belly).NoFeather(),
            Sh.Path(new P().M(-22, 6).L(22, 6).L(21, -8).L(14, -3).L(8, -9).L(2, -3).L(-4, -10).L(-10, -3).L(-16, -9).L(-22, -4).Z()).Fill(Grad.Vertical(-10, 6, fur.Shade(0.15f), fur.Light(0.1f))).Line(Ink(fur), 1.3f),
            Spot(-12, 1, 2.5f, 2, fur.Shade(0.35f)), Spot(2, 0, 3, 2, fur.Shade(0.35f)), Spot(14, 2, 2.4f, 1.8f, fur.Shade(0.35f)),
            Sh.Stroke(fur.Shade(0.2f), 3, 10, 6, -8, 40)));
        m.Part("Skin", new Art().Add(
            Sh.Path(new P().M(18, 28).L(28, 36).L(20, 20).Z()).Fill(c.Shade(0.08f)).Line(Ink(c), W),
            Sh.Ellipse(0, 24, 24, 24).Fill(Grad.Radial(-7, 32, 30, (0, c.Light(0.18f)), (1, c))).Line(Ink(c), W),
            Sh.Ellipse(-16, 12, 5, 3).Fill(Blush.Alpha(0.35f)).NoFeather(),
            Sh.StrokePath(c.Shade(0.4f), 3.2f, new P().M(-18, 40).Q(-6, 44, 6, 40))));
        Faces(m, new[] { new Eye(0, 0, 10.5f, 9.5f) }, "#ffffff", "#4ab868", "#1a1a24", -6, 28);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#3a2050", 2.2f, new P().M(-19, 10).Q(-8, 4, 4, 10)))
            .Add(Teeth(-14, -10, 7.5f, 1, 3, "#ffffff")).Add(Teeth(-3, 1, 7.8f, 1, 3, "#ffffff")));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-19, 11).Q(-8, 6, 4, 11).Q(2, -2, -8, -2).Q(-18, -2, -19, 11).Z()).Fill("#5a1a3a").Line("#3a2050", 1.4f),
            Sh.Ellipse(-8, 1, 5, 2.5f).Fill("#f08aa8")).Add(Teeth(-16, 1, 9.5f, 3, 3, "#ffffff")));
        m.Part("Top", new Art().Add(Sh.Path(new P().M(-5, 46).Q(-4, 58, 2, 64).Q(5, 56, 5, 46).Z()).Fill(Grad.Vertical(46, 64, "#d8ccb4", "#fbf6ea")).Line("#8a7a60", W)));
        m.Part("Prop", new Art().Add(Sh.Group(
            Sh.Path(new P().M(-3, 6).L(3, 6).L(7, 40).Q(0, 46, -7, 40).Z()).Fill(Grad.Linear(-7, 0, 7, 0, (0, "#b07a44"), (1, "#8a5a30"))).Line("#5a3a20", W),
            Spot(-2, 28, 1.6f, 2.5f, "#6a4424"), Spot(2, 18, 1.4f, 2.2f, "#6a4424")).Rotate(40)));
        return m;
    }

    /// <summary>A red imp with curled horns, bat wings, a pointed tail and a golden trident.</summary>
    public static MonsterDef Demon()
    {
        Col c = "#d8473f", wing = "#4a2440", membrane = "#8a3050";
        var m = new MonsterDef { Name = "Demon", Rig = RigKind.Biped, Scale = 1.02f, Score = 20 };
        Limbs(m, c, 10, 11, "#2a1a20", foot: "#3a2028");
        m.Part("Tail", new Art().Add(
            Sh.Path(new P().M(2, 20).L(26, 46).L(30, 36).L(40, 40).L(36, 28).L(44, 24).L(32, 18).L(34, 8).Z()).Fill(Grad.Vertical(8, 46, membrane, membrane.Light(0.1f))).Line(wing, W),
            Sh.StrokePath(wing, 2.2f, new P().M(2, 20).L(26, 46)), Sh.StrokePath(wing, 1.6f, new P().M(2, 20).L(36, 28)), Sh.StrokePath(wing, 1.6f, new P().M(2, 20).L(32, 18)),
            Sh.StrokePath(Ink(c), 5.6f, new P().M(0, -2).C(18, -10, 20, 6, 30, 2)),
            Sh.StrokePath(c, 3.4f, new P().M(0, -2).C(18, -10, 20, 6, 30, 2)),
            Sh.Path(new P().M(28, 2).L(34, 8).L(38, -2).L(32, -4).Z()).Fill(c.Shade(0.2f)).Line(Ink(c), 1.2f)));
        var torso = new P().M(-12, -4).L(12, -4).Q(17, -4, 17, 4).C(18, 18, 15, 32, 10, 40).L(-10, 40).C(-15, 32, -18, 18, -17, 4).Q(-17, -4, -12, -4).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, c, -4, 40),
            Sh.StrokePath(c.Shade(0.25f), 1.3f, new P().M(-10, 24).Q(-3, 20, 4, 24)),
            Sh.Rect(-17.5f, -5, 35, 9, 3).Fill("#2a1a24").Line("#120a10", 1.2f),
            Sh.RectC(-4, 0, 6, 5, 1).Fill("#f2c14e").Line("#8a6a20", 0.9f)));
        m.Part("Skin", new Art().Add(
            Sh.Path(new P().M(14, 30).L(30, 40).L(18, 22).Z()).Fill(c.Shade(0.1f)).Line(Ink(c), W),
            Sh.Ellipse(0, 24, 21, 21).Fill(Grad.Radial(-6, 31, 26, (0, c.Light(0.18f)), (1, c))).Line(Ink(c), W),
            Sh.Path(new P().M(-12, 4).Q(-8, -6, -4, 4).Z()).Fill("#3a1a24"),
            Sh.StrokePath(c.Shade(0.45f), 2.6f, new P().M(-17, 35).L(-7, 31)), Sh.StrokePath(c.Shade(0.45f), 2.4f, new P().M(2, 31).L(9, 34))));
        Faces(m, new[] { new Eye(-6, 0, 4.6f, 4.2f), new Eye(7, 0.5f, 4.1f, 3.8f) }, "#fff27a", "#f0a020", "#1a0a10", -5, 27, slit: true, irisScale: 0.7f);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#4a1020", 2.2f, new P().M(-19, 13).Q(-9, 6, 1, 14)))
            .Add(Teeth(-15, -12, 10.5f, 1, 3.5f, "#ffffff")).Add(Teeth(-5, -2, 10.5f, 1, 3.5f, "#ffffff")));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-19, 14).Q(-9, 8, 1, 15).Q(-2, 2, -9, 2).Q(-17, 2, -19, 14).Z()).Fill("#4a0a1a").Line("#2a0610", 1.3f),
            Sh.Ellipse(-9, 5, 4.5f, 2.3f).Fill("#f08a8a")).Add(Teeth(-16, -2, 12, 4, 3, "#ffffff")));
        Col horn = "#2e2430";
        m.Part("Top", new Art().Add(
            Sh.Path(new P().M(-16, 38).Q(-28, 46, -26, 60).Q(-20, 50, -8, 44).Z()).Fill(Grad.Vertical(38, 60, horn, horn.Light(0.25f))).Line("#120a10", W),
            Sh.Path(new P().M(8, 42).Q(20, 50, 22, 62).Q(24, 48, 15, 38).Z()).Fill(Grad.Vertical(38, 62, horn, horn.Light(0.25f))).Line("#120a10", W)));
        m.Part("Prop", new Art().Add(
            Sh.Stroke("#7a5a20", 3.4f, 0, -16, 0, 44), Sh.Stroke("#f2c14e", 2.2f, 0, -16, 0, 44),
            Sh.StrokePath("#8a6a20", 4.2f, new P().M(-8, 54).L(-8, 44).Q(0, 40, 8, 44).L(8, 54)),
            Sh.StrokePath("#f2c14e", 2.6f, new P().M(-8, 54).L(-8, 44).Q(0, 40, 8, 44).L(8, 54)),
            Sh.Stroke("#f2c14e", 2.6f, 0, 42, 0, 58),
            Sh.Poly(-10.5f, 53, -5.5f, 53, -8, 59).Fill("#f2c14e").Line("#8a6a20", 1),
            Sh.Poly(5.5f, 53, 10.5f, 53, 8, 59).Fill("#f2c14e").Line("#8a6a20", 1),
            Sh.Poly(-2.5f, 57, 2.5f, 57, 0, 64).Fill("#f2c14e").Line("#8a6a20", 1)));
        return m;
    }

    /// <summary>A little green goblin of the old tales: big ears and nose, one horn, tiger-striped shorts and a studded club.</summary>
    public static MonsterDef Goblin()
    {
        Col c = "#6cbf4a";
        var m = new MonsterDef { Name = "Goblin", Rig = RigKind.Biped, Scale = 0.88f, Score = 10 };
        Limbs(m, c, 9.5f, 11, "#f4ecd4");
        var torso = new P().M(-13, -4).L(13, -4).Q(19, -4, 19, 6).C(20, 20, 15, 32, 10, 40).L(-10, 40).C(-15, 32, -20, 20, -19, 6).Q(-19, -4, -13, -4).Z();
        Col tiger = "#f2a03a";
        m.Part("Torso", new Art().Add(
            Body(torso, c, -4, 40),
            Sh.Ellipse(-4, 18, 10, 12).Fill(c.Light(0.25f)).NoFeather(),
            Sh.Path(new P().M(-20, 8).L(20, 8).L(20, -6).Q(0, -9, -20, -6).Z()).Fill(Grad.Vertical(-8, 8, tiger.Shade(0.1f), tiger.Light(0.1f))).Line(Ink(tiger), 1.3f),
            Sh.Path(new P().M(-14, 8).Q(-12, 2, -15, -5).L(-12, -5).Q(-9, 2, -11, 8).Z()).Fill("#3a2620"),
            Sh.Path(new P().M(-2, 8).Q(0, 2, -3, -7).L(0, -7).Q(3, 2, 1, 8).Z()).Fill("#3a2620"),
            Sh.Path(new P().M(10, 8).Q(12, 2, 9, -6).L(12, -6).Q(15, 2, 13, 8).Z()).Fill("#3a2620")));
        m.Part("Skin", new Art().Add(
            Sh.Path(new P().M(10, 28).Q(30, 44, 38, 34).Q(28, 26, 14, 18).Z()).Fill(c).Line(Ink(c), W),
            Sh.Path(new P().M(14, 27).Q(28, 37, 33, 33).Q(26, 28, 16, 22).Z()).Fill("#e89a9a"),
            Sh.Ellipse(0, 22, 21, 20).Fill(Grad.Radial(-6, 30, 26, (0, c.Light(0.2f)), (1, c))).Line(Ink(c), W),
            Sh.Path(new P().M(-14, 46).Q(-6, 52, 0, 48).Q(-4, 40, -14, 46).Z()).Fill("#e84a3a").Line("#8a2020", 1.1f),
            Sh.Ellipse(-21, 18, 7, 6).Fill(Grad.Radial(-23, 20, 7, (0, c.Light(0.25f)), (1, c.Shade(0.05f)))).Line(Ink(c), W),
            Sh.Ellipse(-16, 9, 3.5f, 2.2f).Fill(Blush.Alpha(0.4f)).NoFeather()));
        Faces(m, new[] { new Eye(-6, 0, 5.2f, 5.6f), new Eye(6, 0.5f, 4.5f, 5) }, "#fffbe0", "#e84a3a", "#1a1010", -4, 27);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#2a4a1a", 2.2f, new P().M(-20, 8).Q(-9, 2, 2, 8)))
            .Add(Teeth(-15, -11, 5.6f, 1, 3.5f, "#ffffff", up: true)).Add(Teeth(-4, 0, 5.6f, 1, 3.5f, "#ffffff", up: true)));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-20, 9).Q(-9, 4, 2, 9).Q(0, -3, -9, -3).Q(-18, -3, -20, 9).Z()).Fill("#5a1a1a").Line("#2a4a1a", 1.3f),
            Sh.Ellipse(-9, 0, 4.5f, 2.2f).Fill("#f08a8a")).Add(Teeth(-16, -2, 7.5f, 3, 3, "#ffffff")));
        m.Part("Top", new Art().Add(
            Sh.Path(new P().M(-4, 40).Q(-2, 50, 3, 54).Q(5, 46, 5, 40).Z()).Fill(Grad.Vertical(40, 54, "#e8c050", "#fff0a0")).Line("#8a6a20", W)));
        m.Part("Prop", new Art().Add(
            Sh.Path(new P().M(-2.5f, 4).L(2.5f, 4).L(6, 34).Q(0, 40, -6, 34).Z()).Fill(Grad.Linear(-6, 0, 6, 0, (0, "#c08a50"), (1, "#8a5a30"))).Line("#5a3a20", W),
            Sh.Circle(-4, 30, 2.2f).Fill("#d8d8e0").Line("#6a6a78", 0.9f), Sh.Circle(4, 24, 2.2f).Fill("#d8d8e0").Line("#6a6a78", 0.9f),
            Sh.Circle(-2, 18, 2).Fill("#d8d8e0").Line("#6a6a78", 0.9f), Sh.Circle(2, 34, 2).Fill("#d8d8e0").Line("#6a6a78", 0.9f)));
        return m;
    }

    /// <summary>A broad olive brute with tusks, a topknot, leather armour and a big mallet.</summary>
    public static MonsterDef Orc()
    {
        Col c = "#7d8c4a", leather = "#8a5a34", metal = "#a8b0b8";
        var m = new MonsterDef { Name = "Orc", Rig = RigKind.Biped, Scale = 1.16f, Score = 20, ShadowWidth = 1.25f };
        Limbs(m, c, 14, 15, "#3a3028", foot: "#5a3a24");
        var torso = new P().M(-17, -5).L(17, -5).Q(24, -5, 24, 6).C(25, 22, 21, 36, 14, 42).L(-14, 42).C(-21, 36, -25, 22, -24, 6).Q(-24, -5, -17, -5).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, c, -5, 42),
            Sh.Path(new P().M(-20, 0).L(20, 0).C(22, 14, 18, 28, 12, 36).L(-12, 36).C(-18, 28, -22, 14, -20, 0).Z()).Fill(Grad.Vertical(0, 36, leather.Shade(0.1f), leather.Light(0.1f))).Line(Ink(leather), 1.4f),
            Sh.StrokePath(leather.Shade(0.3f), 1.2f, new P().M(-14, 12).L(14, 12).M(-15, 22).L(15, 22)),
            Sh.Circle(-10, 17, 1.5f).Fill(metal), Sh.Circle(10, 17, 1.5f).Fill(metal), Sh.Circle(0, 27, 1.5f).Fill(metal),
            Sh.Rect(-24, -6, 48, 8, 3).Fill("#3a2a20").Line("#1a120c", 1.2f),
            Sh.RectC(-5, -2, 8, 6, 1.5f).Fill(metal).Line("#5a6068", 1),
            Sh.Path(new P().M(-26, 36).Q(-26, 46, -12, 46).L(-8, 36).Z()).Fill(Grad.Vertical(34, 46, metal.Shade(0.2f), metal.Light(0.2f))).Line("#4a5058", W)));
        m.Part("Skin", new Art().Add(
            Sh.Path(new P().M(16, 30).L(28, 36).L(20, 22).Z()).Fill(c.Shade(0.1f)).Line(Ink(c), W),
            Sh.Path(new P().M(-20, 14).Q(-24, 40, 0, 44).Q(24, 42, 21, 16).Q(20, 0, 0, -2).Q(-18, -2, -20, 14).Z()).Fill(Grad.Radial(-6, 30, 32, (0, c.Light(0.15f)), (1, c))).Line(Ink(c), W),
            Sh.Ellipse(-19, 20, 5, 4).Fill(c.Shade(0.12f)).Line(Ink(c), 1.3f),
            Sh.Path(new P().M(-20, 34).L(10, 36).L(9, 31).L(-19, 29).Z()).Fill(c.Shade(0.28f)),
            Sh.Path(new P().M(0, 44).Q(-3, 54, 4, 58).Q(10, 54, 8, 44).Z()).Fill("#2a2228").Line("#120e12", 1.2f)));
        Faces(m, new[] { new Eye(-6, 0, 3.8f), new Eye(6, 0.5f, 3.4f) }, "#fff6c0", "#c83a2a", "#1a0a0a", -6, 26, irisScale: 0.75f);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#2a3010", 2.4f, new P().M(-20, 9).Q(-8, 5, 4, 9)),
            Sh.Path(new P().M(-16, 9).Q(-18, 16, -14, 19).Q(-13, 14, -12.5f, 9).Z()).Fill("#fbf4e0").Line("#8a7a60", 1.1f),
            Sh.Path(new P().M(-1, 9).Q(-2, 16, 2, 19).Q(3, 14, 2.5f, 9).Z()).Fill("#fbf4e0").Line("#8a7a60", 1.1f)));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-20, 10).Q(-8, 6, 4, 10).Q(2, -4, -8, -4).Q(-18, -4, -20, 10).Z()).Fill("#3a1a14").Line("#2a3010", 1.4f),
            Sh.Path(new P().M(-16, 9).Q(-18, 16, -14, 19).Q(-13, 14, -12.5f, 9).Z()).Fill("#fbf4e0").Line("#8a7a60", 1.1f),
            Sh.Path(new P().M(-1, 9).Q(-2, 16, 2, 19).Q(3, 14, 2.5f, 9).Z()).Fill("#fbf4e0").Line("#8a7a60", 1.1f)));
        // The mallet hangs from the hand, its head near the ground.
        m.Part("Prop", new Art().Add(
            Sh.Stroke("#5a3a20", 4.4f, 0, 6, 0, -20), Sh.Stroke("#a0703c", 3, 0, 6, 0, -20),
            Sh.Rect(-13, -32, 26, 14, 4).Fill(Grad.Vertical(-32, -18, "#8a5a30", "#b88450")).Line("#4a2a14", W),
            Sh.Rect(-7, -32.5f, 3, 15, 1).Fill(metal), Sh.Rect(4, -32.5f, 3, 15, 1).Fill(metal)));
        return m;
    }

    /// <summary>A cheeky upright rat in a ragged vest, with round ears, whiskers and a wedge of stolen cheese.</summary>
    public static MonsterDef Rat()
    {
        Col c = "#9a8a86", belly = "#e8dcd0", pink = "#f2a0a8", vest = "#6a4a8a";
        var m = new MonsterDef { Name = "Rat", Rig = RigKind.Biped, Scale = 0.92f, Score = 10 };
        Limbs(m, c, 8.5f, 10, "#f8f0e8", paw: pink, foot: pink);
        m.Part("Tail", new Art().Add(Sh.StrokePath(Ink(pink), 5.2f, new P().M(0, 0).C(30, -4, 34, 30, 46, 22)), Sh.StrokePath(pink, 3.2f, new P().M(0, 0).C(30, -4, 34, 30, 46, 22))));
        var torso = new P().M(-12, -4).L(12, -4).Q(18, -4, 18, 6).C(19, 20, 14, 32, 9, 40).L(-9, 40).C(-14, 32, -19, 20, -18, 6).Q(-18, -4, -12, -4).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, c, -4, 40),
            Sh.Ellipse(-4, 14, 10, 15).Fill(belly).NoFeather(),
            Sh.Path(new P().M(-15, 36).Q(-12, 38, -7, 39).L(-9, 6).L(-18, 4).C(-18, 16, -18, 28, -15, 36).Z()).Fill(vest).Line(Ink(vest), 1.2f),
            Sh.Path(new P().M(15, 36).Q(12, 38, 6, 39).L(5, 4).L(18, 4).C(18, 16, 18, 28, 15, 36).Z()).Fill(vest.Shade(0.08f)).Line(Ink(vest), 1.2f),
            Sh.Rect(8, 14, 5, 5, 1).Fill("#d8b84a").Line("#8a6a20", 0.8f)));
        m.Part("Skin", new Art().Add(
            Sh.Circle(10, 40, 11).Fill(c).Line(Ink(c), W), Sh.Circle(10, 40, 7).Fill(pink),
            Sh.Path(new P().M(-30, 14).Q(-28, 6, -18, 6).Q(0, 4, 16, 14).Q(20, 30, 6, 36).Q(-10, 36, -18, 24).Q(-28, 20, -30, 14).Z()).Fill(Grad.Radial(-4, 28, 30, (0, c.Light(0.15f)), (1, c))).Line(Ink(c), W),
            Sh.Circle(-30, 14, 3.5f).Fill("#e8707a").Line("#8a3a40", 1),
            Sh.Circle(-12, 44, 10).Fill(c).Line(Ink(c), W), Sh.Circle(-12, 44, 6.5f).Fill(pink),
            Sh.Stroke("#5a4a48", 0.9f, -26, 12, -36, 9), Sh.Stroke("#5a4a48", 0.9f, -26, 14, -37, 15), Sh.Stroke("#5a4a48", 0.9f, -24, 10, -33, 5)));
        Faces(m, new[] { new Eye(-12, 0, 3.6f), new Eye(-1, 1.5f, 3.2f) }, "#ffffff", "#d8304a", "#1a0a10", -6, 24, irisScale: 0.8f);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#4a3a38", 1.8f, new P().M(-27, 8).Q(-22, 5, -17, 8)),
            Sh.Rect(-25.5f, 2, 3.4f, 5.4f, 0.8f).Fill("#fffbe8").Line("#8a7a60", 0.8f), Sh.Rect(-22, 2, 3.4f, 5.4f, 0.8f).Fill("#fffbe8").Line("#8a7a60", 0.8f)));
        m.Part("MouthOpen", new Art().Add(
            Sh.Ellipse(-22, 6, 6, 4.5f).Fill("#5a1a24").Line("#4a3a38", 1.2f),
            Sh.Rect(-25.5f, 5, 3.4f, 5.4f, 0.8f).Fill("#fffbe8").Line("#8a7a60", 0.8f), Sh.Rect(-22, 5, 3.4f, 5.4f, 0.8f).Fill("#fffbe8").Line("#8a7a60", 0.8f)));
        m.Part("Prop", new Art().Add(
            Sh.Poly(-10, -4, 10, -4, 10, 6).Fill(Grad.Vertical(-4, 6, "#f2c040", "#ffe080")).Line("#a07a20", W),
            Sh.Circle(2, -1, 1.6f).Fill("#d8a030"), Sh.Circle(6, 2, 1.2f).Fill("#d8a030")));
        return m;
    }

    /// <summary>A rattling skeleton: round skull, glowing eyes in dark sockets, ribs and bony limbs.</summary>
    public static MonsterDef Skeleton()
    {
        Col bone = "#efe8d6", dark = "#3a3444";
        var m = new MonsterDef { Name = "Skeleton", Rig = RigKind.Biped, Scale = 1.0f, Score = 15 };
        Art BoneLimb(float len, Col b, bool arm)
        {
            var a = new Art().Add(Limb(b, 5, 0, -2, 0, len + 3)).Add(Sh.Circle(0, -1, 4.5f).Fill(b).Line(Ink(b), 1.3f)).Add(Sh.Circle(0, len * 0.5f, 3.6f).Fill(b).Line(Ink(b), 1.2f));
            if (arm)
            {
                for (int i = -1; i <= 1; i++) a.Add(Limb(b, 2.2f, i * 2.2f, len, i * 3.2f, len - 7));
                a.Add(Sh.Circle(0, len, 3.8f).Fill(b).Line(Ink(b), 1.2f));
            }
            else a.Add(Sh.Path(new P().M(-13, Ground).L(5, Ground).Q(6, Ground + 5, 1, Ground + 6).L(-8, Ground + 5).Q(-13, Ground + 4, -13, Ground).Z()).Fill(b).Line(Ink(b), 1.3f));
            return a;
        }
        var bb = bone.Shade(0.15f);
        m.Part("ArmFront", BoneLimb(HandY + 2, bone, true)).Part("ArmBack", BoneLimb(HandY + 2, bb, true));
        m.Part("LegFront", BoneLimb(Ground + 5, bone, false)).Part("LegBack", BoneLimb(Ground + 5, bb, false));
        var torso = new Art().Add(
            Sh.Path(new P().M(-14, -2).Q(0, -8, 14, -2).L(10, 6).Q(0, 2, -10, 6).Z()).Fill(bone).Line(Ink(bone), W),
            Sh.Stroke(Ink(bone), 6.4f, 0, 2, 0, 38), Sh.Stroke(bone, 4, 0, 2, 0, 38));
        for (int i = 0; i < 4; i++)
        {
            float y = 14 + i * 6.5f, w = 13 - MathF.Abs(i - 1.5f) * 1.6f;
            torso.Add(Sh.StrokePath(Ink(bone), 5.2f, new P().M(-w, y - 3).Q(0, y + 3, w, y - 3)));
            torso.Add(Sh.StrokePath(bone, 3, new P().M(-w, y - 3).Q(0, y + 3, w, y - 3)));
        }
        torso.Add(Sh.Path(new P().M(-14, 38).Q(0, 42, 14, 38).L(13, 34).Q(0, 37, -13, 34).Z()).Fill(bone).Line(Ink(bone), 1.3f));
        m.Part("Torso", torso);
        m.Part("Skin", new Art().Add(
            Sh.Path(new P().M(-14, 6).Q(-24, 16, -22, 28).Q(-18, 48, 2, 48).Q(22, 48, 22, 28).Q(22, 16, 12, 8).L(10, 2).L(-12, 2).Z()).Fill(Grad.Radial(-6, 34, 30, (0, "#ffffff"), (1, bone))).Line(Ink(bone), W),
            Sh.Path(new P().M(-13, 14).L(-10, 18).L(-7, 14).Z()).Fill(dark),
            Sh.Ellipse(-11, 27, 6.5f, 7).Fill(dark), Sh.Ellipse(5, 27, 6, 6.8f).Fill(dark),
            Sh.StrokePath(bone.Shade(0.3f), 1.1f, new P().M(12, 40).L(15, 36).L(13, 33))));
        Faces(m, new[] { new Eye(-11, 0, 2.6f), new Eye(5, 0, 2.4f) }, "#7af0ff", "#7af0ff", "#e0fcff", 0, 27, glow: "#7af0ff", irisScale: 0.5f);
        m.Part("Mouth", new Art().Add(
            Sh.Rect(-16, 3, 20, 6, 2).Fill(bone).Line(Ink(bone), 1.2f),
            Sh.StrokePath(bone.Shade(0.35f), 1, new P().M(-16, 6).L(4, 6).M(-12, 3).L(-12, 9).M(-8, 3).L(-8, 9).M(-4, 3).L(-4, 9).M(0, 3).L(0, 9))));
        m.Part("MouthOpen", new Art().Add(
            Sh.Rect(-15, 2, 18, 6, 2).Fill(dark),
            Sh.Rect(-16, -5, 20, 6, 2).Fill(bone).Line(Ink(bone), 1.2f),
            Sh.StrokePath(bone.Shade(0.35f), 1, new P().M(-12, -5).L(-12, 1).M(-8, -5).L(-8, 1).M(-4, -5).L(-4, 1).M(0, -5).L(0, 1))));
        return m;
    }

    /// <summary>A shuffling zombie: pale green skin, stitches, patched blue shirt and torn trousers. Spooky, not gory.</summary>
    public static MonsterDef Zombie()
    {
        Col c = "#9cc48c", shirt = "#5a7ab8", pants = "#7a5a44", hair = "#3a3a34";
        var m = new MonsterDef { Name = "Zombie", Rig = RigKind.Biped, Scale = 1.0f, Score = 15 };
        Art ZArm(bool front)
        {
            var s = front ? shirt : shirt.Shade(0.16f); var sk = front ? c : c.Shade(0.16f);
            return new Art().Add(Limb(s, 10, 0, 0, 0, -12)).Add(Limb(sk, 7, 0, -12, 0, HandY + 4))
                .Add(Sh.Path(new P().M(-6, -6).L(6, -6).L(6.5f, -14).L(3, -11).L(0, -15).L(-3, -11).L(-6.5f, -14).Z()).Fill(s).Line(Ink(s), 1.2f))
                .Add(Paw(sk, "#e8e0c8", 0, HandY, 5.2f));
        }
        Art ZLeg(bool front)
        {
            var p = front ? pants : pants.Shade(0.16f); var sk = front ? c : c.Shade(0.16f);
            return new Art().Add(Limb(sk, 7, 0, -16, 0, Ground + 6)).Add(Limb(p, 11, 0, 0, 0, -14))
                .Add(Sh.Path(new P().M(-6.8f, -10).L(6.8f, -10).L(6.8f, -20).L(3, -16).L(0, -21).L(-3, -16).L(-6.8f, -19).Z()).Fill(p).Line(Ink(p), 1.2f))
                .Add(Foot(front ? (Col)"#5a5048" : "#4a4240", "#3a3030", -1, Ground, 17, 7));
        }
        m.Part("ArmFront", ZArm(true)).Part("ArmBack", ZArm(false)).Part("LegFront", ZLeg(true)).Part("LegBack", ZLeg(false));
        var torso = new P().M(-13, -4).L(13, -4).Q(18, -4, 18, 6).C(19, 20, 15, 32, 10, 40).L(-10, 40).C(-15, 32, -19, 20, -18, 6).Q(-18, -4, -13, -4).Z();
        m.Part("Torso", new Art().Add(
            Body(torso, shirt, -4, 40),
            Sh.Path(new P().M(-18, -4).L(-12, 2).L(-6, -4).L(0, 3).L(6, -4).L(12, 2).L(18, -4).Z()).Fill(pants).Line(Ink(pants), 1.1f),
            Sh.Rect(-12, 18, 8, 8, 1).Fill("#d8b070").Line("#8a6a3a", 1),
            Sh.StrokePath("#8a6a3a", 0.9f, new P().M(-12, 22).L(-4, 22).M(-8, 18).L(-8, 26)),
            Sh.Path(new P().M(-6, 40).L(0, 32).L(6, 40).Z()).Fill(c).Line(Ink(c), 1),
            Sh.Circle(-3, 12, 1.4f).Fill("#e8e0c8"), Sh.Circle(-3, 4, 1.4f).Fill("#e8e0c8")));
        m.Part("Skin", new Art().Add(
            Sh.Ellipse(16, 24, 4.5f, 6).Fill(c.Shade(0.06f)).Line(Ink(c), W),
            Sh.Ellipse(0, 24, 22, 22).Fill(Grad.Radial(-6, 32, 28, (0, c.Light(0.15f)), (1, c.Shade(0.05f)))).Line(Ink(c), W),
            Sh.Path(new P().M(-22, 30).Q(-20, 48, 0, 47).Q(20, 48, 22, 30).L(16, 40).L(12, 34).L(6, 42).L(0, 36).L(-6, 42).L(-10, 35).L(-16, 40).Z()).Fill(hair).Line("#1a1a16", 1.2f),
            Sh.Stroke("#5a6a4a", 1.2f, 4, 36, 14, 30),
            Sh.StrokePath("#5a6a4a", 0.9f, new P().M(6, 36.5f).L(7, 33).M(9, 35).L(10, 31.5f).M(12, 33.5f).L(13, 30)),
            Sh.Ellipse(-11, 25, 8, 8).Fill(c.Shade(0.22f).Alpha(0.6f)).NoFeather(),
            Sh.Ellipse(5, 26, 6, 6).Fill(c.Shade(0.22f).Alpha(0.6f)).NoFeather(),
            Sh.Path(new P().M(-8, 16).Q(-10, 12, -7, 11).Z()).Fill(c.Shade(0.3f))));
        Faces(m, new[] { new Eye(-11, 0, 5.2f), new Eye(5, 1, 3.6f) }, "#f8f4d8", "#c8c840", "#2a2a10", 0, 25, irisScale: 0.45f);
        m.Part("Mouth", new Art().Add(Sh.StrokePath("#3a4a2a", 2, new P().M(-17, 9).L(-13, 7).L(-9, 9).L(-5, 7).L(-1, 9))));
        m.Part("MouthOpen", new Art().Add(
            Sh.Ellipse(-9, 7, 7.5f, 5.5f).Fill("#3a2a30").Line("#3a4a2a", 1.2f),
            Sh.Rect(-12, 9.5f, 3, 3, 0.6f).Fill("#f2ead0"), Sh.Rect(-7, 9.5f, 3, 3, 0.6f).Fill("#f2ead0")));
        return m;
    }
}
