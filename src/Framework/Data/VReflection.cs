using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vell;

/// <summary>
/// Members of objects by name and kind: methods called by name (the framework object base relies on it), field and
/// property access, and a compact binary form that writes an object's fields or properties in name order.
/// </summary>
public static class VReflection
{
    /// <summary>Instance members, public or not, inherited ones included.</summary>
    public const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Instance members, public or not, declared by the class itself.</summary>
    public const BindingFlags OwnInstanceMembers = InstanceMembers | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, MethodInfo> s_read_methods = BuildReadMethods();
    private static readonly Dictionary<Type, MethodInfo> s_write_methods = BuildWriteMethods();

    // Filled from whatever thread asks; a concurrent map keeps a stray worker-thread lookup from corrupting it.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, MethodInfo>> s_method_infos = new();

    public static IReadOnlyDictionary<Type, MethodInfo> ReadMethods => s_read_methods;
    public static IReadOnlyDictionary<Type, MethodInfo> WriteMethods => s_write_methods;

    // The reader's ReadXxx() where Xxx is exactly the result type's name: ReadInt32 -> Int32, ReadString -> String.
    // ReadBytes/ReadChars take a count and Read() returns Int32 under another name, so the rule leaves them out.
    private static Dictionary<Type, MethodInfo> BuildReadMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        foreach (var m in typeof(BinaryReader).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.GetParameters().Length != 0 || m.ReturnType == typeof(void)) continue;
            if (m.Name != "Read" + m.ReturnType.Name) continue;
            map[m.ReturnType] = m;
        }
        return map;
    }

    private static Dictionary<Type, MethodInfo> BuildWriteMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        foreach (var m in typeof(BinaryWriter).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != "Write") continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var t = ps[0].ParameterType;
            if (t.IsByRefLike) continue; // span overloads cannot be called with a boxed value
            map[t] = m;
        }
        return map;
    }

    internal static bool IsMethodCached(Type tp, string name) =>
        s_method_infos.TryGetValue(tp, out var byName) && byName.ContainsKey(name);

    // ---- methods ----

    /// <summary>The instance method of that name, or null. Found methods are cached; a miss is looked up again next time.</summary>
    /// <exception cref="AmbiguousMatchException">the class has several methods of that name</exception>
    public static MethodInfo? FindMethod(Type tp, string fun_name)
    {
        ArgumentNullException.ThrowIfNull(tp);
        if (s_method_infos.TryGetValue(tp, out var byName) && byName.TryGetValue(fun_name, out var cached))
            return cached;
        var mi = tp.GetMethod(fun_name, InstanceMembers);
        if (mi == null) return null;
        s_method_infos.GetOrAdd(tp, _ => new ConcurrentDictionary<string, MethodInfo>())[fun_name] = mi;
        return mi;
    }

    /// <summary>Calls the named method of <paramref name="obj"/>'s own class; null when there is no such method.</summary>
    public static object? InvokeMethod(object obj, string methodName, params object?[]? argus)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var mi = FindMethod(obj.GetType(), methodName);
        return mi?.Invoke(obj, argus);
    }

    public static bool HasMethod(object obj, string methodName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return FindMethod(obj.GetType(), methodName) != null;
    }

    public static MethodInfo? FindStaticMethod(Type type, string method_name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetMethod(method_name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
    }

    public static bool HasStaticMethod(Type type, string method_name) => FindStaticMethod(type, method_name) != null;

    public static Type[]? GetMethodParameterTypes(Type tp, string fun_name)
    {
        var mi = FindMethod(tp, fun_name);
        return mi == null ? null : GetMethodParameterTypes(mi);
    }

    public static Type[]? GetMethodParameterTypes(MethodInfo? mi) =>
        mi?.GetParameters().Select(p => p.ParameterType).ToArray();

    /// <summary>The name of parameter <paramref name="index"/>; empty when there is no method or no such parameter.</summary>
    public static string GetParamName(MethodInfo? method, int index)
    {
        if (method == null) return string.Empty;
        var ps = method.GetParameters();
        if (index < 0 || index >= ps.Length) return string.Empty;
        return ps[index].Name ?? string.Empty;
    }

    /// <summary>The caller of the method that asks (two frames above this one).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static MethodBase? GetCurrentMethod() => new StackTrace(2, false).GetFrame(0)?.GetMethod();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCurrentMethodName() => new StackTrace(2, false).GetFrame(0)?.GetMethod()?.Name ?? string.Empty;

    // ---- members ----

    public static FieldInfo[] FindAllFields(object target) => TypeOf(target).GetFields(InstanceMembers);

    public static PropertyInfo[] FindAllProperties(object target) => TypeOf(target).GetProperties(InstanceMembers);

    public static MemberInfo[] FindAllMembers(object target) => TypeOf(target).GetMembers(InstanceMembers);

    public static MemberInfo[] FindAllMembers(object target, bool fields, bool properties, bool methods) =>
        SelectKinds(TypeOf(target).GetMembers(InstanceMembers), fields, properties, methods);

    /// <summary>The non-public members of the class, class-level and instance alike; public ones are not included.</summary>
    public static MemberInfo[] FindAllStaticMembers(object target) =>
        TypeOf(target).GetMembers(BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance);

    public static MemberInfo[] FindAllStaticMembers(object target, bool fields, bool properties, bool methods) =>
        SelectKinds(FindAllStaticMembers(target), fields, properties, methods);

    private static MemberInfo[] SelectKinds(MemberInfo[] members, bool fields, bool properties, bool methods) =>
        members.Where(m => (fields && m.MemberType == MemberTypes.Field)
                           || (properties && m.MemberType == MemberTypes.Property)
                           || (methods && m.MemberType == MemberTypes.Method)).ToArray();

    // A Type passed as the target stands for itself, so static helpers can ask about a class without an instance.
    private static Type TypeOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target as Type ?? target.GetType();
    }

    // ---- values ----

    public static object? GetFieldValue2(object? target, string fieldName, object? default_value)
    {
        if (target == null) return default_value;
        var fi = target.GetType().GetField(fieldName, InstanceMembers);
        return fi == null ? default_value : fi.GetValue(target);
    }

    /// <exception cref="InvalidCastException">the field's value is not a <typeparamref name="T"/></exception>
    public static T? GetFieldValue<T>(object? target, string fieldName, T? default_value = default) =>
        (T?)GetFieldValue2(target, fieldName, default_value);

    public static void SetFieldValue(object? target, string fieldName, object? value)
    {
        if (target == null) return;
        target.GetType().GetField(fieldName, InstanceMembers)?.SetValue(target, value);
    }

    public static object? GetPropertyValue2(object? target, string prop_name, object? default_value)
    {
        if (target == null) return default_value;
        var pi = FindProperty(target.GetType(), prop_name);
        return pi == null || !pi.CanRead ? default_value : pi.GetValue(target);
    }

    /// <exception cref="InvalidCastException">the property's value is not a <typeparamref name="T"/></exception>
    public static T? GetPropertyValue<T>(object? target, string prop_name, T? default_value = default) =>
        (T?)GetPropertyValue2(target, prop_name, default_value);

    public static void SetPropertyValue(object? target, string prop_name, object? value)
    {
        if (target == null) return;
        var pi = FindProperty(target.GetType(), prop_name);
        if (pi != null && pi.CanWrite) pi.SetValue(target, value);
    }

    // Indexers share the name "Item" and would make a plain lookup ambiguous; they are not properties by name here.
    private static PropertyInfo? FindProperty(Type tp, string name) =>
        tp.GetProperties(InstanceMembers).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);

    // ---- binary field form ----

    public static bool HasReadMethod(Type tp) => s_read_methods.ContainsKey(tp);
    public static bool HasWriteMethod(Type tp) => s_write_methods.ContainsKey(tp);

    public static object? Read(BinaryReader reader, Type tp)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return s_read_methods.TryGetValue(tp, out var mi) ? Invoke(mi, reader, null) : null;
    }

    public static bool Write(BinaryWriter writer, Type tp, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!s_write_methods.TryGetValue(tp, out var mi)) return false;
        Invoke(mi, writer, [value]);
        return true;
    }

    // Unwraps the reflection wrapper so a stream error reaches the caller as itself.
    private static object? Invoke(MethodInfo mi, object target, object?[]? args)
    {
        try { return mi.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public static void ReadAllFields(BinaryReader reader, object target) => ReadAllFields(reader, target, OwnInstanceMembers);

    public static void ReadAllFields(BinaryReader reader, object target, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(target);
        var fields = target.GetType().GetFields(flags);
        SortMembersList(fields);
        foreach (var fi in fields)
        {
            if (!HasReadMethod(fi.FieldType)) continue;
            fi.SetValue(target, Read(reader, fi.FieldType));
        }
    }

    public static void WriteAllFields(BinaryWriter writer, object? ob) => WriteAllFields(writer, ob, OwnInstanceMembers);

    /// <exception cref="InvalidOperationException">a field's type has no write operation; earlier fields stay written</exception>
    public static void WriteAllFields(BinaryWriter writer, object? ob, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (ob == null) return;
        var fields = ob.GetType().GetFields(flags);
        SortMembersList(fields);
        foreach (var fi in fields)
        {
            if (!Write(writer, fi.FieldType, fi.GetValue(ob)))
                throw new InvalidOperationException("Failed to find write method for type " + fi.FieldType);
        }
    }

    public static void ReadAllProperties(BinaryReader reader, object target) => ReadAllProperties(reader, target, OwnInstanceMembers);

    public static void ReadAllProperties(BinaryReader reader, object target, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(target);
        var props = target.GetType().GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).ToArray();
        SortMembersList(props);
        foreach (var pi in props)
        {
            if (!HasReadMethod(pi.PropertyType)) continue;
            var value = Read(reader, pi.PropertyType);
            if (pi.CanWrite) pi.SetValue(target, value);
        }
    }

    public static void WriteAllProperties(BinaryWriter writer, object? ob) => WriteAllProperties(writer, ob, OwnInstanceMembers);

    public static void WriteAllProperties(BinaryWriter writer, object? ob, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (ob == null) return;
        var props = ob.GetType().GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).ToArray();
        SortMembersList(props);
        foreach (var pi in props)
        {
            if (!pi.CanRead || !HasWriteMethod(pi.PropertyType)) continue;
            Write(writer, pi.PropertyType, pi.GetValue(ob));
        }
    }

    /// <summary>Sorts members by name in place (Shell sort, gaps 1, 4, 13, 40 …, culture-invariant comparison).</summary>
    public static void SortMembersList<T>(T[] list) where T : MemberInfo
    {
        ArgumentNullException.ThrowIfNull(list);
        var cmp = CultureInfo.InvariantCulture.CompareInfo;
        int n = list.Length;
        int gap = 1;
        while (gap * 3 + 1 <= n) gap = gap * 3 + 1;
        for (; gap >= 1; gap /= 3)
        {
            for (int i = gap; i < n; i++)
            {
                var item = list[i];
                int j = i;
                while (j >= gap && cmp.Compare(list[j - gap].Name, item.Name, CompareOptions.None) > 0)
                {
                    list[j] = list[j - gap];
                    j -= gap;
                }
                list[j] = item;
            }
        }
    }
}
