using System.Reflection;

namespace Tollmere.Platform.Content;

/// <summary>Finds component and record types by full or short name across the loaded assemblies.</summary>
public static class TypeRegistry
{
    private static readonly Dictionary<(string, Type?), Type?> Cache = new();

    /// <summary>Resolves a full or short type name; with a base type, only types deriving from it are considered.</summary>
    public static Type? Resolve(string name, Type? mustDeriveFrom = null)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((name, mustDeriveFrom), out var t)) return t;
            t = Search(name, mustDeriveFrom);
            Cache[(name, mustDeriveFrom)] = t;
            return t;
        }
    }

    private static Type? Search(string name, Type? baseType)
    {
        Type? shortMatch = null;
        bool ambiguous = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var type in types)
            {
                if (baseType != null && !baseType.IsAssignableFrom(type)) continue;
                if (type.FullName == name) return type;
                if (type.Name == name && !type.IsNested || (type.IsNested && type.FullName?.Replace('+', '.').EndsWith("." + name) == true))
                {
                    if (shortMatch != null && shortMatch != type) ambiguous = true;
                    shortMatch ??= type;
                }
            }
        }
        if (ambiguous) throw new InvalidOperationException($"Type name '{name}' is ambiguous; use the full name.");
        return shortMatch;
    }

    public static void ClearCache() { lock (Cache) Cache.Clear(); }
}
