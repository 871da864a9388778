using Tollmere.Platform;

namespace Vell;

/// <summary>
/// A game scene: a node under the scene manager that is switched on and off by name, plus named group nodes under which
/// other nodes gather so they can be found and destroyed together.
/// </summary>
public class VScene : Component
{
    // Each engine context's active scene.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<VScene?>> s_current = new(() => new());

    private readonly Dictionary<string, Node> _groupNodes = new(StringComparer.Ordinal);

    /// <summary>The active scene; none until the first scene is enabled or chosen.</summary>
    public static VScene? Current
    {
        get => s_current.Value.Value;
        set => s_current.Value.Value = value;
    }

    public override void OnEnable() => Current = this;

    public override void OnDisable()
    {
    }

    /// <summary>A new empty node under the scene, stored under the name; an older entry of that name is only forgotten.</summary>
    public Node AddGroupNode(string groupName)
    {
        var node = Node.CreateDetached(groupName);
        node.SetParent(Node, worldPositionStays: false);
        _groupNodes[groupName] = node;
        return node;
    }

    public Node? GetGroupNode(string groupName) => _groupNodes.TryGetValue(groupName, out var node) ? node : null;

    /// <summary>Re-parents the node under the group (world position kept); the group must have been added first.</summary>
    public void AttachToGroup(string groupName, Node node)
    {
        if (!_groupNodes.TryGetValue(groupName, out var group))
        {
            VLogger.WriteError("[VScene] AttachToGroup: no group {0} in scene {1}.", groupName, Name);
            return;
        }
        node.SetParent(group, worldPositionStays: true);
    }

    /// <summary>Destroys every group node with what was gathered under it, then forgets the groups.</summary>
    public void ClearGroups()
    {
        foreach (var node in _groupNodes.Values) Node.Destroy(node);
        _groupNodes.Clear();
    }
}
