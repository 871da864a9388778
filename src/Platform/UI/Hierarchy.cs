/*
 * Orders two nodes by lifting the deeper one to the other's level, then climbing both until they
 * share a parent and comparing sibling indexes; roots compare by scene order first.
 */
namespace Tollmere.Platform.UI;

/// <summary>Orders nodes as a depth-first walk of the loaded scenes would meet them, without building paths.</summary>
internal static class Hierarchy
{
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        // An ancestor comes before its descendants.
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        // Levels are equal here, so two unrelated nodes reach a null parent together and stop as
        // roots.
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent == null)
        {
            int sa = SceneIndex(x), sb = SceneIndex(y);
            if (sa != sb) return sa.CompareTo(sb);
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int SceneIndex(Node root)
    {
        var scene = root.Scene;
        var scenes = Engine.Scenes;
        for (int i = 0; i < scenes.Count; i++) if (scenes[i] == scene) return i;
        // A root whose scene is not in the list sorts last.
        return int.MaxValue;
    }
}
