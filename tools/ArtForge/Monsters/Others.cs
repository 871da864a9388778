using static ArtForge.Humans.Palette;
using static ArtForge.Monsters.Kit;

namespace ArtForge.Monsters;

/// <summary>The flyers (Crow, Ghost), the blobs (Slime, Worm) and the Spider.</summary>
public static class Others
{
    public static IEnumerable<MonsterDef> All() => new[] { Crow(), Ghost(), Slime(), Worm(), Spider() };

    private static void Faces(MonsterDef m, Eye[] eyes, Col sclera, Col iris, Col pupil, float ex, float ey, float irisScale = 0.62f, Col? glow = null)
    {
        m.At("Eyes", ex, ey);
        m.Part("Eyes", Kit.Eyes(eyes, sclera, iris, pupil, irisScale, false, glow));
        m.Part("EyesHappy", EyesHappy(eyes, EyeInk));
        m.Part("EyesShut", EyesShut(eyes, EyeInk));
        m.Part("EyesDizzy", EyesDizzy(eyes, EyeInk));
    }

    private static Art Feathers(Col c, float len, int n, float spread, float baseAngle)
    {
        var a = new Art();
        for (int i = n - 1; i >= 0; i--)
        {
            float ang = baseAngle + spread * i / Math.Max(1, n - 1);
            float l = len * (1 - 0.12f * i);
            var tip = P.OnEllipse(0, 0, l, l, ang);
            var side = P.OnEllipse(0, 0, l * 0.5f, l * 0.5f, ang + 12);
            var side2 = P.OnEllipse(0, 0, l * 0.5f, l * 0.5f, ang - 12);
            var col = c.Light(0.05f * i);
            a.Add(Sh.Path(new P().M(0, 0).Q(side.X, side.Y, tip.X, tip.Y).Q(side2.X, side2.Y, 0, 0).Z()).Fill(col).Line(Ink(c), 1.3f));
        }
        return a;
    }

