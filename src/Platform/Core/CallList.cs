using System.Reflection;

namespace Tollmere.Platform;

/// <summary>One stored call: a method of a component, by name, with an optional argument.</summary>
public sealed class PersistentCall
{
    public Component? Target;
    public string Method = "";
    public object? Argument;
    public bool HasArgument;
}

/// <summary>
/// A list of listeners: stored calls from templates (target component, method name, optional argument) plus
/// listeners added by code. Button clicks and other widget events are raised through it.
/// </summary>
public sealed class CallList
{
    public List<PersistentCall> Persistent = new();
    [NotSerialized] private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var call in Persistent)
        {
            if (call.Target == null || call.Target.IsDestroyed) continue;
            var method = FindMethod(call.Target.GetType(), call.Method, call.HasArgument);
            if (method == null)
            {
                Log.Error($"Stored call: {call.Target.GetType().Name} has no method {call.Method}");
                continue;
            }
            var ps = method.GetParameters();
            var args = ps.Length == 0 ? Array.Empty<object?>() : new[] { ConvertArg(call.Argument, ps[0].ParameterType) };
            try { method.Invoke(call.Target, args); }
            catch (TargetInvocationException e) { throw new TargetInvocationException($"Stored call {call.Method} failed", e.InnerException); }
        }
        foreach (var l in _listeners.ToArray()) l();
    }

    private static object? ConvertArg(object? arg, Type t)
    {
        if (arg == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(arg)) return arg;
        if (t.IsEnum) return arg is string s ? Enum.Parse(t, s) : Enum.ToObject(t, arg);
        return Convert.ChangeType(arg, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static MethodInfo? FindMethod(Type type, string name, bool withArgument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name) continue;
            var n = m.GetParameters().Length;
            if (withArgument ? n == 1 : n == 0) return m;
        }
        return null;
    }

    public CallList CloneWith(Func<Component?, Component?> remap)
    {
        var c = new CallList();
        foreach (var p in Persistent)
            c.Persistent.Add(new PersistentCall { Target = remap(p.Target), Method = p.Method, Argument = p.Argument, HasArgument = p.HasArgument });
        return c;
    }
}

/// <summary>A listener list whose listeners receive one value (value changes of sliders, toggles, inputs).</summary>
public sealed class CallList<T>
{
    public List<PersistentCall> Persistent = new();
    [NotSerialized] private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in Persistent)
        {
            if (call.Target == null || call.Target.IsDestroyed) continue;
            var m = CallList.FindMethod(call.Target.GetType(), call.Method, true) ?? CallList.FindMethod(call.Target.GetType(), call.Method, false);
            if (m == null) { Log.Error($"Stored call: {call.Target.GetType().Name} has no method {call.Method}"); continue; }
            m.Invoke(call.Target, m.GetParameters().Length == 0 ? Array.Empty<object?>() : new object?[] { call.HasArgument ? call.Argument : value });
        }
        foreach (var l in _listeners.ToArray()) l(value);
    }

    public CallList<T> CloneWith(Func<Component?, Component?> remap)
    {
        var c = new CallList<T>();
        foreach (var p in Persistent)
            c.Persistent.Add(new PersistentCall { Target = remap(p.Target), Method = p.Method, Argument = p.Argument, HasArgument = p.HasArgument });
        return c;
    }
}
