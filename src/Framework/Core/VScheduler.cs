using Tollmere.Platform;

namespace Vell;

/// <summary>
/// Runs callbacks later on the main thread: once after a delay or repeatedly at a period, plus per-frame callbacks.
/// It lives on a persistent node and advances once per frame, in its each-frame step, by the scaled frame time. The
/// lists are walked by position from the back, so callbacks may append during the walk and a step allocates nothing
/// when nothing is to be removed.
/// </summary>
public class VScheduler : Component
{
    private const string RepeatZeroWarning = "[Warning] Repeat Delay is Zero. Function Call Just Once.";

    // One engine context's scheduler; the box is also the lock of its making.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<VScheduler?>> s_instance = new(() => new());

    private readonly List<VScheduledEvent> _active_events = new();
    /// <summary>
    /// Events waiting to leave _active_events; filled by Cancel and emptied at the start of
    /// Advance.
    /// </summary>
    private readonly List<VScheduledEvent> _remove_events = new();
    private readonly List<Action> _updateObjects = new();
    private readonly List<Action> _removeObjects = new();
    private float _delta_time;

    private static VScheduler? Held { get => s_instance.Value.Value; set => s_instance.Value.Value = value; }

    /// <summary>The scheduler in use; found in the loaded scenes or created on a persistent node on first use.</summary>
    public static VScheduler Instance
    {
        get
        {
            lock (s_instance.Value)
            {
                if (!IsLive(Held))
                {
                    // Making the scheduler's node is main-thread work; a worker finds the scheduler only once it exists.
                    if (!VMainContextUtil.IsOnMainThread())
                        throw new InvalidOperationException(
                            "VScheduler.Instance: no scheduler exists yet and one can only be made on the main thread.");
                    var found = Engine.Find<VScheduler>();
                    if (found != null)
                    {
                        Node.DontDestroyOnLoad(found.Node);
                        Held = found;
                    }
                    else
                    {
                        // Created straight into the persistent scene, so it runs also when no scene is loaded yet.
                        Held = VPersistentNode.Create(nameof(VScheduler)).AddComponent<VScheduler>();
                    }
                }
                return Held!;
            }
        }
    }

    /// <summary>The scheduler if one exists already; never creates one (for code off the main thread).</summary>
    internal static VScheduler? ExistingInstance
    {
        get { lock (s_instance.Value) return IsLive(Held) ? Held : null; }
    }

    /// <summary>
    /// The order matters: Node is read only once the component is known to be neither null nor
    /// destroyed.
    /// </summary>
    private static bool IsLive(VScheduler? s) => s != null && !s.IsDestroyed && s.Node.IsLive;

    /// <summary>
    /// This and RemoveEvents hand out the working lists themselves, not copies, so a caller's
    /// change affects the next step or the walk in progress.
    /// </summary>
    public List<VScheduledEvent> ActiveEvents => _active_events;
    public List<VScheduledEvent> RemoveEvents => _remove_events;
    public float DeltaTime => _delta_time;

    /// <summary>Drops the event from the scheduler's active list at the next step; the caller's handle becomes none.</summary>
    public static void Cancel(ref VScheduledEvent? scheduledEvent)
    {
        // The handle is cleared on return in both branches, but off the main thread the removal is
        // queued only once the posted call has run.
        if (scheduledEvent != null && !VMainContextUtil.IsOnMainThread())
        {
            PostCancel(scheduledEvent);
        }
        else if (scheduledEvent != null)
        {
            var s = Instance;
            // An event that is no longer active is ignored, so cancelling it late does no harm.
            if (s._active_events.Contains(scheduledEvent)) s._remove_events.Add(scheduledEvent);
        }
        scheduledEvent = null;
    }

    /// <summary>
    /// Adding the same callback twice makes it run twice per step, and one CancelUpdatable then
    /// takes away one of the two.
    /// </summary>
    public void AddUpdatable(Action callback)
    {
        if (VMainContextUtil.IsOnMainThread()) _updateObjects.Add(callback);
        else RunOnMainScheduler(() => _updateObjects.Add(callback));
    }

    /// <summary>
    /// Delegates are matched by equality (same method and target), so a lambda must be kept and
    /// passed again as the same instance.
    /// </summary>
    public void CancelUpdatable(Action callback)
    {
        if (VMainContextUtil.IsOnMainThread()) _removeObjects.Add(callback);
        else RunOnMainScheduler(() => _removeObjects.Add(callback));
    }

    /// <summary>
    /// Takes the event by value because a lambda cannot capture the ref parameter of Cancel.
    /// </summary>
    private static void PostCancel(VScheduledEvent scheduledEvent) =>
        RunOnMainScheduler(() =>
        {
            // Cancel needs a variable to clear; only this local is set to null.
            VScheduledEvent? e = scheduledEvent;
            Cancel(ref e);
        });

