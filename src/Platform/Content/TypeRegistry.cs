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

    private static bool _referencesLoaded;

    /// <summary>
    /// Assemblies load lazily, so a component type named only in content may not be loaded yet: load everything the
    /// program references, transitively, before the first search.
    /// </summary>
    private static void LoadReferences()
    {
        if (_referencesLoaded) return;
        _referencesLoaded = true;
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name == null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception) { /* optional references may be absent */ }
            }
        }
    }

    private static Type? Search(string name, Type? baseType)
    {
        LoadReferences();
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
