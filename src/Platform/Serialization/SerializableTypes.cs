using System.Reflection;

namespace Tollmere.Platform.Serialization;

/// <summary>Whether a class takes part in a graph: marked serializable, or an enumeration.</summary>
internal static class SerializableTypes
{
    // The [Serializable]/[NonSerialized] marks are how our classes declare what goes into a table file. The runtime
    // flags them obsolete because of BinaryFormatter; we only read the marks and never use that formatter.
#pragma warning disable SYSLIB0050
    public static bool IsMarked(Type t) =>
        t.IsEnum || (t.Attributes & TypeAttributes.Serializable) != 0;

    public static bool IsExcluded(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050
}
