namespace ArtForge.Clips;

/// <summary>
/// Motions of two-legged rigs (people and upright monsters). Angles in degrees: for limbs, negative swings forward
/// (the actor faces left), for the body and head positive leans forward. Offsets in drawing units.
/// </summary>
public static class BipedClips
{
    public static List<ClipDef> Build(RigSpec r, bool monster)
    {
        var list = new List<ClipDef>();
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }
        string tail = r.Find("tailR") != null ? " tailR " : null!;
        string T(float v) => tail == null ? "" : tail + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Monsters hold their arms a little forward and out: claws ready.
        string arms = monster ? "armF -14 armB 10" : "armF 3 armB -3";

        // Breathing: the body rises and settles, the head and arms sway with it; a blink in the middle.
        string up = "bodyY 1.8 bodyR -1.2 headR -4 " + (monster ? "armF -22 armB 4" : "armF 7 armB -8") + T(8);
        string down = "bodyY 0 bodyR 0.6 headR 2 " + arms + T(-8);
        C("idle", 2f)
            .K(0, down)
            .K(0.5f, up)
            .K(1f, down)
            .K(1.3f, "eyesSY 1 bodyY 0.5 " + arms)
            .K(1.36f, "eyesSY 0.1 bodyY 0.8 " + arms)
            .K(1.44f, "eyesSY 1 bodyY 1.2 " + arms)
            .K(1.5f, up)
            .Close();

        float stride = monster ? 24 : 26;
        C("walk", monster ? 0.7f : 0.6f).Steps(stride, 20, 2.4f, monster ? 3 : 4, T(8), T(-8)).Close();
        C("run", 0.42f).Steps(38, 48, 4.5f, 12, T(14) + " headR -6", T(-2) + " headR -6").Close();

        C("push", 0.8f).Steps(22, 0, 1.8f, 16, " armF -82 armB -78 headR -8" + T(6), " armF -86 armB -74 headR -8" + T(-6)).Close();
        C("pull", 0.8f).Steps(-20, 0, 1.8f, -14, " armF -68 armB -74 headR 6" + T(6), " armF -64 armB -78 headR 6" + T(-6)).Close();

        C("dance1", 1f)
            .K(0, "bodyR 8 headR -6 armF -120 armB 30 legF -10 face happy" + T(20))
            .K(0.25f, "bodyY 3 bodyR 0 armF -90 armB -20 face happy")
            .K(0.5f, "bodyR -8 headR 6 armF -30 armB -130 legB 10 face happy" + T(-20))
            .K(0.75f, "bodyY 3 bodyR 0 armF -90 armB -20 face happy")
            .Close();
        C("dance2", 0.8f)
            .K(0, "armF -128 armB -140 face happy" + T(10))
            .K(0.2f, "bodyY 7 bodyR -6 headR -6 armF -128 armB -118 legF -16 legB 10 shadowSX 0.8 face happy" + T(-20))
            .K(0.4f, "bodySY 0.94 bodySX 1.04 armF -128 armB -150 face happy")
            .K(0.6f, "bodyY 7 bodyR 6 headR 6 armF -118 armB -172 legF 10 legB -16 shadowSX 0.8 face happy" + T(20))
            .Close();
        C("dance3", 1.2f)
            .K(0, "armF -128 armB -160 face happy")
            .K(0.15f, "armF -128 armB -130 bodySY 0.9 face happy")
            .K(0.3f, "bodyY 4 armF -128 armB -165 legF -45 face happy" + T(25))
            .K(0.45f, "bodySY 0.92 armF -128 armB -140 face happy")
            .K(0.6f, "armF -60 armB 50 bodyR 10 headR -8 face happy")
            .K(0.75f, "bodyY 4 armF -128 armB -165 legB -45 face happy" + T(-25))
            .K(0.9f, "bodySY 0.92 armF -128 armB -140 face happy")
            .K(1.05f, "armF 50 armB -60 bodyR -10 headR 8 face happy")
            .Close();

        // Sobbing: the head hangs, the shoulders heave, a hand goes up to wipe the tears.
        C("sad", 1.6f)
            .K(0, "bodyR 6 headR 12 bodyY -1 armF -6 armB 2 face sad" + T(10))
            .K(0.4f, "bodyR 9 headR 20 bodyY -3.5 armF -18 armB -6 face sad")
            .K(0.8f, "bodyR 6 headR 12 bodyY -1 armF -6 armB 2 face sad" + T(16))
            .K(1.2f, "bodyR 9 headR 20 bodyY -3.5 armF -18 armB -6 face sad")
            .Close();

