namespace Vell;

/// <summary>
/// The event bus of each engine context: a global table keyed by event name and a per-object table keyed by target and name.
/// Each name holds one immutable multicast delegate, so a list being dispatched never changes under the dispatcher and a
/// raise allocates nothing. A raise reaches the handlers only when their delegate type is exactly the one of the call.
/// </summary>
public static class VEventHandler
{
    public const string EventHandlerClearEvent = "OnEventHandlerClear";

    /// <summary>One engine context's tables.</summary>
    private sealed class Tables
    {
        public readonly Dictionary<string, Delegate?> Global = new(StringComparer.Ordinal);
        public readonly Dictionary<object, Dictionary<string, Delegate?>> PerObject = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly Tollmere.Platform.ContextLocal<Tables> s_tables = new(() => new Tables());
    private static Dictionary<string, Delegate?> s_GlobalEventTable => s_tables.Value.Global;
    private static Dictionary<object, Dictionary<string, Delegate?>> s_EventTable => s_tables.Value.PerObject;

    // ---------- registration (type-erased) ----------

    public static void RegisterEvent(string eventName, Delegate handler)
    {
        if (HandedOff(() => RegisterEvent(eventName, handler))) return;
        handler = Normalize(handler);
        s_GlobalEventTable.TryGetValue(eventName, out var list);
        // Delegate.Combine rejects a handler of another type with an ArgumentException; the table stays as it was.
        s_GlobalEventTable[eventName] = Delegate.Combine(list, handler);
    }

    public static void RegisterEvent(object? obj, string eventName, Delegate handler)
    {
        if (HandedOff(() => RegisterEvent(obj, eventName, handler))) return;
        if (obj == null)
        {
            VLogger.Write("VEventHandler.RegisterEvent error: target object cannot be null.");
            return;
        }
        handler = Normalize(handler);
        if (!s_EventTable.TryGetValue(obj, out var table))
        {
            table = new Dictionary<string, Delegate?>(StringComparer.Ordinal);
            s_EventTable[obj] = table;
        }
        table.TryGetValue(eventName, out var list);
        table[eventName] = Delegate.Combine(list, handler);
    }

    public static void UnregisterEvent(string eventName, Delegate handler)
    {
        if (HandedOff(() => UnregisterEvent(eventName, handler))) return;
        if (!s_GlobalEventTable.TryGetValue(eventName, out var list)) return;
        s_GlobalEventTable[eventName] = Remove(list, handler);
    }

