namespace ArtForge.Clips;

/// <summary>Motions of the blob rig (Slime, Worm): squash and stretch from the ground up, segments swaying.</summary>
public static class BlobClips
{
    public static List<ClipDef> Build(RigSpec r)
    {
        var list = new List<ClipDef>();
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }

        C("idle", 1.6f)
            .K(0, "bodySY 1 bodySX 1 midR -2 topR 3")
            .K(0.4f, "bodySY 0.95 bodySX 1.04 midR 0 topR 0")
            .K(0.8f, "bodySY 1.02 bodySX 0.99 midR 2 topR -3")
            .K(1.1f, "bodySY 0.97 bodySX 1.02 midR 1 eyesSY 1")
            .K(1.16f, "bodySY 0.96 bodySX 1.03 midR 0.5 eyesSY 0.1")
            .K(1.22f, "bodySY 0.96 bodySX 1.03 midR 0 eyesSY 1")
            .Close();
        ClipDef Hop(string name, float len, float height, float lean, string pose)
        {
            return C(name, len)
                .K(0, $"bodySY 0.86 bodySX 1.12 midR {lean * 0.5f} topR {-lean * 0.3f} {pose}")
                .K(len * 0.3f, $"bodySY 1.1 bodySX 0.92 bodyY {height} bodyR {lean} midR {-lean * 0.6f} topR {lean * 0.6f} shadowSX 0.8 {pose}")
                .K(len * 0.6f, $"bodySY 1.02 bodyY {height * 0.4f} midR {lean * 0.4f} topR {-lean * 0.2f} {pose}")
                .K(len * 0.8f, $"bodySY 0.9 bodySX 1.08 midR {lean * 0.5f} {pose}")
                .Close();
        }
        Hop("walk", 0.7f, 5, 6, "");
        Hop("run", 0.45f, 10, 12, "");
        Hop("fly", 0.6f, 22, 4, "shadowSX 0.7");
        Hop("push", 0.6f, 2, 16, "topR 10");
        Hop("pull", 0.6f, 2, -14, "topR -10");
        Hop("happy", 0.5f, 14, 0, "face happy");
        C("sad", 1.6f)
            .K(0, "bodySY 0.86 bodySX 1.08 midR 6 topR 10 face sad")
            .K(0.8f, "bodySY 0.78 bodySX 1.14 midR 12 topR 20 face sad")
            .Close();
        C("laugh", 0.4f)
            .K(0, "bodySY 1.04 bodySX 0.98 midR -6 topR -10 face laugh")
            .K(0.2f, "bodySY 0.94 bodySX 1.05 midR -3 topR -6 face laugh")
            .Close();
        C("dance1", 1f)
            .K(0, "bodyR 10 midR 8 topR -10 face happy")
            .K(0.25f, "bodySY 0.9 bodySX 1.06 face happy")
            .K(0.5f, "bodyR -10 midR -8 topR 10 face happy")
            .K(0.75f, "bodySY 0.9 bodySX 1.06 face happy")
            .Close();
        C("dance2", 0.8f)
            .K(0, "bodySY 0.86 bodySX 1.1 face happy")
            .K(0.2f, "bodyY 10 bodySY 1.12 bodySX 0.92 midR -6 topR 8 shadowSX 0.8 face happy")
            .K(0.4f, "bodySY 0.86 bodySX 1.1 face happy")
            .K(0.6f, "bodyY 10 bodySY 1.12 bodySX 0.92 midR 6 topR -8 shadowSX 0.8 face happy")
            .Close();
        C("dance3", 1.2f)
            .K(0, "bodySX 1 topR 0 face happy")
            .K(0.3f, "bodySX -1 midR 10 topR -12 face happy")
            .K(0.6f, "bodySX 1 bodyY 8 midR 0 topR 0 face happy")
            .K(0.9f, "bodySX -1 midR -10 topR 12 face happy")
            .Close();
        C("hurt", 1f)
            .K(0)
            .K(0.08f, "bodySY 0.7 bodySX 1.25 bodyX 5 midR -10 topR -16 tint 0.68 face hurt")
            .K(0.2f, "bodySY 1.12 bodySX 0.92 bodyX 3 midR 6 topR 8 tint 0.8 face hurt")
            .K(0.32f, "bodySY 0.86 bodySX 1.1 bodyX 4 midR -6 topR -8 tint 0.74 face hurt")
            .K(0.55f, "bodySY 1.04 bodySX 0.98 bodyX 1 tint 1 face hurt")
            .K(1f);
        C("die", 1.4f)
            .K(0)
            .K(0.15f, "bodySY 1.15 bodySX 0.9 midR -8 topR -12 tint 0.74 face hurt")
            .K(0.6f, "bodySY 0.5 bodySX 1.3 midR 14 topR 20 tint 1 face dizzy")
            .K(0.85f, "bodySY 0.34 bodySX 1.45 midR 18 topR 26 shadowSX 1.3 face dizzy")
            .K(1f, "bodySY 0.4 bodySX 1.4 midR 16 topR 24 shadowSX 1.3 face dizzy")
            .K(1.4f, "bodySY 0.36 bodySX 1.44 midR 18 topR 26 shadowSX 1.3 face dizzy");
        C("attack", 0.8f)
            .K(0)
            .K(0.25f, "bodySY 1.25 bodySX 0.88 bodyR -8 midR -6 topR -10 face shout")
            .K(0.4f, "bodySY 0.9 bodySX 1.1 bodyR 18 bodyX -8 midR 14 topR 20 face shout")
            .K(0.5f, "bodySY 0.94 bodyR 14 bodyX -6 midR 10 topR 16 face shout")
            .K(0.8f);
        C("attack-bow", 1f)
            .K(0)
            .K(0.4f, "bodySY 0.7 bodySX 1.2 bodyX 6 midR -14 topR -18 face shut")
            .K(0.55f, "bodySY 1.2 bodySX 0.9 bodyX -10 bodyR 14 midR 10 topR 14 face shout")
            .K(1f);
        C("attack-smash", 0.9f)
            .K(0)
            .K(0.3f, "bodyY 18 bodySY 1.2 bodySX 0.9 face shout")
            .K(0.45f, "bodySY 0.6 bodySX 1.35 face shut")
            .K(0.6f, "bodySY 0.8 bodySX 1.15 face shut")
            .K(0.9f);
        C("attack-stab", 0.7f)
            .K(0)
            .K(0.15f, "bodySY 0.85 bodyR -6 topR -10 face shout")
            .K(0.28f, "bodySY 1.1 bodyR 20 bodyX -8 midR 16 topR 24 face shout")
            .K(0.4f, "bodySY 1.05 bodyR 16 bodyX -6 midR 12 topR 18 face shout")
            .K(0.7f);
        C("attack-swing", 0.9f)
            .K(0)
            .K(0.25f, "bodyR -14 midR -18 topR -22 face shout")
            .K(0.45f, "bodyR 16 midR 22 topR 26 bodyX -4 face shout")
            .K(0.55f, "bodyR 12 midR 16 topR 20 bodyX -3 face shout")
            .K(0.9f);
        C("buff-up", 1.2f)
            .K(0)
            .K(0.3f, "bodySY 0.8 bodySX 1.15 face shut")
            .K(0.6f, "bodyY 14 bodySY 1.25 bodySX 0.88 shadowSX 0.75 face happy")
            .K(0.9f, "bodySY 1.1 bodySX 0.95 face happy")
            .K(1.2f);
        C("buff-down", 1.2f)
            .K(0)
            .K(0.4f, "bodySY 0.75 bodySX 1.18 midR 10 topR 18 face sad")
            .K(0.8f, "bodySY 0.72 bodySX 1.2 midR 12 topR 20 face sad")
            .K(1.2f);
        C("duck", 0.5f)
            .K(0)
            .K(0.2f, "bodySY 0.6 bodySX 1.3 topR 10 face shut")
            .K(0.5f, "bodySY 0.62 bodySX 1.28 topR 10 face shut");
        C("fall", 1f)
            .K(0)
            .K(0.3f, "bodyR -14 midR -10 topR -14 face hurt")
            .K(0.6f, "bodyR 50 midR 20 topR 20 face hurt")
            .K(0.8f, "bodyR 80 bodySY 0.8 midR 10 topR 10 shadowSX 1.3 face dizzy")
            .K(1f, "bodyR 76 bodySY 0.84 midR 10 topR 12 shadowSX 1.3 face dizzy");
        C("ground", 1f)
            .K(0)
            .K(0.5f, "bodySY 0.7 bodySX 1.2 shadowSX 1.2")
            .K(0.75f, "bodySY 0.64 bodySX 1.26 shadowSX 1.25")
            .K(1f, "bodySY 0.66 bodySX 1.24 shadowSX 1.25");
        C("sit", 0.8f)
            .K(0)
            .K(0.4f, "bodySY 0.78 bodySX 1.14 midR -4 topR -6")
            .K(0.8f, "bodySY 0.8 bodySX 1.12 midR -4 topR -6");
        C("jump", 0.8f)
            .K(0)
            .K(0.15f, "bodySY 0.75 bodySX 1.18 face shut")
            .K(0.35f, "bodyY 26 bodySY 1.18 bodySX 0.9 shadowSX 0.55 face happy")
            .K(0.55f, "bodyY 10 bodySY 1.05 shadowSX 0.8 face happy")
            .K(0.65f, "bodySY 0.8 bodySX 1.14")
            .K(0.8f);
        C("leap", 1f)
            .K(0)
            .K(0.2f, "bodySY 0.78 bodySX 1.15 bodyR -6")
            .K(0.45f, "bodyY 18 bodyX -12 bodyR 18 bodySY 1.15 bodySX 0.9 shadowSX 0.6 face happy")
            .K(0.7f, "bodyY 4 bodyX -8 bodySY 0.85 bodySX 1.1")
            .K(1f);
        C("roll", 0.9f)
            .K(0)
            .K(0.15f, "bodySY 0.8 bodyY 0 face shut")
            .K(0.3f, "bodyR 100 bodyY 44 face shut")
            .K(0.45f, "bodyR 190 bodyY 68 face shut")
            .K(0.6f, "bodyR 280 bodyY 44 face shut")
            .K(0.75f, "bodyR 360 bodyY 0 bodySY 0.84 bodySX 1.1")
            .K(0.9f, "bodyR 360")
            .Interp("bodyR", "linear");
        C("slide-down", 1f)
            .K(0)
            .K(0.3f, "bodySY 0.7 bodySX 1.3 bodyX -6 topR -10 face happy")
            .K(0.7f, "bodySY 0.72 bodySX 1.3 bodyX -12 topR -8 face happy")
            .K(1f);
        C("spring", 0.9f)
            .K(0)
            .K(0.12f, "bodySY 0.66 bodySX 1.25 face shut")
            .K(0.3f, "bodyY 36 bodySY 1.3 bodySX 0.84 shadowSX 0.5 face happy")
            .K(0.5f, "bodyY 30 bodySY 1.05 shadowSX 0.55 face happy")
            .K(0.68f, "bodySY 0.7 bodySX 1.22")
            .K(0.8f, "bodySY 1.08 bodySX 0.95")
            .K(0.9f);
        C("sleep", 3f)
            .K(0, "bodySY 0.8 bodySX 1.12 midR 4 topR 8 face sleep")
            .K(1.5f, "bodySY 0.9 bodySX 1.05 midR 8 topR 16 face sleep")
            .Close();
        return list;
    }
}
