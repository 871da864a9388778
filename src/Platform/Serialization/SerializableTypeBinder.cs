using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// The allow-list of classes a graph may be rebuilt from. Types are bound by namespace-qualified name only; the
/// assembly name and version in the stream are ignored, so graphs written by other builds of the same classes read.
/// A name that is not on the list is an error: nothing is ever loaded or instantiated because a stream names it.
/// </summary>
public sealed class SerializableTypeBinder
{
    private static readonly Dictionary<string, Type> s_builtIn = new[]
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort), typeof(int),
        typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(string),
        typeof(DateTime), typeof(TimeSpan), typeof(object),
    }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    // The platform collections, and the default equality comparers a map writes as its "Comparer".
    private static readonly Dictionary<string, Type> s_genericDefinitions = BuildGenericDefinitions();

    private readonly ConcurrentDictionary<string, Type> _allowed = new(StringComparer.Ordinal);
    private readonly List<Func<Assembly, bool>> _assemblyFilters = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly object _scanLock = new();

    private static Dictionary<string, Type> BuildGenericDefinitions()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        void Add(Type? t) { if (t != null) map[t.FullName!] = t; }
        Add(typeof(List<>));
        Add(typeof(Dictionary<,>));
        Add(typeof(KeyValuePair<,>));
        var core = typeof(EqualityComparer<>).Assembly;
        Add(core.GetType("System.Collections.Generic.GenericEqualityComparer`1"));
        Add(core.GetType("System.Collections.Generic.ObjectEqualityComparer`1"));
        Add(core.GetType("System.Collections.Generic.EnumEqualityComparer`1"));
        return map;
    }

    internal static bool IsDefaultComparerDefinition(Type def) =>
        def.IsGenericTypeDefinition && def.Name is "GenericEqualityComparer`1" or "ObjectEqualityComparer`1" or "EnumEqualityComparer`1"
        && def.Assembly == typeof(EqualityComparer<>).Assembly;

    /// <summary>Allows one class (it must be serializable, or have a surrogate on the serializer).</summary>
    public void Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericTypeDefinition || type.IsConstructedGenericType || type.FullName == null)
            throw new ArgumentException("Only non-generic named types can be allowed: " + type, nameof(type));
        _allowed[type.FullName] = type;
    }

    /// <summary>Allows every serializable class and enumeration of the assembly.</summary>
    public void AllowAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var t in SerializableTypesOf(assembly)) _allowed.TryAdd(t.FullName!, t);
    }

    /// <summary>Allows the serializable classes of every loaded assembly the filter accepts, now and as they load.</summary>
    public void AllowAssemblies(Func<Assembly, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        lock (_scanLock) { _assemblyFilters.Add(filter); _scannedVersion = -1; }
    }

    private static IEnumerable<Type> SerializableTypesOf(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.FullName == null || t.ContainsGenericParameters) continue;
            if (SerializableTypes.IsMarked(t) && !t.IsInterface) yield return t;
        }
    }

    // Bumped whenever an assembly loads, so a name that is not allowed costs a rescan only when something new is there.
    private static int s_assemblyVersion;
    private int _scannedVersion = -1;

    static SerializableTypeBinder()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_assemblyVersion);
    }

    private Type? FindAllowed(string fullName)
    {
        if (_allowed.TryGetValue(fullName, out var t)) return t;
        lock (_scanLock)
        {
            // Another reader may have scanned while this one waited for the lock: what it found counts.
            if (_allowed.TryGetValue(fullName, out t)) return t;
            if (_assemblyFilters.Count == 0) return null;
            var version = Volatile.Read(ref s_assemblyVersion);
            if (version == _scannedVersion) return null;
            _scannedVersion = version;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || _scanned.Contains(asm)) continue;
                if (!_assemblyFilters.Any(f => f(asm))) continue;
                _scanned.Add(asm);
                AllowAssembly(asm);
            }
        }
        return _allowed.TryGetValue(fullName, out t) ? t : null;
    }

    /// <summary>The allowed type for a name from a stream, or null with the reason.</summary>
    public Type? Resolve(TypeName name, out string? error)
    {
        error = null;
        try { return ResolveCore(name, ref error); }
        catch (ArgumentException e)
        {
            // A generic argument that breaks a constraint of the definition.
            error = $"Type '{name.FullName}' cannot be constructed: {e.Message}";
            return null;
        }
    }

    private Type? ResolveCore(TypeName name, ref string? error)
    {
        if (name.IsPointer || name.IsByRef)
        {
            error = $"Type '{name.FullName}' is not a serializable kind.";
            return null;
        }
        if (name.IsArray)
        {
            if (!name.IsSZArray)
            {
                error = $"Multi-dimensional array type '{name.FullName}' is not supported.";
                return null;
            }
            var elem = ResolveCore(name.GetElementType(), ref error);
            return elem?.MakeArrayType();
        }
        if (name.IsConstructedGenericType)
        {
            var defName = name.GetGenericTypeDefinition().FullName;
            if (!s_genericDefinitions.TryGetValue(defName, out var def))
            {
                error = $"Class '{defName}' is not allowed.";
                return null;
            }
            var argNames = name.GetGenericArguments();
            if (argNames.Length != def.GetGenericArguments().Length)
            {
                error = $"Type '{name.FullName}' has the wrong number of generic arguments.";
                return null;
            }
            var args = new Type[argNames.Length];
            for (int i = 0; i < args.Length; i++)
            {
                var a = ResolveCore(argNames[i], ref error);
                if (a == null) return null;
                args[i] = a;
            }
            return def.MakeGenericType(args);
        }
        var full = name.FullName;
        if (s_builtIn.TryGetValue(full, out var builtIn)) return builtIn;
        var found = FindAllowed(full);
        if (found == null) error = $"Class '{full}' is not allowed.";
        return found;
    }
}