    public static void UnregisterEvent(object? obj, string eventName, Delegate handler)
    {
        if (HandedOff(() => UnregisterEvent(obj, eventName, handler))) return;
        if (obj == null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (!s_EventTable.TryGetValue(obj, out var table) || !table.TryGetValue(eventName, out var list)) return;
        table[eventName] = Remove(list, handler);
    }

    public static void UnregisterEvent(string eventName)
    {
        if (HandedOff(() => UnregisterEvent(eventName))) return;
        s_GlobalEventTable.Remove(eventName);
    }

    public static void UnregisterEvent(object? obj, string eventName)
    {
        if (HandedOff(() => UnregisterEvent(obj, eventName))) return;
        if (obj == null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (s_EventTable.TryGetValue(obj, out var table)) table.Remove(eventName);
    }

    /// <summary>Drops every per-object registration, then tells the global listeners of "OnEventHandlerClear".</summary>
    public static void ClearTable()
    {
        if (HandedOff(() => ClearTable())) return;
        s_EventTable.Clear();
        ExecuteEvent(EventHandlerClearEvent);
    }

    // ---------- lookup ----------

    public static Delegate? GetDelegate(string eventName) =>
        s_GlobalEventTable.TryGetValue(eventName, out var list) ? list : null;

    public static Delegate? GetDelegate(object? obj, string eventName)
    {
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return null;
        return table.TryGetValue(eventName, out var list) ? list : null;
    }

    // ---------- helpers ----------

    private static Delegate? Remove(Delegate? list, Delegate handler)
    {
        if (list == null) return null;
        // Removes the last occurrence; a handler of another type throws ArgumentException like a mismatched registration.
        return Delegate.Remove(list, Normalize(handler));
    }

    private static readonly Type[] ActionTypes =
    {
        typeof(Action), typeof(Action<>), typeof(Action<,>), typeof(Action<,,>), typeof(Action<,,,>), typeof(Action<,,,,>),
        typeof(Action<,,,,,>),
    };

    /// <summary>
    /// Handlers of another delegate type with the same parameter list (a custom "void Foo(int)" delegate) are turned into
    /// the matching Action type, so the signature alone decides whether handlers combine and which raise reaches them.
    /// </summary>
    private static Delegate Normalize(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var type = handler.GetType();
        if (type == typeof(Action) || (type.IsGenericType && Array.IndexOf(ActionTypes, type.GetGenericTypeDefinition()) > 0))
            return handler;
        var invoke = type.GetMethod("Invoke");
        if (invoke == null || invoke.ReturnType != typeof(void)) return handler;
        var ps = invoke.GetParameters();
        if (ps.Length >= ActionTypes.Length || ps.Any(p => p.ParameterType.IsByRef)) return handler;
        var actionType = ps.Length == 0
            ? typeof(Action)
            : ActionTypes[ps.Length].MakeGenericType(ps.Select(p => p.ParameterType).ToArray());
        Delegate? result = null;
        foreach (var part in handler.GetInvocationList())
        {
            var converted = Delegate.CreateDelegate(actionType, part.Target, part.Method, throwOnBindFailure: false)
                            ?? (Delegate)Delegate.CreateDelegate(actionType, part, invoke);
            result = Delegate.Combine(result, converted);
        }
        return result ?? handler;
    }

    public static void RegisterEvent(string eventName, Action handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent(object? obj, string eventName, Action handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent(string eventName, Action handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent(object? obj, string eventName, Action handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1>(string eventName, Action<T1> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1>(object? obj, string eventName, Action<T1> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(string eventName, Action<T1> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(object? obj, string eventName, Action<T1> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2>(object? obj, string eventName, Action<T1, T2> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(object? obj, string eventName, Action<T1, T2> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3>(object? obj, string eventName, Action<T1, T2, T3> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(object? obj, string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(object? obj, string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(object? obj, string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    // ---------- raising ----------

    public static void ExecuteEvent(string eventName)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise(eventName);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action))
            ((Action)d)();
    }

    public static void ExecuteEvent(object? obj, string eventName)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise(obj, eventName);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action))
            ((Action)d)();
    }

    public static void ExecuteNetworkEvent(string eventName) => ExecuteEvent(eventName);

    public static void ExecuteNetworkEvent(object? obj, string eventName) => ExecuteEvent(obj, eventName);

    public static void ExecuteDelayedEvent(string eventName) =>
        VScheduler.Instance.Schedule(0f, static name => ExecuteEvent(name), eventName);

    public static void ExecuteDelayedEvent(object? obj, string eventName) =>
        VScheduler.Instance.Schedule(0f, static key => ExecuteEvent(key.Target, key.Name), new DelayedTarget(obj, eventName));

    public static void ExecuteEvent<T1>(string eventName, T1 arg1)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1>(eventName, arg1);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1>))
            ((Action<T1>)d)(arg1);
    }

    public static void ExecuteEvent<T1>(object? obj, string eventName, T1 arg1)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1>(obj, eventName, arg1);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1>))
            ((Action<T1>)d)(arg1);
    }

    public static void ExecuteNetworkEvent<T1>(string eventName, T1 arg1) => ExecuteEvent(eventName, arg1);

    public static void ExecuteNetworkEvent<T1>(object? obj, string eventName, T1 arg1) => ExecuteEvent(obj, eventName, arg1);

    public static void ExecuteDelayedEvent<T1>(string eventName, T1 arg1) =>
        VScheduler.Instance.Schedule(0f, static (name, a1) => ExecuteEvent(name, a1), eventName, arg1);

    public static void ExecuteDelayedEvent<T1>(object? obj, string eventName, T1 arg1) =>
        VScheduler.Instance.Schedule(0f, static (key, a1) => ExecuteEvent(key.Target, key.Name, a1),
            new DelayedTarget(obj, eventName), arg1);

    public static void ExecuteEvent<T1, T2>(string eventName, T1 arg1, T2 arg2)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1, T2>(eventName, arg1, arg2);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2>))
            ((Action<T1, T2>)d)(arg1, arg2);
    }

    public static void ExecuteEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1, T2>(obj, eventName, arg1, arg2);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2>))
            ((Action<T1, T2>)d)(arg1, arg2);
    }

    public static void ExecuteNetworkEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => ExecuteEvent(eventName, arg1, arg2);

    public static void ExecuteNetworkEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2) => ExecuteEvent(obj, eventName, arg1, arg2);

    public static void ExecuteDelayedEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) =>
        VScheduler.Instance.Schedule(0f, static (name, a1, a2) => ExecuteEvent(name, a1, a2), eventName, arg1, arg2);

    public static void ExecuteDelayedEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2) =>
        VScheduler.Instance.Schedule(0f, static (key, a1, a2) => ExecuteEvent(key.Target, key.Name, a1, a2),
            new DelayedTarget(obj, eventName), arg1, arg2);

    public static void ExecuteEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1, T2, T3>(eventName, arg1, arg2, arg3);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3>))
            ((Action<T1, T2, T3>)d)(arg1, arg2, arg3);
    }

    public static void ExecuteEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1, T2, T3>(obj, eventName, arg1, arg2, arg3);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3>))
            ((Action<T1, T2, T3>)d)(arg1, arg2, arg3);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent(eventName, arg1, arg2, arg3);

    public static void ExecuteNetworkEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent(obj, eventName, arg1, arg2, arg3);

    public static void ExecuteDelayedEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        VScheduler.Instance.Schedule(0f, static (name, a1, a2, a3) => ExecuteEvent(name, a1, a2, a3), eventName, arg1, arg2, arg3);

    public static void ExecuteDelayedEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        VScheduler.Instance.Schedule(0f, static (key, a1, a2, a3) => ExecuteEvent(key.Target, key.Name, a1, a2, a3),
            new DelayedTarget(obj, eventName), arg1, arg2, arg3);

    public static void ExecuteEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1, T2, T3, T4>(eventName, arg1, arg2, arg3, arg4);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4>))
            ((Action<T1, T2, T3, T4>)d)(arg1, arg2, arg3, arg4);
    }

    public static void ExecuteEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1, T2, T3, T4>(obj, eventName, arg1, arg2, arg3, arg4);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4>))
            ((Action<T1, T2, T3, T4>)d)(arg1, arg2, arg3, arg4);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        VScheduler.Instance.Schedule(0f, static (name, a1, a2, a3, a4) => ExecuteEvent(name, a1, a2, a3, a4), eventName, arg1, arg2, arg3, arg4);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        VScheduler.Instance.Schedule(0f, static (key, a1, a2, a3, a4) => ExecuteEvent(key.Target, key.Name, a1, a2, a3, a4),
            new DelayedTarget(obj, eventName), arg1, arg2, arg3, arg4);

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1, T2, T3, T4, T5>(eventName, arg1, arg2, arg3, arg4, arg5);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>))
            ((Action<T1, T2, T3, T4, T5>)d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1, T2, T3, T4, T5>(obj, eventName, arg1, arg2, arg3, arg4, arg5);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>))
            ((Action<T1, T2, T3, T4, T5>)d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        VScheduler.Instance.Schedule(0f, static (name, a1, a2, a3, a4, a5) => ExecuteEvent(name, a1, a2, a3, a4, a5), eventName, arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        VScheduler.Instance.Schedule(0f, static (key, a1, a2, a3, a4, a5) => ExecuteEvent(key.Target, key.Name, a1, a2, a3, a4, a5),
            new DelayedTarget(obj, eventName), arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostGlobalRaise<T1, T2, T3, T4, T5, T6>(eventName, arg1, arg2, arg3, arg4, arg5, arg6);
            return;
        }
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>))
            ((Action<T1, T2, T3, T4, T5, T6>)d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostTargetRaise<T1, T2, T3, T4, T5, T6>(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6);
            return;
        }
        if (obj == null || !s_EventTable.TryGetValue(obj, out var table)) return;
        if (table.TryGetValue(eventName, out var d) && d != null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>))
            ((Action<T1, T2, T3, T4, T5, T6>)d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        VScheduler.Instance.Schedule(0f, static (name, a1, a2, a3, a4, a5, a6) => ExecuteEvent(name, a1, a2, a3, a4, a5, a6), eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        VScheduler.Instance.Schedule(0f, static (key, a1, a2, a3, a4, a5, a6) => ExecuteEvent(key.Target, key.Name, a1, a2, a3, a4, a5, a6),
            new DelayedTarget(obj, eventName), arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>Target and name of a delayed per-object raise, packed so that six arguments still fit one event.</summary>
    private readonly record struct DelayedTarget(object? Target, string Name);

    // ---------- calls from other threads ----------

    // The tables are not locked: they belong to the main thread. A worker's registration or raise is posted to the main
    // thread's context and runs there at the frame's hand-off point, in the order it was made. The helpers are separate
    // methods so that the main-thread path allocates no closure.

    private static void HandOff(Action call) => VMainContextUtil.MainSynchronizationContext.Post(static c => ((Action)c!)(), call);

    private static bool HandedOff(Action call)
    {
        if (VMainContextUtil.IsOnMainThread()) return false;
        HandOff(call);
        return true;
    }

    private static void PostGlobalRaise(string eventName) =>
        HandOff(() => ExecuteEvent(eventName));
    private static void PostTargetRaise(object? obj, string eventName) =>
        HandOff(() => ExecuteEvent(obj, eventName));
    private static void PostGlobalRaise<T1>(string eventName, T1 arg1) =>
        HandOff(() => ExecuteEvent(eventName, arg1));
    private static void PostTargetRaise<T1>(object? obj, string eventName, T1 arg1) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1));
    private static void PostGlobalRaise<T1, T2>(string eventName, T1 arg1, T2 arg2) =>
        HandOff(() => ExecuteEvent(eventName, arg1, arg2));
    private static void PostTargetRaise<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1, arg2));
    private static void PostGlobalRaise<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        HandOff(() => ExecuteEvent(eventName, arg1, arg2, arg3));
    private static void PostTargetRaise<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3));
    private static void PostGlobalRaise<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        HandOff(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4));
    private static void PostTargetRaise<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4));
    private static void PostGlobalRaise<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        HandOff(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5));
    private static void PostTargetRaise<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5));
    private static void PostGlobalRaise<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        HandOff(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5, arg6));
    private static void PostTargetRaise<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        HandOff(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6));
}
