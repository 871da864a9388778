using System.Globalization;
using System.Text;

namespace ArtForge.Clips;

/// <summary>Motions of the eight-legged rig: scuttling gaits, rearing up, curling the legs.</summary>
public static class SpiderClips
{
    private static string S(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>All legs: upper and knee angles, the two leg groups of the gait offset against each other, plus a curl.</summary>
    private static string Legs(float upperA, float kneeA, float upperB, float kneeB, float all = 0, float knees = 0)
    {
        var sb = new StringBuilder();
        for (int i = 1; i <= 4; i++)
        {
            // Group A: front-side legs 1 and 3 with back-side legs 2 and 4; group B the others.
            bool aF = i % 2 == 1, aB = i % 2 == 0;
            // Curling (all, knees > 0) turns the front legs one way and the rear legs the other, towards the body.
            float sign = i <= 2 ? 1 : -1;
            sb.Append(CultureInfo.InvariantCulture, $" legF{i} {S((aF ? upperA : upperB) + all * sign)} kneeF{i} {S((aF ? kneeA : kneeB) + knees * sign)}");
            sb.Append(CultureInfo.InvariantCulture, $" legB{i} {S((aB ? upperA : upperB) + all * sign)} kneeB{i} {S((aB ? kneeA : kneeB) + knees * sign)}");
        }
        return sb.ToString();
    }

    /// <summary>Front legs (1, 2 on both sides) raised by an angle, as when rearing or waving.</summary>
    private static string Raise(float up, float knee)
    {
        var sb = new StringBuilder();
        foreach (var side in new[] { "F", "B" })
        {
            sb.Append(CultureInfo.InvariantCulture, $" leg{side}1 {S(-up)} knee{side}1 {S(knee)}");
            sb.Append(CultureInfo.InvariantCulture, $" leg{side}2 {S(-up * 0.6f)} knee{side}2 {S(knee * 0.6f)}");
        }
        return sb.ToString();
    }

    public static List<ClipDef> Build(RigSpec r)
    {
        var list = new List<ClipDef>();
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }
        ClipDef Gait(string name, float len, float swing, float bob, string pose)
        {
            return C(name, len)
                .K(0, Legs(swing, -swing * 0.7f, -swing, swing * 0.7f) + " " + pose)
                .K(len * 0.25f, Legs(0, 0, 0, 0) + $" bodyY {S(bob)} " + pose)
                .K(len * 0.5f, Legs(-swing, swing * 0.7f, swing, -swing * 0.7f) + " " + pose)
                .K(len * 0.75f, Legs(0, 0, 0, 0) + $" bodyY {S(bob)} " + pose)
                .Close();
        }

        C("idle", 1.8f)
            .K(0, "abdR -3 headR 0")
            .K(0.45f, "abdR 2 bodyY 1 legF1 -4 kneeF1 4")
            .K(0.9f, "abdR 4 headR 2")
            .K(1.2f, "abdR 1 eyesSY 1")
            .K(1.26f, "abdR 0.5 eyesSY 0.1")
            .K(1.32f, "abdR 0 eyesSY 1")
            .Close();
        Gait("walk", 0.5f, 14, 1.6f, "abdR 3");
        Gait("run", 0.3f, 20, 2.4f, "abdR 6 bodyR 4");
        Gait("push", 0.6f, 12, 1, "bodyR 8 bodyX -3 headR -6" + Raise(30, -20));
        Gait("pull", 0.6f, 12, 1, "bodyR -6 bodyX 3 headR 6" + Raise(20, 30));
        C("fly", 0.5f)
            .K(0, "bodyY 14 shadowSX 0.8" + Legs(20, 20, -10, 10))
            .K(0.25f, "bodyY 20 shadowSX 0.75" + Legs(-10, 10, 20, 20))
            .Close();
        C("sad", 1.6f)
            .K(0, "bodyY -8 headR 10 abdR -4 face sad" + Legs(4, 8, 4, 8))
            .K(0.8f, "bodyY -11 headR 20 abdR -12 face sad" + Legs(8, 12, 8, 12))
            .Close();
        C("happy", 0.6f)
            .K(0, "face happy" + Raise(40, -30))
            .K(0.15f, "bodyY 8 shadowSX 0.85 face happy" + Raise(60, -40) + "")
            .K(0.3f, "face happy" + Raise(40, -30))
            .K(0.45f, "bodyY 8 shadowSX 0.85 face happy" + Raise(60, -40))
            .Close();
        C("laugh", 0.5f)
            .K(0, "bodyR -10 headR -10 abdR 6 face laugh" + Raise(25, -20))
            .K(0.25f, "bodyR -7 headR -7 abdR 2 bodyY 1.5 face laugh" + Raise(30, -25))
            .Close();
        C("dance1", 1f)
            .K(0, "bodyR 10 abdR 10 face happy" + Raise(50, -30))
            .K(0.25f, "bodyY 4 face happy" + Legs(10, -10, -10, 10))
            .K(0.5f, "bodyR -10 abdR -10 face happy" + Raise(50, -30))
            .K(0.75f, "bodyY 4 face happy" + Legs(-10, 10, 10, -10))
            .Close();
        C("dance2", 0.8f)
            .K(0, "face happy" + Legs(0, 0, 0, 0, 10, -10))
            .K(0.2f, "bodyY 10 shadowSX 0.8 face happy" + Legs(-14, 14, 14, -14))
            .K(0.4f, "bodySY 0.9 bodySX 1.05 face happy" + Legs(0, 0, 0, 0, 10, -10))
            .K(0.6f, "bodyY 10 shadowSX 0.8 face happy" + Legs(14, -14, -14, 14))
            .Close();
        C("dance3", 1.2f)
            .K(0, "face happy" + Raise(60, -40))
            .K(0.3f, "bodySX -1 abdR 10 face happy" + Legs(10, 10, -10, -10))
            .K(0.6f, "bodyY 6 face happy" + Raise(60, -40))
            .K(0.9f, "bodySX -1 abdR -10 face happy" + Legs(-10, -10, 10, 10))
            .Close();
        C("hurt", 1f)
            .K(0)
            .K(0.08f, "bodyR -14 bodyX 6 headR -12 abdR 10 tint 0.68 face hurt" + Legs(0, 0, 0, 0, -14, 20))
            .K(0.2f, "bodyR -8 bodyX 3 tint 0.8 face hurt" + Legs(0, 0, 0, 0, -8, 12))
            .K(0.32f, "bodyR -12 bodyX 5 tint 0.74 face hurt" + Legs(0, 0, 0, 0, -12, 18))
            .K(0.55f, "bodyR -3 bodyX 1 tint 1 face hurt")
            .K(1f);
        C("die", 1.4f)
            .K(0)
            .K(0.15f, "bodyR -10 bodyY 4 tint 0.74 face hurt" + Legs(0, 0, 0, 0, -20, 20))
            .K(0.6f, "bodyY -14 bodyR 6 tint 1 face dizzy" + Legs(0, 0, 0, 0, 30, 50))
            .K(0.85f, "bodyY -20 bodyR 4 shadowSX 1.2 face dizzy" + Legs(0, 0, 0, 0, 40, 70))
            .K(1f, "bodyY -19 bodyR 4 shadowSX 1.2 face dizzy" + Legs(0, 0, 0, 0, 36, 64))
            .K(1.4f, "bodyY -20 bodyR 4 shadowSX 1.2 face dizzy" + Legs(0, 0, 0, 0, 40, 70));
        void Strike(string name, float len, string windup, string strike)
        {
            C(name, len).K(0).K(len * 0.3f, windup).K(len * 0.5f, strike).K(len * 0.62f, strike).K(len);
        }
        Strike("attack", 0.8f, "bodyR -14 bodyX 4 face shout" + Raise(60, -40), "bodyR 12 bodyX -10 headR 10 face shout" + Raise(-10, 20));
        Strike("attack-bow", 1f, "bodyX 8 bodyR -10 abdR 20 face shut" + Raise(30, -20), "bodyX -12 bodyR 10 abdR -10 face shout" + Raise(10, 0));
        Strike("attack-smash", 0.9f, "bodyY 14 bodyR -20 face shout" + Raise(70, -50), "bodyY -6 bodyR 14 face shut" + Raise(-20, 30));
        Strike("attack-stab", 0.7f, "bodyX 4 bodyR -8 face shout" + Raise(40, -30), "bodyX -12 bodyR 10 face shout" + Raise(10, -10));
        Strike("attack-swing", 0.9f, "bodyR -12 abdR -14 face shout" + Raise(50, -10), "bodyR 14 abdR 14 bodyX -4 face shout" + Raise(0, 40));
        C("buff-up", 1.2f).K(0).K(0.3f, "bodyY -6 face shut" + Legs(0, 0, 0, 0, 10, 14))
            .K(0.6f, "bodyY 16 shadowSX 0.75 face happy" + Raise(70, -40)).K(0.9f, "bodyY 8 face happy" + Raise(50, -30)).K(1.2f);
        C("buff-down", 1.2f).K(0).K(0.4f, "bodyY -10 headR 16 abdR -8 face sad" + Legs(0, 0, 0, 0, 10, 16))
            .K(0.8f, "bodyY -12 headR 18 abdR -10 face sad" + Legs(0, 0, 0, 0, 12, 18)).K(1.2f);
        C("duck", 0.5f).K(0).K(0.2f, "bodyY -16 headR 10 shadowSX 1.1 face shut" + Legs(0, 0, 0, 0, 16, 24))
            .K(0.5f, "bodyY -16 headR 10 shadowSX 1.1 face shut" + Legs(0, 0, 0, 0, 15, 23));
        C("fall", 1f).K(0).K(0.2f, "bodyR -10 face hurt" + Raise(40, -20))
            .K(0.6f, "bodyY -16 bodyR 20 face hurt" + Legs(0, 0, 0, 0, 30, 30))
            .K(0.8f, "bodyY -20 bodyR 14 shadowSX 1.2 face dizzy" + Legs(0, 0, 0, 0, 36, 50))
            .K(1f, "bodyY -20 bodyR 14 shadowSX 1.2 face dizzy" + Legs(0, 0, 0, 0, 34, 48));
        C("ground", 1f).K(0).K(0.6f, "bodyY -18 shadowSX 1.2" + Legs(0, 0, 0, 0, -14, 30))
            .K(1f, "bodyY -18 shadowSX 1.2" + Legs(0, 0, 0, 0, -15, 32));
        C("sit", 0.8f).K(0).K(0.5f, "bodyY -12 bodyR -8 abdR 8" + Legs(0, 0, 0, 0, -8, 20))
            .K(0.8f, "bodyY -12 bodyR -8 abdR 8" + Legs(0, 0, 0, 0, -8, 20));
        C("jump", 0.8f).K(0).K(0.15f, "bodyY -8 face shut" + Legs(0, 0, 0, 0, 12, 16))
            .K(0.35f, "bodyY 26 shadowSX 0.6 face happy" + Legs(0, 0, 0, 0, -16, -10))
            .K(0.55f, "bodyY 10 shadowSX 0.8" + Legs(0, 0, 0, 0, -6, -4))
            .K(0.65f, "bodyY -6" + Legs(0, 0, 0, 0, 10, 12)).K(0.8f);
        C("leap", 1f).K(0).K(0.2f, "bodyY -8 bodyR -6" + Legs(0, 0, 0, 0, 10, 16))
            .K(0.45f, "bodyY 18 bodyX -14 bodyR 12 shadowSX 0.6 face happy" + Raise(50, -30))
            .K(0.7f, "bodyY 4 bodyX -8" + Legs(0, 0, 0, 0, -6, 0)).K(1f);
        C("roll", 0.9f).K(0).K(0.15f, "bodyY -6 face shut" + Legs(0, 0, 0, 0, 30, 60))
            .K(0.3f, "bodyR 100 bodyY 20 face shut" + Legs(0, 0, 0, 0, 40, 70))
            .K(0.45f, "bodyR 190 bodyY 30 face shut" + Legs(0, 0, 0, 0, 40, 70))
            .K(0.6f, "bodyR 280 bodyY 20 face shut" + Legs(0, 0, 0, 0, 40, 70))
            .K(0.75f, "bodyR 360 bodyY 0" + Legs(0, 0, 0, 0, 10, 20))
            .K(0.9f, "bodyR 360").Interp("bodyR", "linear");
        C("slide-down", 1f).K(0).K(0.3f, "bodyY -10 bodyR -10 bodyX -6 face happy" + Raise(40, -20))
            .K(0.7f, "bodyY -10 bodyR -12 bodyX -12 face happy" + Raise(44, -22)).K(1f);
        C("spring", 0.9f).K(0).K(0.12f, "bodyY -10 bodySY 0.86 face shut" + Legs(0, 0, 0, 0, 14, 20))
            .K(0.3f, "bodyY 34 shadowSX 0.5 face happy" + Legs(0, 0, 0, 0, -20, -10))
            .K(0.5f, "bodyY 28 shadowSX 0.55 face happy" + Legs(0, 0, 0, 0, -10, -5))
            .K(0.68f, "bodyY -8 bodySY 0.88" + Legs(0, 0, 0, 0, 12, 16)).K(0.9f);
        C("sleep", 3f)
            .K(0, "bodyY -18 headR 6 abdR -2 shadowSX 1.2 face sleep" + Legs(0, 0, 0, 0, -14, 30))
            .K(1.5f, "bodyY -15 headR 12 abdR -9 shadowSX 1.2 face sleep" + Legs(0, 0, 0, 0, -10, 26))
            .Close();
        return list;
    }
}
