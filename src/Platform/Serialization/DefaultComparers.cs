namespace Tollmere.Platform.Serialization;

/// <summary>
/// A map writes its key comparer. Only the default comparer can be written, under the name every .NET reader knows:
/// GenericEqualityComparer for keys that compare themselves, EnumEqualityComparer for enumerations, otherwise
/// ObjectEqualityComparer (the runtime's own specialised comparers, for strings say, are internal details).
/// </summary>
internal static class DefaultComparers
{
    private static readonly Type? s_generic = typeof(EqualityComparer<>).Assembly.GetType("System.Collections.Generic.GenericEqualityComparer`1");
    private static readonly Type? s_enum = typeof(EqualityComparer<>).Assembly.GetType("System.Collections.Generic.EnumEqualityComparer`1");
    private static readonly Type? s_object = typeof(EqualityComparer<>).Assembly.GetType("System.Collections.Generic.ObjectEqualityComparer`1");

    /// <summary>The wire type of <paramref name="comparer"/> when it is the default comparer for its key type.</summary>
    public static Type? WireType(object comparer, Type? keyType = null)
    {
        if (keyType != null) return IsDefault(comparer, keyType) ? WireTypeFor(keyType) : null;
        foreach (var i in comparer.GetType().GetInterfaces())
        {
            if (!i.IsConstructedGenericType || i.GetGenericTypeDefinition() != typeof(IEqualityComparer<>)) continue;
            var key = i.GetGenericArguments()[0];
            if (IsDefault(comparer, key)) return WireTypeFor(key);
        }
        return null;
    }

    private static bool IsDefault(object comparer, Type key) =>
        ReferenceEquals(comparer, typeof(EqualityComparer<>).MakeGenericType(key).GetProperty("Default")!.GetValue(null));

    private static Type? WireTypeFor(Type key)
    {
        if (key.IsEnum) return s_enum?.MakeGenericType(key);
        if (typeof(IEquatable<>).MakeGenericType(key).IsAssignableFrom(key)) return s_generic?.MakeGenericType(key);
        return s_object?.MakeGenericType(key);
    }
}
