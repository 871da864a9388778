using System.Collections;

namespace Tollmere.Platform;

/// <summary>A step in the frame that subsystems (UI events, tweens, animators) hook into.</summary>
public enum FramePhase
{
    /// <summary>Before the start steps: input, UI pointer events, button clicks.</summary>
    Input,
    /// <summary>After the late each-frame steps: tweens and animators.</summary>
    PostLate,
    /// <summary>After the end-of-frame routines, before deferred destruction.</summary>
    EndOfFrame,
}

/// <summary>
/// The process-wide engine: loaded scenes, the frame loop, deferred destruction and the registries of live components.
/// Frame order: time → main-thread posts → input hooks → start steps → each-frame steps → routines → late steps →
/// post-late hooks (tweens, animators) → render → end-of-frame routines → end-of-frame hooks → destruction → scene loads.
/// </summary>
public static class Engine
{
    /// <summary>What one context's engine holds: its scenes, live components, queues, hooks and passes.</summary>
    private sealed class EngineState
    {
        public readonly List<Component> Live = new();
        public readonly List<Component> PendingStart = new();
        public readonly List<object> DestroyQueue = new();
        public readonly List<(Node node, double at)> TimedDestroys = new();
        public readonly List<Scene> SceneList = new();
        public readonly SortedList<int, List<Action>> Hooks = new();
        public readonly List<(int order, Action<Rendering.IGraphics> draw)> RenderPassList = new();
        public readonly Queue<string> ScreenshotRequests = new();
        public readonly RoutineRunner Routines = new();
        public string? PendingSceneLoad;
        public bool Iterating;
        public bool LiveDirty;
        public Scene? Persistent;
        public Scene? ActiveScene;
        public MainThreadContext MainThread = new();
        public Rendering.IGraphics Graphics = Rendering.NullGraphics.Instance;
        public Func<double>? RealClock;
        public bool QuitRequested;
        public Action? Quitting;
        public bool IsHeadless = true;
        public bool IsInFrame;
        public int ExitCode;
        // Passes a kept picture stands in for in this frame: those ordered between the two, both excluded.
        public int HeldAfter, HeldBefore;
    }

    private static readonly ContextLocal<EngineState> s_state = new(() => new EngineState());
    // Scene builders are registered once per context and outlive its resets.
    private static readonly ContextLocal<Dictionary<string, Func<Scene, bool>>> s_sceneBuilders =
        new(() => new(StringComparer.Ordinal), keptOnReset: true);

    private static EngineState S => s_state.Value;
    private static List<Component> Live => S.Live;
    private static List<Component> PendingStart => S.PendingStart;
    private static List<Scene> SceneList => S.SceneList;
    private static Dictionary<string, Func<Scene, bool>> SceneBuilders => s_sceneBuilders.Value;
    private static SortedList<int, List<Action>> Hooks => S.Hooks;
    private static List<(int order, Action<Rendering.IGraphics> draw)> RenderPassList => S.RenderPassList;

    internal static RoutineRunner Routines => S.Routines;

    public static MainThreadContext MainThread => S.MainThread;
    public static Rendering.IGraphics Graphics { get => S.Graphics; set => S.Graphics = value; }
    public static Func<double>? RealClock { get => S.RealClock; set => S.RealClock = value; }
    public static bool QuitRequested => S.QuitRequested;
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    public static bool IsHeadless { get => S.IsHeadless; set => S.IsHeadless = value; }
    public static bool IsInFrame => S.IsInFrame;

    public static IReadOnlyList<Scene> Scenes => SceneList;
    public static Scene? ActiveScene => S.ActiveScene;
    public static Scene PersistentScene => S.Persistent ??= CreatePersistent();
    public static int RoutineCount => Routines.Count;

    private static Scene CreatePersistent()
    {
        var s = new Scene("DontDestroyOnLoad", persistent: true);
        SceneList.Insert(0, s);
        return s;
    }

    // ---------- scenes ----------

