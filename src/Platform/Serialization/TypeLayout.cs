using System.Collections.Concurrent;
using System.Reflection;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// The members a serializable class is written with: every instance field of the class and of its serializable base
/// classes, public or not, except those marked [NonSerialized]; own fields first in declaration order, then the base
/// classes' fields named "Base+field".
/// </summary>
internal sealed class TypeLayout
{
    private static readonly ConcurrentDictionary<Type, TypeLayout> s_cache = new();

    public readonly string[] Names;
    public readonly FieldInfo[] Fields;
    private readonly Dictionary<string, int> _index;

    private TypeLayout(Type type)
    {
        var names = new List<string>();
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (!SerializableTypes.IsMarked(t)) break;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (SerializableTypes.IsExcluded(f)) continue;
                names.Add(t == type ? f.Name : t.Name + "+" + f.Name);
                fields.Add(f);
            }
        }
        Names = names.ToArray();
        Fields = fields.ToArray();
        _index = new Dictionary<string, int>(Names.Length, StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++) _index.TryAdd(Names[i], i);
    }

    public static TypeLayout Of(Type type) => s_cache.GetOrAdd(type, t => new TypeLayout(t));

    public FieldInfo? Find(string memberName) => _index.TryGetValue(memberName, out var i) ? Fields[i] : null;
}
