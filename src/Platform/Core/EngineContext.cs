namespace Tollmere.Platform;

/// <summary>
/// One run of the engine: the state behind the static doors (<see cref="Engine"/>, <see cref="Time"/>,
/// <see cref="Input"/>, the UI's event system, the framework's and the game's singletons) lives in a context, one
/// value per <see cref="ContextLocal{T}"/>. The game has one context for the whole process. A test owns one of its own
/// (<see cref="Isolate"/>, which <see cref="Hosting.HeadlessHost"/> calls): it is current for the test's code and for
/// everything that code starts (tasks, threads, timers, awaits), so tests run side by side without sharing anything.
/// </summary>
public sealed class EngineContext
{
    private static readonly EngineContext s_process = new();
    private static readonly AsyncLocal<EngineContext?> s_scoped = new();
    // The game never isolates: until a test does, the current context is the process's without an AsyncLocal read.
    private static volatile bool s_anyScoped;
    // Set by test assemblies: a flow without a context of its own gets one when it first asks for the current context.
    private static volatile bool s_perFlow;
    private static int s_slotCount;
    private static readonly List<bool> s_keptOnReset = new();

    private readonly Lock _gate = new();
    private object?[] _slots = new object?[64];

    /// <summary>The context of the code running now: the test's own, or the process's.</summary>
    public static EngineContext Current
    {
        get
        {
            if (!s_anyScoped) return s_process;
            var scoped = s_scoped.Value;
            if (scoped != null) return scoped;
            return s_perFlow ? Isolate() : s_process;
        }
    }

    /// <summary>
    /// From now on every flow that has no context of its own gets a new one the first time it asks for the current
    /// context (tests: each test's first touch of the engine, in its constructor or body, makes the test's context,
    /// which the rest of the test and everything it starts then share). A test assembly calls this once as it loads.
    /// </summary>
    public static void GiveEachFlowItsOwn()
    {
        s_perFlow = true;
        s_anyScoped = true;
    }

    /// <summary>The context of the process (the game's).</summary>
    public static EngineContext Process => s_process;

    /// <summary>
    /// Makes a new, empty context current for the calling flow and what it starts from now on, and returns it. A
    /// test's constructor calls this (through <see cref="Hosting.HeadlessHost"/>): the test body runs in it.
    /// </summary>
    public static EngineContext Isolate()
    {
        var context = new EngineContext();
        s_anyScoped = true;
        s_scoped.Value = context;
        return context;
    }

    /// <summary>
    /// The calling flow's own context: the current one when the flow already runs in one of its own, else a new one
    /// (<see cref="Isolate"/>). Test helpers that set something up before the test's headless host (a content folder,
    /// a log capture) call this, and the host then runs in the same context.
    /// </summary>
    public static EngineContext Own() => Current == s_process ? Isolate() : Current;

    /// <summary>Makes <paramref name="context"/> current for the calling flow (a worker that serves a test's context).</summary>
    public static void Enter(EngineContext context)
    {
        s_anyScoped = true;
        s_scoped.Value = context;
    }

    internal static int NewSlot(bool keptOnReset)
    {
        lock (s_keptOnReset)
        {
            s_keptOnReset.Add(keptOnReset);
            return s_slotCount++;
        }
    }

    internal T Get<T>(int slot, Func<T> create) where T : class
    {
        var slots = _slots;
        if (slot < slots.Length && slots[slot] is T value) return value;
        lock (_gate)
        {
            if (slot >= _slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, _slots.Length * 2)];
                Array.Copy(_slots, grown, _slots.Length);
                _slots = grown;
            }
            if (_slots[slot] is T made) return made;
            made = create();
            _slots[slot] = made;
            return made;
        }
    }

    /// <summary>Forgets every value that a reset forgets (each is made afresh on its next use).</summary>
    internal void ForgetResettable()
    {
        lock (_gate)
        {
            lock (s_keptOnReset)
                for (int i = 0; i < _slots.Length && i < s_keptOnReset.Count; i++)
                    if (!s_keptOnReset[i]) _slots[i] = null;
        }
    }
}
