using System.Reflection;
using System.Text.RegularExpressions;

namespace Vell;

public static partial class VUtil
{
    private static readonly Dictionary<string, Type> s_TypeLookup = new();
    private static List<string>? s_LoadedAssemblies;
    private static readonly object s_typeLock = new();

    // The framework's names for the platform's basic scene classes, as older data may print them.
    private static readonly Regex s_platformSceneTypes = new(@"\bVell\.(Node|Component|Transform|Behaviour)\b", RegexOptions.CultureInvariant);

    /// <summary>
    /// The full names of the loaded code modules, in load order; filled when first needed and kept up to date as
    /// modules load later.
    /// </summary>
    private static List<string> LoadedAssemblies
    {
        get
        {
            lock (s_typeLock)
            {
                if (s_LoadedAssemblies != null) return s_LoadedAssemblies;
                s_LoadedAssemblies = new List<string>();
                AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
                {
                    if (e.LoadedAssembly.IsDynamic || e.LoadedAssembly.FullName is not { } name) return;
                    lock (s_typeLock) if (!s_LoadedAssemblies.Contains(name)) s_LoadedAssemblies.Add(name);
                };
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                    if (!asm.IsDynamic && asm.FullName is { } name && !s_LoadedAssemblies.Contains(name)) s_LoadedAssemblies.Add(name);
                return s_LoadedAssemblies;
            }
        }
    }

    private static IEnumerable<Assembly> Assemblies() => AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic);

    private static Type[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>
    /// The element type of a collection type: an array's element type, the one type argument of a generic type, or for
    /// a generic type of several arguments the argument of the generic sequence interface it implements.
    /// </summary>
    public static Type? GetCollectionType(Type type)
    {
        if (!type.IsGenericType) return type.IsArray ? type.GetElementType() : null;
        var args = type.GetGenericArguments();
        if (args.Length == 1) return args[0];
        if (type.IsGenericTypeDefinition) return null;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return i.GetGenericArguments()[0];
        return null;
    }

    /// <summary>The type of a full name, as the runtime resolves it and then in every loaded module.</summary>
    public static Type? GetType(string? type_name)
    {
        if (string.IsNullOrEmpty(type_name))
        {
            VLogger.WriteError("[ERROR] type_name is null.");
            return null;
        }
        return OldGetType(type_name);
    }

    public static Type? StringToType(string? type_name) => GetType(type_name);

    /// <summary>As <see cref="GetType(string)"/>, without complaining about an empty name.</summary>
    public static Type? OldGetType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        return ResolveByRuntime(typeName) ?? FindType(typeName);
    }

    /// <summary>The type of a full name, searched in the loaded modules only, in their load order.</summary>
    public static Type? FindType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        foreach (var asm in Assemblies())
        {
            var t = asm.GetType(typeName, throwOnError: false);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>As <see cref="OldGetType"/>, falling back to the first type of any loaded module whose short name matches.</summary>
    public static Type? NameToType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var t = OldGetType(typeName);
        if (t != null) return t;
        foreach (var asm in Assemblies())
            foreach (var type in TypesOf(asm))
                if (type.Name == typeName) return type;
        return null;
    }

    public static Type? FindTypeByName(string? typeName) => NameToType(typeName);

    /// <summary>
    /// A cached look-up: the runtime's resolution of the name, else the name qualified with each loaded module in turn.
    /// Only found types are cached.
    /// </summary>
    public static Type? GetGlobalType(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_typeLock)
            if (s_TypeLookup.TryGetValue(name, out var cached)) return cached;
        var t = ResolveByRuntime(name);
        if (t == null)
        {
            string[] modules;
            lock (s_typeLock) modules = LoadedAssemblies.ToArray();
            foreach (var module in modules)
            {
                t = ResolveByRuntime(name + "," + module);
                if (t != null) break;
            }
        }
        if (t != null) lock (s_typeLock) s_TypeLookup[name] = t;
        return t;
    }

    private static Type? ResolveByRuntime(string name)
    {
        try { return Type.GetType(name, throwOnError: false); }
        catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException or IOException)
        {
            // A malformed or unloadable qualified name resolves to nothing.
            return null;
        }
    }

    /// <summary>The type named by the namespace and name of <paramref name="type"/> (a generic type's definition).</summary>
    public static Type? MakeGenericTypeName(Type type) => OldGetType(type.Namespace + "." + type.Name);

    /// <summary>The printable name, with framework-qualified names of the platform's scene classes put in the platform's namespace.</summary>
    public static string TypeToString(Type type) =>
        s_platformSceneTypes.Replace(type.ToString(), m => m.Groups[1].Value switch
        {
            "Component" or "Behaviour" => "Tollmere.Platform.Component",
            _ => "Tollmere.Platform.Node",
        });

    /// <summary>The enumeration value of exactly that name, or none.</summary>
    public static object? ParseEnum(Type type, string? str_enum)
    {
        if (!type.IsEnum || string.IsNullOrEmpty(str_enum)) return null;
        foreach (var name in Enum.GetNames(type))
            if (name == str_enum) return Enum.Parse(type, name);
        return null;
    }

    /// <summary>The value of exactly that name, or <paramref name="defaultValue"/> for an empty or unknown name.</summary>
    public static T ParseEnum<T>(string? str_enum, T defaultValue) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(str_enum)) return defaultValue;
        foreach (var name in Enum.GetNames<T>())
            if (name == str_enum) return Enum.Parse<T>(name);
        return defaultValue;
    }
}