        C("hurt", 1f)
            .K(0)
            .K(0.08f, "bodyR -16 bodyX 5 headR -14 armF -50 armB -60 legF -12 tint 0.68 face hurt" + T(30))
            .K(0.16f, "bodyR -12 bodyX 2 headR -10 armF -40 armB -55 tint 0.8 face hurt")
            .K(0.24f, "bodyR -15 bodyX 5 headR -14 armF -48 armB -58 tint 0.74 face hurt")
            .K(0.34f, "bodyR -10 bodyX 3 headR -8 armF -35 armB -40 tint 0.74 face hurt")
            .K(0.55f, "bodyR -4 bodyX 1 headR -3 armF -10 armB -10 tint 1 face hurt")
            .K(1f);

        C("die", 1.4f)
            .K(0)
            .K(0.15f, "bodyR -12 bodyX 4 headR -12 armF -70 armB -80 tint 0.74 face hurt")
            .K(0.5f, "bodyR -55 bodyY -10 bodyX 6 headR -10 armF -120 armB -130 legF -20 tint 1 face dizzy")
            .K(0.75f, "bodyR -94 bodyY -25 bodyX 6 armF -160 armB -150 legF -35 legB -20 shadowSX 1.5 face dizzy")
            .K(0.9f, "bodyR -86 bodyY -23 bodyX 6 armF -150 armB -140 legF -10 legB -5 shadowSX 1.5 face dizzy")
            .K(1.05f, "bodyR -90 bodyY -25 bodyX 6 armF -165 armB -150 legF 0 legB 0 shadowSX 1.5 face dizzy")
            .K(1.4f, "bodyR -90 bodyY -25 bodyX 6 armF -168 armB -152 shadowSX 1.5 face dizzy");

        C("attack-stab", 0.8f)
            .K(0)
            .K(0.16f, "armF 40 bodyR -6 bodyX 2 legF -6 face shout")
            .K(0.3f, "armF -96 armB 30 bodyR 12 bodyX -4 legF -18 legB 16 face shout")
            .K(0.45f, "armF -92 armB 28 bodyR 11 bodyX -3 legF -18 legB 16 face shout")
            .K(0.8f);
        C("attack-bow", 1f)
            .K(0)
            .K(0.25f, "armF -90 armB -70 bodyR -2 face shout")
            .K(0.55f, "armF -92 armB -40 bodyR -4 headR -3 face shut")
            .K(0.65f, "armF -90 armB -100 bodyR 4 face shout")
            .K(1f);
        C("attack-smash", 0.9f)
            .K(0)
            .K(0.3f, "armF -175 armB -165 bodyR -12 bodyY 3 headR -6 face shout")
            .K(0.45f, "armF -55 armB -50 bodyR 20 bodyY -3 headR 8 legF -14 legB 10 face shout")
            .K(0.55f, "armF -45 armB -42 bodyR 18 bodyY -4 headR 8 face shut")
            .K(0.9f);
        C("attack-swing", 0.9f)
            .K(0)
            .K(0.25f, "armF 60 armB 30 bodyR -8 face shout")
            .K(0.42f, "armF -130 armB -40 bodyR 10 bodyX -3 legF -12 face shout")
            .K(0.55f, "armF -140 armB -50 bodyR 8 bodyX -3 face shout")
            .K(0.9f);
        if (monster)
            C("attack", 0.9f)
                .K(0)
                .K(0.25f, "armF -150 armB -140 bodyR -10 bodyY 2 face shout" + T(30))
                .K(0.42f, "armF -60 armB -70 bodyR 16 bodyX -5 legF -16 legB 12 face shout" + T(-20))
                .K(0.55f, "armF -40 armB -55 bodyR 14 bodyX -4 face shout")
                .K(0.9f);

