using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// The first descendant named <paramref name="objName"/>, depth first in pre-order (a child's subtree is searched
    /// before its next sibling); the parent itself is never compared.
    /// </summary>
    public static Node? FindTransform(Node? parent, string objName)
    {
        if (parent == null) return null;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            if (child.Name == objName) return child;
            var found = FindTransform(child, objName);
            if (found != null) return found;
        }
        return null;
    }

    public static T? FindTransformComponent<T>(Node? parent, string objName) where T : class =>
        FindTransform(parent, objName)?.GetComponent<T>();

    /// <summary>Every descendant named <paramref name="objName"/>, a match before the matches inside its own subtree.</summary>
    public static Node[] CollectTransforms(Node? parent, string objName)
    {
        var list = new List<Node>();
        if (parent != null) Collect(parent, objName, list);
        return list.ToArray();
    }

    private static void Collect(Node parent, string objName, List<Node> list)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            if (child.Name == objName) list.Add(child);
            Collect(child, objName, list);
        }
    }

    public static T[] CollectTransformComponent<T>(Node? parent, string objName) where T : class
    {
        var list = new List<T>();
        foreach (var node in CollectTransforms(parent, objName))
        {
            var c = node.GetComponent<T>();
            if (c != null) list.Add(c);
        }
        return list.ToArray();
    }

    public static void ResetTransform(Node node, bool scale = true)
    {
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalRotation = System.Numerics.Quaternion.Identity;
        if (scale) node.LocalScale = System.Numerics.Vector3.One;
    }

    public static void SetParent(Node parent, Node child, bool resetTM)
    {
        child.SetParent(parent, true);
        if (resetTM) ResetTransform(child, true);
    }

    /// <summary>
    /// Destroys every child (last first) and detaches them all, so the parent reports no children at once even while
    /// the deferred destruction is pending.
    /// </summary>
    public static void DestroyAllChildren(Node parent, bool destroyImmediate = false)
    {
        var children = parent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            if (destroyImmediate) Node.DestroyImmediate(children[i]);
            else Node.Destroy(children[i]);
        }
        // Deferred ones are still children; they become (dead) roots until their removal at the end of the frame.
        if (Engine.ActiveScene == null) return;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].SetParent(null, true);
    }
}
