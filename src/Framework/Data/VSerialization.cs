using System.Numerics;
using System.Reflection;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>
/// The framework's object-graph serializer front end. Graphs may hold the serializable classes of the framework,
/// the platform and every assembly built on the framework (the game, its tools), the platform collections,
/// primitives and the five surrogate value types; a stream naming anything else is refused.
/// </summary>
public static class VSerialization
{
    private static ObjectGraphSerializer? s_binary_formatter;

    private static readonly Assembly s_framework = typeof(VSerialization).Assembly;
    private static readonly Assembly s_platform = typeof(ObjectGraphSerializer).Assembly;

    /// <summary>A new serializer with the five surrogates registered for every context.</summary>
    public static ObjectGraphSerializer MakeBinaryFormatter()
    {
        var binder = new SerializableTypeBinder();
        binder.AllowAssemblies(IsSystemAssembly);
        var selector = new SurrogateSelector();
        var all = new SerializationContext(ContextStates.All);
        selector.AddSurrogate(typeof(Vector2), all, new Vector2SerializationSurrogate());
        selector.AddSurrogate(typeof(Vector3), all, new Vector3SerializationSurrogate());
        selector.AddSurrogate(typeof(Quaternion), all, new QuaternionSerializationSurrogate());
        selector.AddSurrogate(typeof(Color), all, new ColorSerializationSurrogate());
        selector.AddSurrogate(typeof(Color32), all, new Color32SerializationSurrogate());
        return new ObjectGraphSerializer(binder, selector) { Context = all };
    }

    private static bool IsSystemAssembly(Assembly a)
    {
        if (a == s_framework || a == s_platform) return true;
        try { return a.GetReferencedAssemblies().Any(n => n.Name == s_framework.GetName().Name); }
        catch (Exception e) when (e is NotSupportedException or FileNotFoundException) { return false; }
    }

    public static ObjectGraphSerializer GetBinaryFormatter() => s_binary_formatter ??= MakeBinaryFormatter();

    public static void Serialize(Stream stream, object graph) => GetBinaryFormatter().Serialize(stream, graph);

    public static void Serialize(BinaryWriter writer, object graph)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Flush();
        GetBinaryFormatter().Serialize(writer.BaseStream, graph);
    }

    /// <exception cref="NrbfFormatException">the stream is not a complete graph of known classes</exception>
    public static object? Deserialize(Stream stream) => GetBinaryFormatter().Deserialize(stream);

    public static object? Deserialize(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Deserialize(reader.BaseStream);
    }

    /// <exception cref="InvalidCastException">the root is not a <typeparamref name="T"/></exception>
    public static T? Deserialize<T>(Stream stream) where T : class => As<T>(Deserialize(stream));

    public static T? Deserialize<T>(BinaryReader reader) where T : class => As<T>(Deserialize(reader));

    internal static T? As<T>(object? root) where T : class =>
        root switch
        {
            null => null,
            T t => t,
            _ => throw new InvalidCastException($"The graph's root is a {root.GetType().FullName}, not a {typeof(T).FullName}."),
        };
}
