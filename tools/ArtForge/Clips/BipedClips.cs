/*
 * Builds the computed clips of a two-legged rig and appends those read from the Biped sheet. Build
 * writes each clip as a chain of K calls on a ClipDef, and each K turns its pose text into channel
 * values through RigSpec.Parse. A key starts from rest with the default expression, so whatever a
 * pose leaves out returns to rest there; faces and held arms are therefore repeated from key to
 * key. Steps supplies the four keys of the gaits, and Close follows the other keys of a loop.
 */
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
        // The clip enters the list before it has any keys; this works because K, Close and Steps
        // change and return the same object.
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }
        // Null means the rig has no tail, and T then yields nothing, because naming tailR would
        // make Parse throw. The spaces around the name let T's result be appended straight to a
        // pose.
        string tail = r.Find("tailR") != null ? " tailR " : null!;
        string T(float v) => tail == null ? "" : tail + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Monsters hold their arms a little forward and out: claws ready.
        string arms = monster ? "armF -14 armB 10" : "armF 3 armB -3";

        // Breathing: the body rises and settles, the head and arms sway with it; a blink in the middle.
        string up = "bodyY 1.8 bodyR -1.2 headR -4 " + (monster ? "armF -22 armB 4" : "armF 7 armB -8") + T(8);
        string down = "bodyY 0 bodyR 0.6 headR 2 " + arms + T(-8);
        // The three eyesSY keys confine the blink to 0.14 s: shut from 1.3 to 1.36, open again by
        // 1.44. Without the one at 1.3 the eyes would start closing at 1.0.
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
        // Both extras name headR after Steps has, and in Parse the later value wins: -6 replaces
        // -12 * 0.4 = -4.8 at the two stride keys, while the passing keys keep -3.3.
        C("run", 0.42f).Steps(38, 48, 4.5f, 12, T(14) + " headR -6", T(-2) + " headR -6").Close();

        // An arm swing of 0 makes Steps write no arm values and use the extras at all four keys,
        // so the arms stay out in front and shift by just 4 degrees.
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

        // A tint below 1 lowers green and blue, so 0.68, 0.8, 0.74 flickers red before 1 restores
        // the colour. The clip does not loop, so empty keys at both ends spell out the rest pose.
        C("hurt", 1f)
            .K(0)
            .K(0.08f, "bodyR -16 bodyX 5 headR -14 armF -50 armB -60 legF -12 tint 0.68 face hurt" + T(30))
            .K(0.16f, "bodyR -12 bodyX 2 headR -10 armF -40 armB -55 tint 0.8 face hurt")
            .K(0.24f, "bodyR -15 bodyX 5 headR -14 armF -48 armB -58 tint 0.74 face hurt")
            .K(0.34f, "bodyR -10 bodyX 3 headR -8 armF -35 armB -40 tint 0.74 face hurt")
            .K(0.55f, "bodyR -4 bodyX 1 headR -3 armF -10 armB -10 tint 1 face hurt")
            .K(1f);


        if (monster)
            C("attack", 0.9f)
                .K(0)
                .K(0.25f, "armF -150 armB -140 bodyR -10 bodyY 2 face shout" + T(30))
                .K(0.42f, "armF -60 armB -70 bodyR 16 bodyX -5 legF -16 legB 12 face shout" + T(-20))
                .K(0.55f, "armF -40 armB -55 bodyR 14 bodyX -4 face shout")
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
            // Only the body, head, arms and tail breathe. The legs are equal in both keys, so
            // ToJson writes each as a single constant key.
            C("sleep", 3f)
                .K(0, "bodyY -22 bodyR 6 headR 24 legF -80 legB -74 armF -30 armB -20 face sleep")
                .K(1.5f, "bodyY -19.5 bodyR 3 headR 16 legF -80 legB -74 armF -24 armB -14 face sleep" + T(10))
                .Close();
        }
        // Load throws if the sheet is missing or malformed. Its check for repeated names sees just
        // the sheet, so names there must differ from those above.
        list.AddRange(ClipSheet.Load("Biped", r));
        return list;
    }

    /// <summary>A two-step gait: legs swing ±stride, arms against them, the body bobs at the passing poses.</summary>
    private static ClipDef Steps(this ClipDef c, float stride, float arm, float bob, float lean, string extraA, string extraB)
    {
        float len = c.Length;
        string S(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each arm opposes the leg of the same letter: in a person's walk, legF -26 comes with
        // armF 20.
        string a = arm == 0 ? "" : $" armF {S(arm)} armB {S(-arm)}";
        string b = arm == 0 ? "" : $" armF {S(-arm)} armB {S(arm)}";
        // The head takes back 40% of the lean: lean 4 gives headR -1.6, and -0.1 at the passing
        // keys. Those do not name the legs, which so return to rest between strides.
        return c.K(0, $"legF {S(-stride)} legB {S(stride)} bodyR {S(lean)} headR {S(-lean * 0.4f)}" + a + extraA)
            .K(len * 0.25f, $"bodyY {S(bob)} bodyR {S(lean)} headR {S(-lean * 0.4f + 1.5f)}" + (arm == 0 ? extraA : ""))
            .K(len * 0.5f, $"legF {S(stride)} legB {S(-stride)} bodyR {S(lean)} headR {S(-lean * 0.4f)}" + b + extraB)
            .K(len * 0.75f, $"bodyY {S(bob)} bodyR {S(lean)} headR {S(-lean * 0.4f + 1.5f)}" + (arm == 0 ? extraB : ""));
    }
}
