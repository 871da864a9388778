using System.Reflection;
using System.Text;

namespace Tollmere.Platform.Content;

/// <summary>
/// The components a scene or template file may name, with the fields it may set on each, as the template reader sees
/// them: every public, non-abstract, non-generic <see cref="Component"/> of the given assemblies, and its public and
/// [SerializeField] fields (<see cref="SerializedFields"/>). Setting records (a field whose type is a plain class or
/// struct of those assemblies) show their own fields too. Written as a Markdown page for authors.
/// </summary>
public static class ComponentCatalog
{
    /// <summary>The component types of <paramref name="assemblies"/> that a file may name, by assembly and then by name.</summary>
    public static IReadOnlyList<Type> ComponentsOf(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct()
            .SelectMany(PublicTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .OrderBy(t => t.Assembly.GetName().Name, StringComparer.Ordinal)
            .ThenBy(t => t.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>The page: one section per assembly, one line per component with its fields.</summary>
    public static string Markdown(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        var ours = new HashSet<Assembly>(list);
        var sb = new StringBuilder();
        sb.Append("# Components a scene may use\n\n");
        sb.Append("Made from the program's type registry by `dotnet run --project src/App -- --components > docs/components.md`; a test\n");
        sb.Append("fails when this page and the code differ. A component is named by its class name in `\"type\"` (the full name\n");
        sb.Append("when two assemblies share one) and its fields are set by name in `\"fields\"`. Values: numbers and `true`/`false`;\n");
        sb.Append("texts; enumerations by member name; `Vector2`/`Vector3`/`Quaternion` as arrays; `Color` as `\"#RRGGBBAA\"`;\n");
        sb.Append("lists and arrays as JSON arrays; a record as an object of its fields; a `Node` or a component inside the same file\n");
        sb.Append("as `{\"ref\": \"path/from/the/root\"}`; a `Drawing`, `AudioClip`, `AnimationClip`, `Template` or `TextResource` as\n");
        sb.Append("`{\"asset\": \"resource path\"}`; a `CallList` (a button's clicks) as stored calls. `TemplateReader` says it in full.\n");
        foreach (var group in ComponentsOf(list).GroupBy(t => t.Assembly))
        {
            sb.Append("\n## ").Append(group.Key.GetName().Name).Append("\n\n");
            foreach (var type in group)
            {
                sb.Append("- **").Append(NameInFiles(type)).Append("**");
                var fields = SerializedFields.Of(type);
                if (fields.Length > 0) sb.Append(": ").Append(string.Join(", ", fields.Select(f => Field(f, ours))));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    private static IEnumerable<Type> PublicTypes(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        return types.Where(t => t.IsPublic || (t.IsNestedPublic && t.DeclaringType is { IsPublic: true }));
    }

    private static string Field(FieldInfo field, HashSet<Assembly> ours)
    {
        var text = $"`{field.Name}` {TypeName(field.FieldType)}";
        var type = field.FieldType;
        // A list of records shows the fields of one.
        if (type.IsArray) type = type.GetElementType()!;
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
        if (IsRecord(type, ours))
        {
            var inner = SerializedFields.Of(type);
            if (inner.Length > 0) text += " { " + string.Join(", ", inner.Select(f => $"`{f.Name}` {TypeName(f.FieldType)}")) + " }";
        }
        return text;
    }

    // A setting record: a plain class of our own (no component, node, asset or call list), set as an object of its fields.
    private static bool IsRecord(Type type, HashSet<Assembly> ours) =>
        ours.Contains(type.Assembly) && type.IsClass && !type.IsAbstract && !type.IsGenericType && !type.IsArray &&
        !typeof(Component).IsAssignableFrom(type) && !typeof(IAsset).IsAssignableFrom(type) && type != typeof(Node) &&
        type != typeof(CallList) && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The name a file gives a component type: its own name, or its full name where that one is shared.</summary>
    public static string NameInFiles(Type type)
    {
        try
        {
            if (TypeRegistry.Resolve(type.Name, typeof(Component)) == type) return type.Name;
        }
        catch (InvalidOperationException)
        {
            // Two types share the name: the full one is needed.
        }
        return type.FullName ?? type.Name;
    }

    /// <summary>A type as a C# reader writes it: int, float, List&lt;T&gt;, T[], T?, Outer.Inner.</summary>
    public static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return TypeName(inner) + "?";
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        }
        var simple = Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            TypeCode.Byte => "byte",
            TypeCode.Char => "char",
            _ => null,
        };
        if (simple != null && !type.IsEnum) return simple;
        return type.IsNested && type.DeclaringType != null ? TypeName(type.DeclaringType) + "." + type.Name : type.Name;
    }
}
