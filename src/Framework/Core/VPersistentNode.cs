using Tollmere.Platform;

namespace Vell;

/// <summary>Creates the nodes of the framework's process-wide components.</summary>
internal static class VPersistentNode
{
    /// <summary>
    /// A new empty root node in the persistent scene. Going there directly (rather than through the active scene and
    /// DontDestroyOnLoad) also works before any scene is loaded, when a plain new node would have no lifecycle.
    /// </summary>
    public static Node Create(string name)
    {
        var node = Node.CreateDetached(name);
        Engine.PersistentScene.Add(node);
        return node;
    }
}
