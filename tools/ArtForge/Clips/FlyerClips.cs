namespace ArtForge.Clips;

/// <summary>Motions of the flying rig (Crow, Ghost): wings flap in nearly every state; the body hovers.</summary>
public static class FlyerClips
{
    public static List<ClipDef> Build(RigSpec r)
    {
        var list = new List<ClipDef>();
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }

        // A flap cycle with the given body pose added to each key.
        ClipDef Flap(string name, float len, float up, float down, string pose, float bob = 3, string extraUp = "", string extraDown = "")
        {
            return C(name, len)
                .K(0, $"wingF {down} wingB {down + 8} bodyY 0 {pose} {extraDown}")
                .K(len * 0.5f, $"wingF {up} wingB {up - 8} bodyY {bob} {pose} {extraUp}")
                .Close();
        }

        C("idle", 1.2f)
            .K(0, "wingF -10 wingB 0 tailR -6 headR 2")
            .K(0.3f, "wingF 30 wingB 22 bodyY 4 tailR 0")
            .K(0.6f, "wingF -10 wingB 0 bodyY 1 tailR 6 headR -2")
            .K(0.75f, "wingF 10 wingB 10 bodyY 2 eyesSY 1")
            .K(0.8f, "wingF 18 wingB 14 bodyY 3 eyesSY 0.1")
            .K(0.86f, "wingF 26 wingB 20 bodyY 4 eyesSY 1")
            .Close();
        Flap("walk", 0.5f, 55, -25, "bodyR 8 legsR 25 tailR 8", 3);
        Flap("run", 0.32f, 60, -30, "bodyR 16 legsR 40 tailR 14 headR -6", 3);
        Flap("fly", 0.4f, 62, -28, "bodyY 0 bodyR 10 legsR 30 tailR 10 shadowSX 0.8", 4, "bodyY 14", "bodyY 10");
        Flap("push", 0.4f, 55, -25, "bodyR 22 bodyX -3 headR -10 legsR 20", 2);
        Flap("pull", 0.4f, 55, -25, "bodyR -16 bodyX 4 headR 10 legsR -10", 2);
        Flap("sad", 1.2f, 10, -30, "bodyY -10 bodyR 10 headR 18 tailR -10 face sad", 2);
        Flap("happy", 0.5f, 65, -20, "face happy tailR 12", 8, "bodyY 10", "bodyY 0");
        Flap("laugh", 0.3f, 40, 0, "bodyR -10 headR -16 face laugh", 2, "bodyX 1.5", "bodyX -1.5");
        C("dance1", 1f)
            .K(0, "bodyR 14 headR -8 wingF 50 wingB -10 tailR 15 face happy")
            .K(0.25f, "bodyY 6 wingF 10 wingB 40 face happy")
            .K(0.5f, "bodyR -14 headR 8 wingF -10 wingB 50 tailR -15 face happy")
            .K(0.75f, "bodyY 6 wingF 40 wingB 10 face happy")
            .Close();
        C("dance2", 0.8f)
            .K(0, "wingF 60 wingB 52 face happy")
            .K(0.2f, "bodyY 10 bodyR -8 wingF -10 wingB 0 shadowSX 0.8 face happy")
            .K(0.4f, "bodySY 0.92 bodySX 1.06 wingF 60 wingB 52 face happy")
            .K(0.6f, "bodyY 10 bodyR 8 wingF -10 wingB 0 shadowSX 0.8 face happy")
            .Close();
        C("dance3", 1.2f)
            .K(0, "wingF 40 wingB 30 face happy")
            .K(0.3f, "bodyY 10 bodyR 90 wingF -10 wingB 0 face happy")
            .K(0.6f, "bodyY 14 bodyR 180 wingF 40 wingB 30 face happy")
            .K(0.9f, "bodyY 10 bodyR 270 wingF -10 wingB 0 face happy")
            .K(1.2f, "bodyR 360 wingF 40 wingB 30 face happy")
            .Interp("bodyR", "linear");
        C("hurt", 1f)
            .K(0)
            .K(0.08f, "bodyR -22 bodyX 7 headR -14 wingF 75 wingB 70 tint 0.68 face hurt")
            .K(0.2f, "bodyR -14 bodyX 3 wingF 40 wingB 40 tint 0.8 face hurt")
            .K(0.3f, "bodyR -20 bodyX 6 wingF 70 wingB 65 tint 0.74 face hurt")
            .K(0.55f, "bodyR -6 bodyX 1 wingF 20 wingB 20 tint 1 face hurt")
            .K(1f);
        C("die", 1.4f)
            .K(0)
            .K(0.15f, "bodyR -20 bodyX 5 wingF 70 wingB 70 tint 0.74 face hurt")
            .K(0.55f, "bodyR -60 bodyY -30 wingF 80 wingB 60 tint 1 face dizzy")
            .K(0.8f, "bodyR -95 bodyY -48 wingF 30 wingB 20 legsR 40 shadowSX 1.3 face dizzy")
            .K(0.95f, "bodyR -86 bodyY -45 wingF 40 wingB 30 shadowSX 1.3 face dizzy")
            .K(1.1f, "bodyR -90 bodyY -48 wingF 20 wingB 10 shadowSX 1.3 face dizzy")
            .K(1.4f, "bodyR -90 bodyY -48 wingF 18 wingB 8 shadowSX 1.3 face dizzy");
        C("attack", 0.8f)
            .K(0)
            .K(0.25f, "bodyX 6 bodyR -14 bodyY 6 wingF 70 wingB 60 face shout")
            .K(0.4f, "bodyX -14 bodyR 26 headR 18 wingF -30 wingB -20 face shout")
            .K(0.5f, "bodyX -12 bodyR 22 headR 14 wingF -10 wingB 0 face shout")
            .K(0.8f);
        C("attack-bow", 1f)
            .K(0)
            .K(0.35f, "bodyX 8 bodyY 8 bodyR -20 wingF 80 wingB 70 face shut")
            .K(0.55f, "bodyX -16 bodyY -4 bodyR 30 wingF -30 wingB -20 face shout")
            .K(1f);
        C("attack-smash", 0.9f)
            .K(0)
            .K(0.3f, "bodyY 20 bodyR -10 wingF 80 wingB 75 face shout")
            .K(0.45f, "bodyY -24 bodyR 20 wingF -30 wingB -25 bodySY 0.9 face shut")
            .K(0.55f, "bodyY -22 bodyR 18 wingF -20 wingB -15 face shut")
            .K(0.9f);
        C("attack-stab", 0.7f)
            .K(0)
            .K(0.15f, "bodyX 5 headR -20 wingF 40 face shout")
            .K(0.28f, "bodyX -12 bodyR 20 headR 26 wingF -20 face shout")
            .K(0.4f, "bodyX -10 bodyR 18 headR 22 wingF 0 face shout")
            .K(0.7f);
        C("attack-swing", 0.9f)
            .K(0)
            .K(0.25f, "bodyR -30 wingF 90 wingB 80 face shout")
            .K(0.45f, "bodyR 30 bodyX -6 wingF -40 wingB -30 face shout")
            .K(0.55f, "bodyR 24 bodyX -5 wingF -30 wingB -25 face shout")
            .K(0.9f);
        C("buff-up", 1.2f)
            .K(0)
            .K(0.3f, "bodySY 0.9 bodySX 1.06 wingF -20 wingB -15 face shut")
            .K(0.6f, "bodyY 18 bodySY 1.08 wingF 90 wingB 85 shadowSX 0.7 face happy")
            .K(0.9f, "bodyY 12 wingF 70 wingB 65 face happy")
            .K(1.2f);
        C("buff-down", 1.2f)
            .K(0)
            .K(0.4f, "bodyY -14 bodySY 0.9 bodyR 12 headR 20 wingF -40 wingB -35 face sad")
            .K(0.8f, "bodyY -16 bodySY 0.9 bodyR 14 headR 22 wingF -44 wingB -38 face sad")
            .K(1.2f);
        C("duck", 0.5f)
            .K(0)
            .K(0.2f, "bodyY -28 bodySY 0.82 headR 14 wingF 80 wingB 75 shadowSX 1.1 face shut")
            .K(0.5f, "bodyY -28 bodySY 0.84 headR 14 wingF 78 wingB 73 shadowSX 1.1 face shut");
        C("fall", 1f)
            .K(0)
            .K(0.2f, "bodyR 30 wingF 80 wingB 80 face hurt")
            .K(0.6f, "bodyR 120 bodyY -30 wingF 20 wingB 30 face hurt")
            .K(0.8f, "bodyR 92 bodyY -48 wingF 10 wingB 10 shadowSX 1.3 face dizzy")
            .K(1f, "bodyR 90 bodyY -48 wingF 12 wingB 12 shadowSX 1.3 face dizzy");
        C("ground", 1f)
            .K(0)
            .K(0.5f, "bodyY -38 wingF 40 wingB 35 legsR -10 shadowSX 1.15")
            .K(0.7f, "bodyY -44 bodySY 0.9 wingF -20 wingB -20 legsR 0 shadowSX 1.2")
            .K(1f, "bodyY -42 bodySY 0.96 wingF -20 wingB -15 shadowSX 1.2");
        C("sit", 0.8f)
            .K(0)
            .K(0.5f, "bodyY -40 bodyR -6 wingF -24 wingB -20 legsR -20 shadowSX 1.15")
            .K(0.8f, "bodyY -40 bodyR -4 wingF -22 wingB -18 legsR -20 shadowSX 1.15");
        C("jump", 0.8f)
            .K(0)
            .K(0.15f, "bodySY 0.86 bodySX 1.08 wingF -30 wingB -25 face shut")
            .K(0.35f, "bodyY 24 bodySY 1.1 wingF 80 wingB 75 shadowSX 0.6 face happy")
            .K(0.55f, "bodyY 12 wingF -10 wingB 0 shadowSX 0.8 face happy")
            .K(0.8f);
        C("leap", 1f)
            .K(0)
            .K(0.2f, "bodyX 6 bodyR -10 wingF 70 wingB 60")
            .K(0.45f, "bodyX -18 bodyY 12 bodyR 24 wingF -30 wingB -20 shadowSX 0.7 face happy")
            .K(0.7f, "bodyX -10 bodyY 6 bodyR 10 wingF 40 wingB 30")
            .K(1f);
        C("roll", 0.9f)
            .K(0)
            .K(0.225f, "bodyR 90 bodyY 6 wingF 60 wingB 50 face shut")
            .K(0.45f, "bodyR 180 bodyY 10 wingF 0 wingB 0 face shut")
            .K(0.675f, "bodyR 270 bodyY 6 wingF 60 wingB 50 face shut")
            .K(0.9f, "bodyR 360")
            .Interp("bodyR", "linear");
        C("slide-down", 1f)
            .K(0, "bodyY 20 bodyR -12 wingF 40 wingB 35 face happy")
            .K(0.5f, "bodyY 0 bodyX -6 bodyR -16 wingF 44 wingB 38 face happy")
            .K(0.85f, "bodyY -12 bodyX -10 bodyR -8 wingF 30 wingB 25 face happy")
            .K(1f);
        C("spring", 0.9f)
            .K(0)
            .K(0.12f, "bodySY 0.78 bodySX 1.12 wingF -30 wingB -25 face shut")
            .K(0.3f, "bodyY 32 bodySY 1.14 bodySX 0.92 wingF 85 wingB 80 shadowSX 0.5 face happy")
            .K(0.5f, "bodyY 28 wingF 40 wingB 35 shadowSX 0.55 face happy")
            .K(0.68f, "bodySY 0.84 bodySX 1.1 wingF -20 wingB -15")
            .K(0.9f);
        C("sleep", 3f)
            .K(0, "bodyY -42 bodySY 0.94 bodyR 6 headR 24 wingF -24 wingB -20 legsR -20 shadowSX 1.2 face sleep")
            .K(1.5f, "bodyY -41 bodySY 0.98 bodyR 4 headR 20 wingF -20 wingB -16 legsR -20 tailR 8 shadowSX 1.2 face sleep")
            .Close();
        return list;
    }
}