    public void AddMainThreadCommand(Action fun) => RunOnMainScheduler(fun);

    /// <summary>Runs at once on the main thread's context, otherwise posts to it.</summary>
    public static void RunOnMainScheduler(Action action)
    {
        // Checked before posting, so a null fails in the caller and not later on the main thread.
        ArgumentNullException.ThrowIfNull(action);
        // In this case the action has finished when the method returns; when posted, it may not
        // even have started.
        if (VMainContextUtil.IsOnMainContext())
        {
            action();
            return;
        }
        // The action travels as the state argument, so the static lambda captures nothing and
        // needs no closure.
        VMainContextUtil.MainSynchronizationContext.Post(static s => ((Action)s!)(), action);
    }

    public WaitForMainThread Wait(float duration) => new(duration);

    public WaitForMainThread WaitMainThread()
    {
        // Read for its side effect: it makes sure a scheduler exists, and throws if there is none
        // and the caller is on a worker thread. Wait does not do this.
        _ = Instance;
        return new WaitForMainThread();
    }

    public override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>The per-frame step with the given (already scaled) frame time.</summary>
    internal void Advance(float deltaTime)
    {
        // Stored first, so callbacks that read DeltaTime during this step see the current value.
        _delta_time = deltaTime;

        if (_remove_events.Count > 0)
        {
            // Removal waits until here because doing it in the walk would shift positions. With
            // [A, B, C], if C at index 2 removed A at once, the list would be [B, C] and index 1
            // would update C again. Deferred, A still gets its update in that step and leaves at
            // the start of the next.
            for (int i = 0; i < _remove_events.Count; i++) _active_events.Remove(_remove_events[i]);
            _remove_events.Clear();
        }

        // Newest first; events appended by callbacks lie past the start index and wait for the next step.
        for (int i = _active_events.Count - 1; i >= 0; i--)
        {
            // The check covers a list that shrank during the walk: if it falls from 5 entries to 2
            // while i is 3, index 2 is skipped and the walk goes on at 1.
            if (i < _active_events.Count) _active_events[i].Update(_delta_time);
        }

        // Applied after the events ran, so a per-frame callback cancelled by an event is already
        // gone in this step; one cancelled by another per-frame callback may still run once more.
        if (_removeObjects.Count > 0)
        {
            for (int i = 0; i < _removeObjects.Count; i++) _updateObjects.Remove(_removeObjects[i]);
            _removeObjects.Clear();
        }

        // The count is taken after the event walk, so callbacks added by events run in this same
        // step, while those added in this loop wait for the next.
        for (int i = _updateObjects.Count - 1; i >= 0; i--)
        {
            if (i < _updateObjects.Count) _updateObjects[i]();
        }
    }

    public VScheduledEvent Schedule(float delay, Action? callback)
    {
        // Passing this binds the event to the scheduler it was called on, without going through
        // Instance.
        var e = new VScheduledEventInst(this, delay, callback);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat(float delay, Action? callback)
    {
        // A period of 0 or less cannot repeat. Repeat(0f, f) runs f once before returning and
        // gives null; Repeat(0.5f, f) returns a handle and does not call f here.
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke();
            return null;
        }
        var e = new VScheduledEventInst(this, delay, callback);
        e.Repeat();
        return e;
    }

    /// <summary>
    /// The argument is evaluated now, not when the callback runs: passing an int that is 3 delivers
    /// 3 even if the caller's variable changes later.
    /// </summary>
    public VScheduledEvent Schedule<T1>(float delay, Action<T1>? callback, T1 arg1)
    {
        var e = new VScheduledEventInst<T1>(this, delay, callback, arg1);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1>(float delay, Action<T1>? callback, T1 arg1)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1);
            return null;
        }
        var e = new VScheduledEventInst<T1>(this, delay, callback, arg1);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2>(float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        var e = new VScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2);
        e.Play();
        return e;
    }

    /// <summary>
    /// The null returned for a delay of 0 or less can go straight to Cancel, which accepts it.
    /// </summary>
    public VScheduledEvent? Repeat<T1, T2>(float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1, arg2);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2, T3>(float delay, Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        var e = new VScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1, T2, T3>(float delay, Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1, arg2, arg3);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var e = new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1, arg2, arg3, arg4);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            // Runs on the caller's stack, so an exception from the callback reaches the caller of
            // Repeat.
            callback?.Invoke(arg1, arg2, arg3, arg4, arg5);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6);
        e.Repeat();
        return e;
    }

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        e.Play();
        return e;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        // No event is built on this path, so there is nothing to cancel afterwards.
        if (delay <= 0f)
        {
            VLogger.WriteWarning(RepeatZeroWarning);
            callback?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7);
            return null;
        }
        var e = new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        e.Repeat();
        return e;
    }
}
