namespace Tollmere.Platform;

/// <summary>A loaded platform scene: a named list of root nodes.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<Node> Roots => RootList;

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    internal void AddRoot(Node n)
    {
        n.DetachInternal();
        n.SceneRef = this;
        RootList.Add(n);
    }

    /// <summary>Adds a (detached) node as a root of this scene and runs its lifecycle.</summary>
    public void Add(Node n)
    {
        if (n.Parent != null) throw new InvalidOperationException("Only a parentless node can become a scene root.");
        AddRoot(n);
        Lifecycle.RefreshActive(n);
    }

    public Node? FindRoot(string name) => RootList.FirstOrDefault(r => !r.IsDestroyed && r.Name == name);

    public override string ToString() => $"Scene({Name})";
}
