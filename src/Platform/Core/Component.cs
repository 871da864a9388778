using System.Collections;

namespace Tollmere.Platform;

/// <summary>
/// Base of everything attached to a node. The platform calls, in order: <see cref="OnCreate"/> the first time the node is
/// active in the hierarchy; <see cref="OnEnable"/>/<see cref="OnDisable"/> as the node's activity and the enabled flag
/// change; <see cref="OnStart"/> once before the first <see cref="OnUpdate"/>; <see cref="OnLateUpdate"/> after the
/// routines of a frame; <see cref="OnDestroy"/> for created components at the end of the frame they were destroyed in;
/// <see cref="OnApplicationQuit"/> to every live component when the program ends.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    internal bool DestroyStepDone;
    internal int LiveIndex = -1;
    internal List<Routine>? RoutineList;

    public Node Node { get; internal set; } = null!;
    public string Name { get => Node.Name; set => Node.Name = value; }
    public bool IsDestroyed { get; internal set; }
    public bool IsCreated => Created;
    public bool IsStarted => Started;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshEnabled(this);
        }
    }

    internal void EnabledDetached(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && EnabledCalled && !IsDestroyed;

    // Lifecycle steps. Public so that game code may run a creation step early, as component engines allow.

    /// <summary>
    /// The creation step. An override that calls the base first marks the step as run, so a direct early call is not
    /// followed by a second one from the platform; <see cref="RunCreationStep"/> is the safe way to run it early.
    /// </summary>
    public virtual void OnCreate() => Created = true;

    /// <summary>
    /// Runs the creation step now unless it has run already. The platform skips its own call later, when the node first
    /// becomes active in the hierarchy; enable and the later steps still wait for that.
    /// </summary>
    public void RunCreationStep()
    {
        if (Created || IsDestroyed) return;
        Created = true;
        OnCreate();
    }
    public virtual void OnEnable() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }

    // Short cuts to the node.
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => Node.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    // ---------- routines ----------

    /// <summary>
    /// Starts a stepped routine owned by this component. It runs at once up to its first yield, then each frame in the
    /// routine phase. It stops when the node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !Node.ActiveInHierarchy)
        {
            Log.Warn($"Routine could not be started because node '{Node.Name}' is inactive.");
            r.Finish();
            return r;
        }
        (RoutineList ??= new()).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineList == null) return;
        foreach (var r in RoutineList.ToArray()) r.Stop();
        RoutineList.Clear();
    }

    internal void RoutineEnded(Routine r) => RoutineList?.Remove(r);

    public static void Destroy(Component? component) { if (component != null) Lifecycle.DestroyComponent(component); }
    public static void Destroy(Node? node) => Node.Destroy(node);
    public static void Destroy(Node? node, float delay) => Node.Destroy(node, delay);

    public override string ToString() => $"{GetType().Name}({(Node == null ? "-" : Node.Path)})";
}