    /// <summary>Registers a scene made by code (showcases, galleries); it wins over a scene file of the same name.</summary>
    public static void RegisterScene(string name, Action<Scene> build) =>
        SceneBuilders[name] = s => { build(s); return true; };

    /// <summary>Creates an empty scene and makes it active at once (tests and hosts).</summary>
    public static Scene CreateScene(string name)
    {
        var s = new Scene(name);
        SceneList.Add(s);
        S.ActiveScene = s;
        return s;
    }

    /// <summary>Loads a platform scene by name at the end of this frame (at once when no frame runs).</summary>
    public static void LoadScene(string name)
    {
        if (IsInFrame) S.PendingSceneLoad = name;
        else LoadSceneNow(name);
    }

    public static bool SceneExists(string name) =>
        SceneBuilders.ContainsKey(name) || File.Exists(Content.ContentPaths.ScenePath(name));

    private static void LoadSceneNow(string name)
    {
        foreach (var old in SceneList.Where(s => !s.IsPersistent).ToList())
        {
            foreach (var root in old.RootList.ToList()) Lifecycle.DestroyNode(root, immediate: true);
            SceneList.Remove(old);
        }
        var scene = new Scene(name);
        SceneList.Add(scene);
        S.ActiveScene = scene;
        if (SceneBuilders.TryGetValue(name, out var build)) build(scene);
        else Content.SceneFile.Load(name, scene);
        Log.Info($"Scene loaded: {name}");
    }

    internal static void MarkPersistent(Node root)
    {
        if (root.SceneRef == null || root.SceneRef.IsPersistent) return;
        PersistentScene.AddRoot(root);
    }

    // ---------- hooks ----------

    public static void AddHook(FramePhase phase, Action action)
    {
        if (!Hooks.TryGetValue((int)phase, out var list)) Hooks[(int)phase] = list = new();
        list.Add(action);
    }

    public static void RemoveHook(FramePhase phase, Action action)
    {
        if (Hooks.TryGetValue((int)phase, out var list)) list.Remove(action);
    }

    /// <summary>Adds a render pass; passes draw in ascending order (stage backgrounds, world, overlay UI).</summary>
    public static void AddRenderPass(int order, Action<Rendering.IGraphics> draw)
    {
        RenderPassList.Add((order, draw));
        RenderPassList.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public static void RemoveRenderPass(Action<Rendering.IGraphics> draw) => RenderPassList.RemoveAll(p => p.draw == draw);

    private static void RunHooks(FramePhase phase)
    {
        if (!Hooks.TryGetValue((int)phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, $"Frame hook {phase}"); }
        }
    }

    // ---------- live components ----------

    internal static void Register(Component c)
    {
        if (c.LiveIndex >= 0) return;
        c.LiveIndex = Live.Count;
        Live.Add(c);
        if (!c.Started && !c.QueuedForStart) { c.QueuedForStart = true; PendingStart.Add(c); }
    }

    internal static void Unregister(Component c)
    {
        if (c.LiveIndex < 0) return;
        var live = Live;
        if (S.Iterating) { live[c.LiveIndex] = null!; S.LiveDirty = true; }
        else { live.RemoveAt(c.LiveIndex); for (int i = c.LiveIndex; i < live.Count; i++) live[i].LiveIndex = i; }
        c.LiveIndex = -1;
    }

    private static void CompactLive()
    {
        var state = S;
        if (!state.LiveDirty) return;
        state.LiveDirty = false;
        var Live = state.Live;
        int w = 0;
        for (int r = 0; r < Live.Count; r++)
        {
            var c = Live[r];
            if (c == null) continue;
            c.LiveIndex = w;
            Live[w++] = c;
        }
        Live.RemoveRange(w, Live.Count - w);
    }

    // ---------- frame ----------

