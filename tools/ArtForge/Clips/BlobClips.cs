/*
 * Builds the blob's hopping clips from one template, Hop, whose height, lean and extra pose turn
 * the same squash, leap and landing into walking, flying, pushing or joy, then appends the clips
 * of the Blob sheet.
 */
namespace ArtForge.Clips;

/// <summary>Motions of the blob rig (Slime, Worm): squash and stretch from the ground up, segments swaying.</summary>
public static class BlobClips
{
    public static List<ClipDef> Build(RigSpec r)
    {
        var list = new List<ClipDef>();
        ClipDef C(string name, float len) { var c = new ClipDef(r, name, len, States.Looping.Contains(name)); list.Add(c); return c; }

        ClipDef Hop(string name, float len, float height, float lean, string pose)
        {
            // The pose comes last in each key so that it can override the template: in "fly" its
            // shadowSX 0.7 replaces 0.8. For "walk" the body peaks at 5 after 0.21 s.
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
        list.AddRange(ClipSheet.Load("Blob", r));
        return list;
    }
}
