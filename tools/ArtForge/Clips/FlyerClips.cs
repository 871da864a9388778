/*
 * Builds the flying rig's clips from one two-key wing beat, Flap, varied by wing angles, body pose
 * and speed, then appends the clips of the Flyer sheet.
 */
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
            // The back wing sweeps 16 degrees less than the front one: in "walk" wingF runs from
            // -25 to 55, wingB from -17 to 47. A later value replaces an earlier one, so the
            // extras have the last word: "fly" hovers between bodyY 10 and 14 instead of 0 and 4.
            return C(name, len)
                .K(0, $"wingF {down} wingB {down + 8} bodyY 0 {pose} {extraDown}")
                .K(len * 0.5f, $"wingF {up} wingB {up - 8} bodyY {bob} {pose} {extraUp}")
                .Close();
        }

        Flap("walk", 0.5f, 55, -25, "bodyR 8 legsR 25 tailR 8", 3);
        Flap("run", 0.32f, 60, -30, "bodyR 16 legsR 40 tailR 14 headR -6", 3);
        Flap("fly", 0.4f, 62, -28, "bodyY 0 bodyR 10 legsR 30 tailR 10 shadowSX 0.8", 4, "bodyY 14", "bodyY 10");
        Flap("push", 0.4f, 55, -25, "bodyR 22 bodyX -3 headR -10 legsR 20", 2);
        Flap("pull", 0.4f, 55, -25, "bodyR -16 bodyX 4 headR 10 legsR -10", 2);
        Flap("sad", 1.2f, 10, -30, "bodyY -10 bodyR 10 headR 18 tailR -10 face sad", 2);
        Flap("happy", 0.5f, 65, -20, "face happy tailR 12", 8, "bodyY 10", "bodyY 0");
        Flap("laugh", 0.3f, 40, 0, "bodyR -10 headR -16 face laugh", 2, "bodyX 1.5", "bodyX -1.5");
        list.AddRange(ClipSheet.Load("Flyer", r));
        return list;
    }
}