    /// <summary>Runs one frame with the given unscaled delta time in seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        var state = S;
        state.IsInFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            MainThread.Drain();
            Input.BeginFrame();
            RunHooks(FramePhase.Input);
            RunStarts();
            RunUpdates(late: false);
            Routines.Resume(endOfFrame: false);
            RunUpdates(late: true);
            RunHooks(FramePhase.PostLate);
            Render();
            Routines.Resume(endOfFrame: true);
            RunHooks(FramePhase.EndOfFrame);
            ProcessDestroys();
        }
        finally
        {
            state.IsInFrame = false;
        }
        if (state.PendingSceneLoad != null)
        {
            var name = state.PendingSceneLoad;
            state.PendingSceneLoad = null;
            try { LoadSceneNow(name); }
            catch (Exception e) { Lifecycle.Failed(e, $"Loading scene {name}"); }
        }
    }

    private static void RunStarts()
    {
        // Components enabled by a start step get their own start step in the same pass.
        var PendingStart = S.PendingStart;
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            c.QueuedForStart = false;
            if (c.Started || c.IsDestroyed || !c.EnabledCalled) continue;
            c.Started = true;
            Lifecycle.Guard(c, c.OnStart, "OnStart");
        }
        PendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
        // Those still waiting (disabled before their start) keep their place: they start when enabled again.
        foreach (var c in PendingStart) c.QueuedForStart = true;
    }

    private static void RunUpdates(bool late)
    {
        var state = S;
        var Live = state.Live;
        state.Iterating = true;
        int n = Live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Live[i];
            if (c == null || !c.Started || !c.EnabledCalled) continue;
            try
            {
                if (late) c.OnLateUpdate(); else c.OnUpdate();
            }
            catch (Exception e)
            {
                Lifecycle.Failed(e, $"{(late ? "OnLateUpdate" : "OnUpdate")} of {c}");
            }
        }
        state.Iterating = false;
        CompactLive();
    }

    public static void Render()
    {
        var state = S;
        var g = state.Graphics;
        state.HeldAfter = state.HeldBefore = 0;
        // Headless there is nothing to draw on: the passes would only transform vertices for nobody.
        if (g.DrawsNothing) return;
        var passes = state.RenderPassList;
        for (int i = 0; i < passes.Count; i++)
        {
            var (order, draw) = passes[i];
            if (order > state.HeldAfter && order < state.HeldBefore) continue;
            RunPass(draw, g);
        }
    }

    private static void RunPass(Action<Rendering.IGraphics> draw, Rendering.IGraphics g)
    {
        try { draw(g); }
        catch (Exception e) { Log.Exception(e, "Render pass"); }
    }

    /// <summary>
    /// Called by a render pass: the passes ordered after <paramref name="after"/> and before <paramref name="before"/>
    /// (both excluded) are not run in this frame, because the caller has shown a picture of what they would draw.
    /// </summary>
    public static void HoldPasses(int after, int before)
    {
        S.HeldAfter = after;
        S.HeldBefore = before;
    }

    /// <summary>
    /// Runs the render passes ordered after <paramref name="after"/> and before <paramref name="before"/> (both
    /// excluded) on <paramref name="g"/>: a pass that keeps a picture of them draws them with this, into a layer or
    /// into a target that only tells frames apart.
    /// </summary>
    public static void RunPasses(Rendering.IGraphics g, int after, int before)
    {
        for (int i = 0; i < RenderPassList.Count; i++)
        {
            var (order, draw) = RenderPassList[i];
            if (order <= after || order >= before) continue;
            RunPass(draw, g);
        }
    }

    internal static void QueueDestroy(object nodeOrComponent) => S.DestroyQueue.Add(nodeOrComponent);

    internal static void DestroyLater(Node node, float delay)
    {
        if (delay <= 0) { Node.Destroy(node); return; }
        S.TimedDestroys.Add((node, Time.Now + delay));
    }

    private static void ProcessDestroys()
    {
        var TimedDestroys = S.TimedDestroys;
        var DestroyQueue = S.DestroyQueue;
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.Now + Time.Epsilon >= TimedDestroys[i].at)
            {
                var n = TimedDestroys[i].node;
                TimedDestroys.RemoveAt(i);
                Node.Destroy(n);
            }
        }
        // Destroy steps may destroy more; those are finished in the same pass.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case Node n: Lifecycle.FinishDestroy(n); break;
                case Component c: Lifecycle.FinishDestroy(c); break;
            }
        }
        DestroyQueue.Clear();
    }

    // ---------- finding ----------

    /// <summary>All components of type T in the loaded scenes; inactive ones only when asked.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in SceneList)
            foreach (var root in s.RootList)
                if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public static T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in SceneList)
            foreach (var root in s.RootList)
            {
                if (root.IsDestroyed) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>An active node of the loaded scenes by name, or by path from a root when the name holds '/'.</summary>
    public static Node? FindNode(string nameOrPath)
    {
        foreach (var s in SceneList)
            foreach (var root in s.RootList)
            {
                if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
                if (nameOrPath.Contains('/'))
                {
                    var slash = nameOrPath.IndexOf('/');
                    if (root.Name == nameOrPath[..slash])
                    {
                        var n = root.Find(nameOrPath[(slash + 1)..]);
                        if (n is { ActiveInHierarchy: true }) return n;
                    }
                    continue;
                }
                foreach (var n in root.SelfAndDescendants())
                    if (n.Name == nameOrPath && n.ActiveInHierarchy && !n.IsDestroyed) return n;
            }
        return null;
    }

    /// <summary>A node by path from a scene root, active or not.</summary>
    public static Node? FindNodeAnyState(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var s in SceneList)
            foreach (var root in s.RootList)
                if (!root.IsDestroyed && root.Name == rootName)
                {
                    var n = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                    if (n != null) return n;
                }
        return null;
    }

    // ---------- quit and reset ----------

    /// <summary>Asks the window host to write the next drawn frame to a PNG file (ignored without a window).</summary>
    public static void RequestScreenshot(string path) { var q = S.ScreenshotRequests; lock (q) q.Enqueue(path); }

    /// <summary>The oldest screenshot request not yet served, for the host.</summary>
    public static string? TakeScreenshotRequest() { var q = S.ScreenshotRequests; lock (q) return q.Count > 0 ? q.Dequeue() : null; }

    /// <summary>The process exit code the host returns after quitting (0 unless something asked for another).</summary>
    public static int ExitCode { get => S.ExitCode; set => S.ExitCode = value; }

    /// <summary>Asks the host to end the program with an exit code.</summary>
    public static void Quit(int exitCode)
    {
        ExitCode = exitCode;
        Quit();
    }

    public static void Quit()
    {
        if (S.QuitRequested) return;
        S.QuitRequested = true;
        Log.Info("Application quit requested");
    }

    /// <summary>The quit step of every live component, then the quit listeners.</summary>
    public static void Shutdown()
    {
        foreach (var s in SceneList.ToList())
            foreach (var root in s.RootList.ToList())
                foreach (var n in root.SelfAndDescendants().ToList())
                    foreach (var c in n.ComponentList.ToList())
                        if (c.Created && !c.IsDestroyed) Lifecycle.Guard(c, c.OnApplicationQuit, "OnApplicationQuit");
        try { S.Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "Quit listener"); }
    }

    /// <summary>
    /// Forgets every scene, node, routine and hook of the current context, and every other context-local value that a
    /// reset forgets (the clock, input, the UI's and the framework's state). Registered scene builders, settings and log
    /// captures are kept. The frame thread becomes the calling thread.
    /// </summary>
    public static void Reset()
    {
        foreach (var r in Routines.ToArrayForReset()) r.Finish();
        EngineContext.Current.ForgetResettable();
        var main = MainThread;
        SynchronizationContext.SetSynchronizationContext(main);
        main.BindToCurrentThread();
        ResetCallbacks?.Invoke();
    }

    /// <summary>Subsystems whose state is the process's, not a context's (caches of files), register their reset here.</summary>
    public static event Action? ResetCallbacks;

    public static IEnumerator WaitFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }
}
