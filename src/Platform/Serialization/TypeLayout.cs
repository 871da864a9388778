using System.Collections.Concurrent;
using System.Reflection;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// The members a serializable class is written with, named and ordered the way .NET's own formatter does it: the
/// instance fields the class sees (its own, then inherited non-private ones) under their plain names, then the
/// private fields of each serializable base class as "Base+field". Fields marked [NonSerialized] are left out.
/// </summary>
internal sealed class TypeLayout
{
    private static readonly ConcurrentDictionary<Type, TypeLayout> s_cache = new();

    public readonly string[] Names;
    public readonly FieldInfo[] Fields;
    public readonly Type[] FieldTypes;
    private readonly Dictionary<string, int> _index;

    private TypeLayout(Type type)
    {
        var names = new List<string>();
        var fields = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (SerializableTypes.IsExcluded(f)) continue;
            names.Add(f.Name);
            fields.Add(f);
        }
        for (var t = type.BaseType; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (!SerializableTypes.IsMarked(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsPrivate || SerializableTypes.IsExcluded(f)) continue;
                names.Add(t.Name + "+" + f.Name);
                fields.Add(f);
            }
        }
        Names = names.ToArray();
        Fields = fields.ToArray();
        FieldTypes = Fields.Select(f => f.FieldType).ToArray();
        _index = new Dictionary<string, int>(Names.Length, StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++) _index.TryAdd(Names[i], i);
    }

    public static TypeLayout Of(Type type) => s_cache.GetOrAdd(type, t => new TypeLayout(t));

    public FieldInfo? Find(string memberName) => _index.TryGetValue(memberName, out var i) ? Fields[i] : null;
}