        C("buff-up", 1.2f)
            .K(0)
            .K(0.2f, "bodySY 0.88 bodySX 1.06 armF 30 armB 30 face shut")
            .K(0.45f, "bodyY 10 bodySY 1.08 bodySX 0.96 armF -128 armB -165 shadowSX 0.75 face happy")
            .K(0.7f, "bodySY 0.94 armF -120 armB -120 face happy")
            .K(0.9f, "armF -100 armB -100 headR -8 face happy")
            .K(1.2f);
        C("buff-down", 1.2f)
            .K(0)
            .K(0.3f, "bodySY 0.9 bodyR 10 headR 20 armF -8 armB -6 face sad")
            .K(0.7f, "bodySY 0.88 bodyR 12 headR 22 armF -10 armB -8 face sad")
            .K(1.2f);

        C("duck", 0.5f)
            .K(0)
            .K(0.2f, "bodySY 0.7 bodySX 1.1 headR 10 armF -150 armB -140 face shut")
            .K(0.5f, "bodySY 0.72 bodySX 1.08 headR 10 armF -148 armB -142 face shut");
        C("fall", 1f)
            .K(0)
            .K(0.15f, "bodyR -10 armF -100 armB -100 legF -20 face hurt")
            .K(0.55f, "bodyR 70 bodyY -14 armF -130 armB -120 legB 30 face hurt")
            .K(0.75f, "bodyR 92 bodyY -26 armF -150 armB -140 legB 10 shadowSX 1.4 face dizzy")
            .K(0.88f, "bodyR 86 bodyY -24 armF -145 armB -135 shadowSX 1.4 face dizzy")
            .K(1f, "bodyR 90 bodyY -26 armF -150 armB -140 shadowSX 1.4 face dizzy");
        C("ground", 1f)
            .K(0)
            .K(0.3f, "bodyY -8 bodyR 8 legF -30 legB -20 armF -20 face neutral")
            .K(0.7f, "bodyY -24 bodyR -8 legF -85 legB -78 armF 40 armB 45")
            .K(0.85f, "bodyY -23 bodyR -6 legF -82 legB -76 armF 36 armB 42")
            .K(1f, "bodyY -24 bodyR -8 legF -85 legB -78 armF 40 armB 45");
        C("sit", 0.8f)
            .K(0)
            .K(0.5f, "bodyY -14 bodyR -4 legF -78 legB -72 armF -30 armB -24")
            .K(0.65f, "bodyY -13 bodyR -3 legF -76 legB -70 armF -28 armB -22")
            .K(0.8f, "bodyY -14 bodyR -4 legF -78 legB -72 armF -30 armB -24");

        C("jump", 0.8f)
            .K(0)
            .K(0.15f, "bodySY 0.84 bodySX 1.08 armF 40 armB 40 face shut")
            .K(0.35f, "bodyY 24 bodySY 1.08 bodySX 0.95 armF -128 armB -150 legF -30 legB 20 shadowSX 0.55 face happy")
            .K(0.55f, "bodyY 10 armF -90 armB -80 legF -10 shadowSX 0.8 face happy")
            .K(0.65f, "bodySY 0.88 bodySX 1.06 armF 10 armB 10")
            .K(0.8f);
        C("leap", 1f)
            .K(0)
            .K(0.2f, "bodySY 0.86 bodySX 1.06 bodyR 10 armF 45 armB 40 face shut")
            .K(0.45f, "bodyY 18 bodyX -10 bodyR 18 armF -140 armB -40 legF -55 legB 45 shadowSX 0.6 face happy")
            .K(0.7f, "bodyY 4 bodyX -6 bodyR 8 armF -80 armB -20 legF -30 legB 20 shadowSX 0.9")
            .K(0.8f, "bodySY 0.9 bodyX -3 armF -20 armB 10")
            .K(1f);
        C("roll", 0.9f)
            .K(0)
            .K(0.15f, "bodySY 0.8 bodyY -6 bodyR 20 armF -60 armB -60 legF -40 legB -30 face shut")
            .K(0.3f, "bodyY -14 bodyR 100 armF -70 armB -70 legF -75 legB -65 face shut")
            .K(0.45f, "bodyY -16 bodyR 190 armF -70 armB -70 legF -75 legB -65 face shut")
            .K(0.6f, "bodyY -14 bodyR 280 armF -70 armB -70 legF -75 legB -65 face shut")
            .K(0.75f, "bodySY 0.86 bodyY -4 bodyR 360 armF -30 armB -30 legF -20 legB -10")
            .K(0.9f, "bodyR 360")
            .Interp("bodyR", "linear");
        C("slide-down", 1f)
            .K(0)
            .K(0.25f, "bodyY -14 bodyR -18 legF -80 legB -74 armF -128 armB -140 face happy")
            .K(0.5f, "bodyY -12 bodyR -22 legF -84 legB -78 armF -128 armB -155 face happy")
            .K(0.75f, "bodyY -14 bodyR -18 legF -80 legB -74 armF -128 armB -140 face happy")
            .K(1f);
        C("spring", 0.9f)
            .K(0)
            .K(0.12f, "bodySY 0.78 bodySX 1.12 armF 30 armB 30 face shut")
            .K(0.3f, "bodyY 30 bodySY 1.14 bodySX 0.92 armF -128 armB -170 legF -5 legB 5 shadowSX 0.5 face happy")
            .K(0.5f, "bodyY 26 bodySY 1.02 armF -128 armB -150 shadowSX 0.55 face happy")
            .K(0.68f, "bodySY 0.82 bodySX 1.1 armF 20 armB 20")
            .K(0.8f, "bodySY 1.03")
            .K(0.9f);

