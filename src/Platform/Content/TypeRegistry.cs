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

    // Every type of the platform's and its dependants' assemblies by full name and by each name it may be asked by (its own name; for a nested
    // type each dotted tail of "Namespace.Outer.Inner"), made once and again only when more assemblies have loaded:
    // scanning every assembly for each name asked was the larger part of loading the first scene.
    private static Dictionary<string, List<Type>>? _byFullName, _byShortName;
    private static int _indexedAssemblies;

    private static void EnsureIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byFullName != null && assemblies.Length == _indexedAssemblies) return;
        var full = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        static void Add(Dictionary<string, List<Type>> index, string key, Type type)
        {
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
            if (!list.Contains(type)) list.Add(type);
        }
        var platform = typeof(Component).Assembly;
        var platformName = platform.GetName().Name;
        foreach (var asm in assemblies)
        {
            // Content names types of this platform and of the assemblies built on it; the runtime's own assemblies
            // hold tens of thousands of types that are never named.
            if (asm.IsDynamic || (asm != platform && !asm.GetReferencedAssemblies().Any(r => r.Name == platformName))) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.FullName is not { } fullName) continue;
                Add(full, fullName, type);
                if (!type.IsNested)
                {
                    Add(shortNames, type.Name, type);
                    continue;
                }
                var dotted = fullName.Replace('+', '.');
                for (int i = dotted.IndexOf('.'); i >= 0; i = dotted.IndexOf('.', i + 1)) Add(shortNames, dotted[(i + 1)..], type);
            }
        }
        _byFullName = full;
        _byShortName = shortNames;
        _indexedAssemblies = assemblies.Length;
    }

    private static Type? Search(string name, Type? baseType)
    {
        LoadReferences();
        EnsureIndex();
        if (_byFullName!.TryGetValue(name, out var exact))
            foreach (var type in exact)
                if (baseType == null || baseType.IsAssignableFrom(type)) return type;
        Type? shortMatch = null;
        if (_byShortName!.TryGetValue(name, out var named))
        {
            foreach (var type in named)
            {
                if (baseType != null && !baseType.IsAssignableFrom(type)) continue;
                if (shortMatch != null && shortMatch != type) throw new InvalidOperationException($"Type name '{name}' is ambiguous; use the full name.");
                shortMatch = type;
            }
        }
        return shortMatch;
    }

    public static void ClearCache()
    {
        lock (Cache)
        {
            Cache.Clear();
            _byFullName = _byShortName = null;
        }
    }
}
