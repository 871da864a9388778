using System.Numerics;


namespace Tollmere.Platform;

/// <summary>
/// A scene node: name, layer, active flag, parent and ordered children, a local transform, and its components.
/// A node is live when its root is a root of a loaded scene; detached nodes (template prototypes) run no lifecycle.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyFlag;
    internal Scene? SceneRef;   // set on scene roots only

    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => ComponentList;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Incremented whenever the local transform changes, so caches can tell.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Creates a node as a root of the active scene (or detached when no scene is loaded).</summary>
    public Node(string name = "Node") : this(name, attach: true) { }

    internal Node(string name, bool attach)
    {
        Name = name;
        if (attach && Engine.ActiveScene is { } scene) { scene.AddRoot(this); Lifecycle.RefreshActive(this); }
    }

    /// <summary>Creates a detached node: no scene, no lifecycle until it is parented under a live node.</summary>
    public static Node CreateDetached(string name) => new(name, attach: false);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;
    public Node Root { get { var n = this; while (n.Parent != null) n = n.Parent; return n; } }
    public Scene? Scene => Root.SceneRef;
    public bool IsLive => !IsDestroyed && Root.SceneRef != null;
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? (SceneRef?.RootList.IndexOf(this) ?? 0);

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n != null; n = n.Parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    // ---------- activity ----------

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    /// <summary>Runs the disable steps of this subtree as if it were deactivated, keeping the own flag.</summary>
    internal void SetActiveFlagForDestroy()
    {
        IsDestroyed = true; // ComputeActiveInHierarchy now reports false
        Lifecycle.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        !IsDestroyed && _activeSelf && (Parent == null ? SceneRef != null : Parent.ActiveInHierarchyFlag);

    // ---------- hierarchy ----------

    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == this || parent?.IsDescendantOf(this) == true)
            throw new InvalidOperationException($"Node '{Name}' cannot be parented under itself or its descendant.");
        if (parent == Parent && (parent != null || SceneRef != null)) return;
        Matrix4x4 world = LocalToWorld;
        DetachInternal();
        if (parent != null)
        {
            parent._children.Add(this);
            Parent = parent;
        }
        else
        {
            (Engine.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.")).AddRoot(this);
        }
        if (worldPositionStays) SetWorldMatrix(world);
        TransformChanged();
        Lifecycle.RefreshActive(this);
    }

    internal void DetachInternal()
    {
        if (Parent != null) { Parent._children.Remove(this); Parent = null; }
        else if (SceneRef != null) { SceneRef.RootList.Remove(this); SceneRef = null; }
    }

    internal void DetachForDestroy() => DetachInternal();

    // Building detached hierarchies (templates, copies) without running any lifecycle step.
    internal void SetActiveDetached(bool value) => _activeSelf = value;
    internal void AttachUnderDetached(Node parent) { DetachInternal(); parent._children.Add(this); Parent = parent; }
    internal void AttachUnder(Node parent) { DetachInternal(); parent._children.Add(this); Parent = parent; TransformChanged(); }
    internal void AttachAsRoot(Scene scene) => scene.AddRoot(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? SceneRef?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsDescendantOf(Node other)
    {
        for (var n = Parent; n != null; n = n.Parent) if (n == other) return true;
        return false;
    }

    public Node GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button"), inactive ones included.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { cur = cur.Parent; if (cur == null) return null; continue; }
            Node? next = null;
            foreach (var c in cur!._children) if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the descendants (not this node) for the first with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>This node and all descendants, depth first, parents before children.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants()) yield return d;
    }

    // ---------- transform ----------

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; TransformChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; TransformChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; TransformChanged(); } }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z), z being the 2D rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => Position += delta;

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = Parent == null ? world : world * Parent.WorldToLocal;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            _localScale = s; _localRotation = r; _localPosition = t;
        }
        else _localPosition = local.Translation;
    }

    private void TransformChanged() => TransformVersion++;

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Node = this;
        ComponentList.Add(c);
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.Node = this;
        ComponentList.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this node or a descendant (depth first); inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag && IsLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed || (!includeInactive && !child._activeSelf)) continue;
            var r = child.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchyFlag && IsLive) return null;
        var own = GetComponent(type);
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed || (!includeInactive && !child._activeSelf)) continue;
            var r = child.GetComponentInChildren(type, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive, bool isStart) where T : class
    {
        if (IsDestroyed) return;
        if (!includeInactive && (isStart ? (IsLive && !ActiveInHierarchyFlag) : !_activeSelf)) return;
        foreach (var c in ComponentList) if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive, false);
    }

    /// <summary>First component of type T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            if (!includeInactive && n.IsLive && !n.ActiveInHierarchyFlag) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var n = this; n != null; n = n.Parent) list.AddRange(n.GetComponents<T>());
        return list;
    }

    // ---------- creation and destruction ----------

    /// <summary>Destroys a node: disable steps at once, destroy steps and removal at the end of the frame.</summary>
    public static void Destroy(Node? node) { if (node != null) Lifecycle.DestroyNode(node); }

    /// <summary>Destroys a node after the given seconds of game time.</summary>
    public static void Destroy(Node? node, float delay) { if (node != null) Engine.DestroyLater(node, delay); }

    /// <summary>Destroys at once, destroy steps included (for editors and tests of teardown).</summary>
    public static void DestroyImmediate(Node? node) { if (node != null) Lifecycle.DestroyNode(node, immediate: true); }

    /// <summary>Deep copy of a node hierarchy, with references inside it re-pointed to the copy.</summary>
    public static Node Instantiate(Node original, Node? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static Node Instantiate(Node original, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Cloner.Instantiate(original, parent, position, rotation, false);

    /// <summary>Keeps a root node (and its subtree) alive across platform scene loads.</summary>
    public static void DontDestroyOnLoad(Node node) => Engine.MarkPersistent(node.Root);

    public override string ToString() => $"Node({Path})";
}