        if (monster)
        {
            C("fly", 0.8f)
                .K(0, "bodyY 10 armF -110 armB -100 legF 12 legB 18 shadowSX 0.75" + T(10))
                .K(0.2f, "bodyY 14 armF -160 armB -150 legF 18 legB 24 shadowSX 0.7")
                .K(0.4f, "bodyY 12 armF -100 armB -95 legF 14 legB 20 shadowSX 0.72" + T(-10))
                .K(0.6f, "bodyY 16 armF -40 armB -35 legF 20 legB 26 shadowSX 0.68")
                .Close();
            C("happy", 0.7f)
                .K(0, "armF -128 armB -140 face happy")
                .K(0.2f, "bodyY 8 armF -128 armB -160 legF -10 legB 10 shadowSX 0.8 face happy" + T(25))
                .K(0.35f, "bodySY 0.92 bodySX 1.04 armF -128 armB -130 face happy")
                .K(0.55f, "bodyY 6 armF -128 armB -170 legF 10 legB -10 shadowSX 0.85 face happy" + T(-25))
                .Close();
            C("laugh", 0.6f)
                .K(0, "bodyR -8 headR -12 armF -40 armB 20 face laugh")
                .K(0.15f, "bodyR -6 headR -9 bodyY 1.5 armF -50 armB 26 face laugh" + T(15))
                .K(0.3f, "bodyR -9 headR -13 armF -40 armB 20 face laugh")
                .K(0.45f, "bodyR -6 headR -9 bodyY 1.5 armF -50 armB 26 face laugh" + T(-15))
                .Close();
            C("sleep", 3f)
                .K(0, "bodyY -22 bodyR 6 headR 24 legF -80 legB -74 armF -30 armB -20 face sleep")
                .K(1.5f, "bodyY -19.5 bodyR 3 headR 16 legF -80 legB -74 armF -24 armB -14 face sleep" + T(10))
                .Close();
        }
        return list;
    }

    /// <summary>A two-step gait: legs swing ±stride, arms against them, the body bobs at the passing poses.</summary>
    private static ClipDef Steps(this ClipDef c, float stride, float arm, float bob, float lean, string extraA, string extraB)
    {
        float len = c.Length;
        string S(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string a = arm == 0 ? "" : $" armF {S(arm)} armB {S(-arm)}";
        string b = arm == 0 ? "" : $" armF {S(-arm)} armB {S(arm)}";
        return c.K(0, $"legF {S(-stride)} legB {S(stride)} bodyR {S(lean)} headR {S(-lean * 0.4f)}" + a + extraA)
            .K(len * 0.25f, $"bodyY {S(bob)} bodyR {S(lean)} headR {S(-lean * 0.4f + 1.5f)}" + (arm == 0 ? extraA : ""))
            .K(len * 0.5f, $"legF {S(stride)} legB {S(-stride)} bodyR {S(lean)} headR {S(-lean * 0.4f)}" + b + extraB)
            .K(len * 0.75f, $"bodyY {S(bob)} bodyR {S(lean)} headR {S(-lean * 0.4f + 1.5f)}" + (arm == 0 ? extraB : ""));
    }
}