    /// <summary>A big glossy crow with red eyes, a feather crest and ragged wings.</summary>
    public static MonsterDef Crow()
    {
        Col c = "#2e2a40", sheen = "#5a4a8a", beak = "#f2b233";
        var m = new MonsterDef { Name = "Crow", Rig = RigKind.Flyer, Scale = 1.15f, Score = 10, ShadowWidth = 0.9f };
        m.Part("Torso", new Art().Add(
            Sh.Path(new P().M(-18, 6).C(-20, -16, 6, -26, 20, -12).C(28, -4, 24, 14, 10, 18).C(-2, 22, -16, 20, -18, 6).Z()).Fill(Grad.Linear(-10, 20, 10, -20, (0, sheen), (0.5f, c), (1, c.Shade(0.2f)))).Line(Ink(c), 1.6f),
            Sh.Path(new P().M(-14, 2).C(-14, -12, 0, -18, 10, -12).C(0, -8, -8, -2, -14, 2).Z()).Fill(c.Light(0.12f)).NoFeather()));
        m.Part("WingFront", Feathers(c.Light(0.05f), 36, 5, 50, -40));
        m.Part("WingBack", Feathers(c.Shade(0.2f), 32, 5, 50, -30));
        m.Part("Tail", Feathers(c.Shade(0.05f), 26, 4, 40, -30));
        m.Part("Legs", new Art().Add(
            Sh.Stroke("#c89a28", 2.4f, -4, 0, -6, -14), Sh.Stroke("#c89a28", 2.4f, 4, 0, 3, -14),
            Sh.StrokePath("#c89a28", 1.8f, new P().M(-12, -16).L(-6, -14).L(-1, -17)),
            Sh.StrokePath("#c89a28", 1.8f, new P().M(-3, -16).L(3, -14).L(8, -17))));
        m.Part("Skin", new Art().Add(
            Sh.Circle(0, 0, 15).Fill(Grad.Radial(-5, 6, 18, (0, sheen.Light(0.1f)), (0.6f, c), (1, c.Shade(0.1f)))).Line(Ink(c), 1.6f)));
        Faces(m, new[] { new Eye(-4, 0, 4.6f), new Eye(6, 0.5f, 3.8f) }, "#fff4c8", "#e8302a", "#1a0a0a", -3, 4, 0.72f, "#ff604a");
        m.Part("Mouth", new Art().Add(
            Sh.Path(new P().M(-12, 3).L(-30, -2).L(-12, -6).Z()).Fill(Grad.Vertical(-6, 3, beak.Shade(0.15f), beak.Light(0.15f))).Line("#8a5a10", 1.3f),
            Sh.Stroke("#8a5a10", 1, -12, -1.5f, -27, -2)));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-12, -4).L(-26, -14).L(-12, -9).Z()).Fill(beak.Shade(0.1f)).Line("#8a5a10", 1.3f),
            Sh.Path(new P().M(-12, -5).L(-24, -11).L(-28, 2).L(-12, 4).Z()).Fill("#c83a4a"),
            Sh.Path(new P().M(-12, 5).L(-30, 2).L(-12, -3).Z()).Fill(beak.Light(0.1f)).Line("#8a5a10", 1.3f)));
        m.Part("Top", new Art().Add(
            Sh.Path(new P().M(-2, 12).Q(-6, 22, -10, 24).Q(-2, 22, 2, 14).Z()).Fill(c.Light(0.1f)).Line(Ink(c), 1.2f),
            Sh.Path(new P().M(2, 13).Q(2, 24, -1, 28).Q(6, 22, 6, 13).Z()).Fill(c).Line(Ink(c), 1.2f),
            Sh.Path(new P().M(6, 12).Q(10, 20, 10, 24).Q(12, 18, 9, 11).Z()).Fill(c.Shade(0.1f)).Line(Ink(c), 1.2f)));
        m.At("Head", -16, 12);
        return m;
    }

    /// <summary>A floating sheet ghost: a soft glow, big dark eyes, an "O" mouth and a curling tail.</summary>
    public static MonsterDef Ghost()
    {
        Col c = "#f2f4ff", shade = "#b0b8ec";
        var m = new MonsterDef { Name = "Ghost", Rig = RigKind.Flyer, Scale = 1.1f, Score = 15, ShadowWidth = 0.8f };
        // One silhouette for the whole sheet, so no seam shows between head and body; the head node carries the face.
        var sheet = new P().M(-26, 20).C(-28, 50, 26, 50, 26, 20).C(26, 4, 27, -14, 28, -30).Q(22, -28, 18, -35).Q(12, -29, 6, -36).Q(0, -29, -6, -36)
            .Q(-12, -29, -18, -35).Q(-23, -28, -30, -32).C(-28, -14, -26, 4, -26, 20).Z();
        m.Part("Torso", new Art().Add(
            Sh.Circle(0, 6, 54).Fill(Grad.Radial(0, 6, 54, (0, ((Col)"#c8d0ff").Alpha(0.5f)), (1, ((Col)"#c8d0ff").Alpha(0)))).NoFeather(),
            Sh.Path(sheet).Fill(Grad.Radial(-10, 30, 60, (0, "#ffffff"), (0.6f, c), (1, shade))).Line(shade.Shade(0.3f), 1.5f).Opacity(0.96f),
            Shine(-14, 36, 6, 4, 0.7f)));
        m.Part("Tail", new Art().Add(
            Sh.Path(new P().M(-4, -28).Q(10, -34, 18, -26).Q(24, -18, 32, -20).Q(26, -30, 14, -38).Q(2, -40, -4, -34).Z()).Fill(c.Mix(shade, 0.35f)).Line(shade.Shade(0.3f), 1.3f).Opacity(0.9f)));
        Art Stub(Col col) => new Art().Add(Sh.Path(new P().M(4, 5).C(-6, 6, -14, 2, -15, -4).C(-15, -9, -9, -9, -7, -5).C(-4, -2, 0, -3, 4, -4).Z()).Fill(col).Line(shade.Shade(0.3f), 1.3f).Opacity(0.97f));
        m.Part("WingFront", Stub(c)).Part("WingBack", Stub(c.Mix(shade, 0.45f)));
        m.Part("Skin", new Art().Add(
            Sh.Ellipse(-16, 0, 4.5f, 2.8f).Fill(Blush.Alpha(0.55f)).NoFeather(),
            Sh.Ellipse(9, 0, 3.8f, 2.4f).Fill(Blush.Alpha(0.5f)).NoFeather()));
        Faces(m, new[] { new Eye(-8, 0, 5.4f, 7.5f), new Eye(6, 0.5f, 4.6f, 6.8f) }, "#2a2440", "#2a2440", "#2a2440", -2, 8, 0.8f);
        m.Part("Mouth", new Art().Add(Sh.Ellipse(-3, -4, 3, 3.8f).Fill("#3a2a50").Line("#2a2040", 1)));
        m.Part("MouthOpen", new Art().Add(Sh.Ellipse(-3, -6, 6, 7).Fill("#3a2a50").Line("#2a2040", 1.2f), Sh.Ellipse(-3, -10, 3.5f, 2.2f).Fill("#e88aa8")));
        m.At("Head", 0, 14).At("WingFront", -22, 6).At("WingBack", 24, 10).At("Tail", 0, 0);
        return m;
    }

    /// <summary>A wobbly jelly slime: glossy, see-through, bubbles inside and a drippy grin.</summary>
    public static MonsterDef Slime()
    {
        Col c = "#5ad8a8", deep = "#2a9a8a";
        var m = new MonsterDef { Name = "Slime", Rig = RigKind.Blob, Scale = 1.15f, Score = 10, ShadowWidth = 1.3f };
        m.Part("Base", new Art().Add(
            Sh.Ellipse(0, 3, 40, 7).Fill(deep.Alpha(0.85f)).Line(Ink(deep), 1.3f),
            Sh.Path(new P().M(-30, 2).Q(-32, -6, -26, -4).Q(-24, 0, -26, 3).Z()).Fill(deep.Alpha(0.85f)),
            Sh.Path(new P().M(28, 3).Q(34, -3, 30, -5).Q(25, -2, 24, 3).Z()).Fill(deep.Alpha(0.85f))));
        m.Part("Mid", new Art().Add(
            Sh.Path(new P().M(-37, 0).C(-40, 40, -20, 64, 0, 64).C(20, 64, 40, 40, 37, 0).Q(0, -6, -37, 0).Z())
                .Fill(Grad.Radial(-10, 44, 64, (0, c.Light(0.35f)), (0.55f, c), (1, deep))).Line(Ink(deep), 1.8f).Opacity(0.93f),
            Sh.Circle(18, 18, 4).Fill(c.Light(0.4f).Alpha(0.6f)).NoFeather(), Sh.Circle(24, 30, 2.5f).Fill(c.Light(0.4f).Alpha(0.6f)).NoFeather(),
            Sh.Circle(-22, 14, 3).Fill(c.Light(0.4f).Alpha(0.6f)).NoFeather(),
            Shine(-16, 48, 9, 5, 0.6f).Rotate(25, -16, 48), Shine(-5, 56, 3, 2, 0.7f)));
        // The face area: rosy cheeks under the eyes (and what a hit flushes).
        m.Part("Top", new Art().Add(
            Sh.Ellipse(-18, -6, 5, 3).Fill(Blush.Alpha(0.5f)).NoFeather(),
            Sh.Ellipse(13, -6, 4.5f, 2.8f).Fill(Blush.Alpha(0.45f)).NoFeather()));
        m.Part("Crest", new Art().Add(
            Sh.Path(new P().M(-4, 28).Q(-6, 36, 2, 42).Q(8, 34, 5, 28).Z()).Fill(Grad.Vertical(28, 42, c, c.Light(0.3f))).Line(Ink(deep), 1.4f).Opacity(0.95f)));
        Faces(m, new[] { new Eye(-10, 0, 7, 8), new Eye(8, 0.5f, 6, 7.2f) }, "#ffffff", "#2a4a6a", "#101820", -3, 2, 0.58f);
        m.Part("Mouth", new Art().Add(
            Sh.Path(new P().M(-20, -12).Q(-6, -22, 8, -12).Q(-6, -16, -20, -12).Z()).Fill("#1a4a4a").Line("#1a4a4a", 1.4f),
            Sh.Path(new P().M(2, -15).Q(4, -22, 2, -25).Q(0, -22, 0.5f, -15).Z()).Fill(c.Light(0.5f).Alpha(0.9f))));
        m.Part("MouthOpen", new Art().Add(
            Sh.Path(new P().M(-20, -10).Q(-6, -13, 8, -10).Q(6, -28, -6, -28).Q(-18, -28, -20, -10).Z()).Fill("#1a3a4a").Line("#1a4a4a", 1.4f),
            Sh.Ellipse(-6, -24, 7, 3).Fill("#f08aa8")).Add(Teeth(-17, 5, -10.5f, 5, 3.5f, "#ffffff")));
        m.At("Mid", 0, 4).At("Top", 0, 34).At("Face", 0, 0);
        return m;
    }

    /// <summary>A giant pink worm rising from a dirt mound, with a ring of little teeth and beady eyes.</summary>
    public static MonsterDef Worm()
    {
        Col c = "#e58aa8", ring = "#c0607e", dirt = "#8a6440", belly = "#f4c0cc";
        var m = new MonsterDef { Name = "Worm", Rig = RigKind.Blob, Scale = 1.25f, Score = 10, ShadowWidth = 1.2f };
        Sh Seg(float x, float y, float rx, float ry, Col col) => Sh.Ellipse(x, y, rx, ry).Fill(Grad.Radial(x - rx * 0.3f, y + ry * 0.3f, rx * 1.3f, (0, col.Light(0.15f)), (1, col))).Line(Ink(col), 1.5f);
        m.Part("Base", new Art().Add(
            Seg(20, 6, 11, 8, c.Shade(0.1f)), Sh.StrokePath(ring, 1.3f, new P().M(16, 0).Q(18, 6, 16, 12)),
            Sh.Path(new P().M(-30, 0).Q(-26, 12, -10, 13).Q(4, 14, 12, 5).Q(20, 10, 32, 2).L(34, 0).Z()).Fill(Grad.Vertical(0, 14, dirt.Shade(0.15f), dirt.Light(0.1f))).Line(Ink(dirt), 1.4f),
            Sh.Circle(-20, 4, 2.2f).Fill(dirt.Light(0.3f)), Sh.Circle(-4, 8, 1.8f).Fill(dirt.Light(0.3f)), Sh.Circle(24, 2, 2).Fill(dirt.Light(0.3f)),
            Seg(-4, 12, 14, 9, c)));
        var mid = new Art();
        for (int i = 0; i < 3; i++) { mid.Add(Seg(-i * 2.5f, i * 11, 14 - i * 0.3f, 8.5f, c.Light(0.03f * i))); mid.Add(Sh.StrokePath(belly, 2.2f, new P().M(-12 - i * 2.5f, i * 11).Q(-14 - i * 2.5f, i * 11 + 4, -11 - i * 2.5f, i * 11 + 7))); }
        m.Part("Mid", mid);
        m.Part("Crest", new Art().Add(
            Sh.StrokePath(Ink(c), 3.6f, new P().M(-4, 22).Q(-8, 32, -14, 34)), Sh.StrokePath(c, 2, new P().M(-4, 22).Q(-8, 32, -14, 34)),
            Sh.Circle(-14, 34, 3.2f).Fill("#f6d24a").Line("#a08a20", 1),
            Sh.StrokePath(Ink(c), 3.6f, new P().M(6, 22).Q(8, 32, 14, 35)), Sh.StrokePath(c, 2, new P().M(6, 22).Q(8, 32, 14, 35)),
            Sh.Circle(14, 35, 3.2f).Fill("#f6d24a").Line("#a08a20", 1)));
        m.Part("Top", new Art().Add(
            Sh.Ellipse(0, 4, 20, 19).Fill(Grad.Radial(-6, 10, 24, (0, c.Light(0.2f)), (1, c))).Line(Ink(c), 1.6f),
            Sh.StrokePath(ring, 1.3f, new P().M(12, -10).Q(17, 4, 12, 18))));
        Faces(m, new[] { new Eye(-8, 0, 3.8f), new Eye(4, 1, 3.4f) }, "#ffffff", "#2a2030", "#0a0a10", -2, 13, 0.75f);
        m.Part("Mouth", new Art().Add(
            Sh.Ellipse(-8, -2, 7, 6).Fill("#5a1a2a").Line(ring.Shade(0.3f), 1.3f),
            Sh.Ellipse(-8, -2, 7, 6).Line(ring, 2.2f)).Add(Teeth(-13, -3, 2.6f, 4, 2.6f, "#ffffff")));
        m.Part("MouthOpen", new Art().Add(
            Sh.Ellipse(-8, -3, 10, 9).Fill("#4a0a1a").Line(ring.Shade(0.3f), 1.3f),
            Sh.Ellipse(-8, -3, 10, 9).Line(ring, 2.6f),
            Sh.Ellipse(-8, -8, 5, 2.5f).Fill("#f08a9a")).Add(Teeth(-16, 0, 4.5f, 5, 3, "#ffffff")).Add(Teeth(-15, -1, -10, 4, 2.6f, "#ffffff", up: true)));
        m.At("Mid", -6, 20).At("Top", -6, 30).At("Face", 0, 0);
        return m;
    }

    /// <summary>A big fuzzy spider: six red eyes, fangs, an orange mark and eight jointed legs.</summary>
    public static MonsterDef Spider()
    {
        Col c = "#3a2f5a", mark = "#f28a2a", leg = "#4a3e70";
        var m = new MonsterDef { Name = "Spider", Rig = RigKind.Spider, Scale = 1.42f, Score = 15, ShadowWidth = 1.5f };
        var abd = new Art();
        for (int i = 0; i < 18; i++)
        {
            var a = i * 20f;
            var p = P.OnEllipse(10, 6, 24, 20, a);
            var q = P.OnEllipse(10, 6, 28, 23.5f, a + 6);
            var r = P.OnEllipse(10, 6, 24, 20, a + 12);
            abd.Add(Sh.Poly(p.X, p.Y, q.X, q.Y, r.X, r.Y).Fill(c.Shade(0.1f)));
        }
        abd.Add(Sh.Ellipse(10, 6, 25, 21).Fill(Grad.Radial(2, 14, 30, (0, c.Light(0.2f)), (1, c.Shade(0.1f)))).Line(Ink(c), 1.6f),
            Sh.Path(new P().M(6, 18).L(14, 18).L(11, 10).L(15, 2).L(5, 2).L(9, 10).Z()).Fill(mark).Line(Ink(mark), 1.1f),
            Shine(0, 18, 6, 3.5f, 0.25f));
        m.Part("Abdomen", abd);
        m.Part("Head", new Art().Add(
            Sh.Ellipse(-4, 2, 16, 13.5f).Fill(Grad.Radial(-8, 8, 18, (0, c.Light(0.22f)), (1, c))).Line(Ink(c), 1.6f)));
        Faces(m, new[] { new Eye(-7, 0, 3.8f), new Eye(2, 1, 3.4f), new Eye(-11, -5, 2.2f), new Eye(-2, -5, 2.2f), new Eye(5, -4, 2), new Eye(-13, 3, 1.9f) },
            "#ffd8d0", "#e8202a", "#2a0a0a", -6, 6, 0.8f, "#ff4a3a");
        m.Part("Mouth", new Art().Add(
            Sh.Path(new P().M(-16, -6).Q(-20, -12, -15, -17).Q(-15, -12, -12, -8).Z()).Fill("#e8e0f0").Line("#6a5a8a", 1),
            Sh.Path(new P().M(-9, -7).Q(-10, -13, -5, -17).Q(-6, -12, -5, -8).Z()).Fill("#e8e0f0").Line("#6a5a8a", 1)));
        m.Part("MouthOpen", new Art().Add(
            Sh.Ellipse(-10, -8, 5, 3.5f).Fill("#5a0a1a"),
            Sh.Path(new P().M(-17, -6).Q(-24, -10, -21, -17).Q(-18, -12, -13, -8).Z()).Fill("#e8e0f0").Line("#6a5a8a", 1),
            Sh.Path(new P().M(-7, -7).Q(-4, -13, 0, -15).Q(-2, -10, -4, -6).Z()).Fill("#e8e0f0").Line("#6a5a8a", 1)));
        // Legs: hip x, knee (relative to the hip), foot x (relative to the knee); the foot reaches the ground.
        (float hip, float kx, float ky, float fx)[] legs = { (-16, -30, 14, -16), (-10, -18, 22, -10), (-2, 14, 22, 10), (6, 28, 15, 16) };
        for (int i = 0; i < legs.Length; i++)
        {
            var (hip, kx, ky, fx) = legs[i];
            foreach (var front in new[] { true, false })
            {
                var col = front ? leg : leg.Shade(0.35f);
                var side = front ? "F" : "B";
                float dx = front ? 0 : 6, s = front ? 1 : 1.12f;
                float footY = -(MonsterRigs.SpiderHip + ky * s);
                m.At($"Leg{side}{i + 1}", hip + dx, front ? -2 : 2);
                m.Part($"Leg{side}{i + 1}", new Art().Add(Limb(col, 4.6f, 0, 0, kx * s, ky * s)).Add(Sh.Circle(kx * s, ky * s, 3).Fill(col).Line(Ink(col), 1.1f)));
                m.At($"Leg{side}{i + 1}/Lower", kx * s, ky * s);
                m.Part($"Leg{side}{i + 1}/Lower", new Art().Add(Limb(col, 3.4f, 0, 0, fx * s, footY + 3)).Add(Sh.Poly(fx * s - 2, footY + 3, fx * s + 2, footY + 3, fx * s, footY).Fill(col.Shade(0.2f))));
            }
        }
        m.At("Head", -10, 0).At("Abdomen", 14, 4);
        return m;
    }
}
