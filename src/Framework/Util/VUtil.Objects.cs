using System.Collections;
using System.Reflection;

namespace Vell;

public static partial class VUtil
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A deep copy of containers: arrays, lists and maps are rebuilt with cloned elements (map keys are shared), objects
    /// that clone themselves do so, and any other object becomes a new instance of its class that shares the source's
    /// field values. Numbers, enumeration values and strings come back as they are.
    /// </summary>
    public static T? CloneProcedure<T>(T? obj) => (T?)CloneValue(obj, null);

    // Containers already cloned in this call, so that a list holding itself maps to its own copy instead of recursing
    // without end.
    private static object? CloneValue(object? obj, Dictionary<object, object>? seen)
    {
        if (obj == null) return null;
        var type = obj.GetType();
        if (IsPlainValue(type) || type.IsValueType) return obj;

        if (obj is Array array) return CloneArray(array, seen ??= NewSeen());
        if (obj is IDictionary map) return CloneMap(map, type, seen ??= NewSeen());
        if (obj is IList list) return CloneList(list, type, seen ??= NewSeen());
        if (GenericAdd(type) is { } add && obj is IEnumerable items) return CloneCollection(items, type, add, seen ??= NewSeen());
        if (obj is ICloneable cloneable) return cloneable.Clone();
        return CopyFields(obj, type);
    }

    private static Dictionary<object, object> NewSeen() => new(ReferenceEqualityComparer.Instance);

    private static bool IsPlainValue(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string);

    private static Array CloneArray(Array array, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(array, out var done)) return (Array)done;
        var element = array.GetType().GetElementType()!;
        Array copy;
        if (array.Rank == 1)
        {
            copy = Array.CreateInstance(element, array.Length);
            seen[array] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), seen), i);
            return copy;
        }
        var lengths = new int[array.Rank];
        for (int d = 0; d < lengths.Length; d++) lengths[d] = array.GetLength(d);
        copy = Array.CreateInstance(element, lengths);
        seen[array] = copy;
        var index = new int[array.Rank];
        for (int n = 0; n < array.Length; n++)
        {
            copy.SetValue(CloneValue(array.GetValue(index), seen), index);
            for (int d = index.Length - 1; d >= 0 && ++index[d] == lengths[d]; d--) index[d] = 0;
        }
        return copy;
    }

    private static object CloneMap(IDictionary map, Type type, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(map, out var done)) return done;
        var copy = (IDictionary)Activator.CreateInstance(type, nonPublic: true)!;
        seen[map] = copy;
        foreach (DictionaryEntry entry in map) copy.Add(entry.Key, CloneValue(entry.Value, seen));
        return copy;
    }

    private static object CloneList(IList list, Type type, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(list, out var done)) return done;
        var copy = (IList)Activator.CreateInstance(type, nonPublic: true)!;
        seen[list] = copy;
        foreach (var item in list) copy.Add(CloneValue(item, seen));
        return copy;
    }

    // Collections that are no IList (sets, linked lists): filled through their ICollection<T>.Add.
    private static object CloneCollection(IEnumerable items, Type type, MethodInfo add, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(items, out var done)) return done;
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        seen[items] = copy;
        var args = new object?[1];
        foreach (var item in items)
        {
            args[0] = CloneValue(item, seen);
            add.Invoke(copy, args);
        }
        return copy;
    }

    private static MethodInfo? GenericAdd(Type type)
    {
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
                return i.GetMethod(nameof(ICollection<object>.Add));
        return null;
    }

    private static object CopyFields(object obj, Type type)
    {
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in type.GetFields(InstanceFields))
        {
            var value = field.GetValue(obj);
            if (value != null) field.SetValue(copy, value);
        }
        return copy;
    }

    /// <summary>
    /// Copies <paramref name="obj"/> into the existing <paramref name="copiedObject"/>: element by element (cloned) for
    /// arrays, otherwise every field of <paramref name="obj"/>'s class that holds something, cloned, provided that
    /// class is the target's class or one of its bases.
    /// </summary>
    public static void DataCopy(object? copiedObject, object? obj)
    {
        if (obj == null || copiedObject == null) return;
        var targetType = copiedObject.GetType();
        if (IsPlainValue(targetType)) return;
        if (copiedObject is Array target)
        {
            if (obj is not Array source) return;
            int n = Math.Min(source.Length, target.Length);
            for (int i = 0; i < n; i++) target.SetValue(CloneProcedure(source.GetValue(i)), i);
            return;
        }
        var sourceType = obj.GetType();
        if (!sourceType.IsAssignableFrom(targetType)) return;
        foreach (var field in sourceType.GetFields(InstanceFields))
        {
            var value = field.GetValue(obj);
            if (value != null) field.SetValue(copiedObject, CloneProcedure(value));
        }
    }

    public static void DataCopy<T>(T? copiedObject, T? obj) => DataCopy((object?)copiedObject, obj);

    /// <summary>
    /// A new default-constructed value of the type of the property <paramref name="property_name"/>, looked for in
    /// <paramref name="type"/> and then in each base class; none when there is no such property or its type cannot be
    /// constructed (abstract, an interface, no parameterless constructor).
    /// </summary>
    public static object? CreatePropertyInstance(Type type, string property_name)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
                                      | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            var property = t.GetProperty(property_name, declared);
            if (property == null) continue;
            var pt = property.PropertyType;
            if (pt.IsAbstract || pt.IsInterface || pt.ContainsGenericParameters) return null;
            if (!pt.IsValueType && pt.GetConstructor(Type.EmptyTypes) == null) return null;
            return Activator.CreateInstance(pt);
        }
        return null;
    }

    /// <summary>True when the object's class is <paramref name="parent_type"/> or derives from it.</summary>
    public static bool IsSubclassOf(object? obj, Type parent_type)
    {
        if (obj == null) return false;
        var type = obj.GetType();
        return type == parent_type || type.IsSubclassOf(parent_type);
    }

    public static bool IsSubclassOf<T>(object? obj) => IsSubclassOf(obj, typeof(T));

    /// <summary>True when either type is assignable from the other (one is the other, derives from or implements it).</summary>
    public static bool IsSameType(Type? t1, Type? t2) =>
        t1 != null && t2 != null && (t1.IsAssignableFrom(t2) || t2.IsAssignableFrom(t1));

    public static bool IsSameType(object? obj1, object? obj2) =>
        obj1 != null && obj2 != null && IsSameType(obj1.GetType(), obj2.GetType());

    /// <summary>With <paramref name="exactType"/> only an object of exactly class T; otherwise any related class.</summary>
    public static bool IsSameType<T>(object? obj, bool exactType)
    {
        if (obj == null) return false;
        return exactType ? obj.GetType() == typeof(T) : IsSameType(obj.GetType(), typeof(T));
    }

    public static KeyValuePair<TKey, TValue?> MakePair<TKey, TValue>() => new(default!, default);

    public static KeyValuePair<TKey, TValue> MakePair<TKey, TValue>(TKey key, TValue value) => new(key, value);

    /// <summary>A pair of a text key and a new default-constructed value.</summary>
    public static KeyValuePair<string, TValue> MakePair<TValue>(string key) where TValue : new() => new(key, new TValue());
}
