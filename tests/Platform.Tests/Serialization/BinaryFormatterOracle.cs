using System.Numerics;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Platform.Tests.Serialization;

#pragma warning disable SYSLIB0011, SYSLIB0050 // BinaryFormatter is the independent oracle here, and only here

/// <summary>
/// .NET's own BinaryFormatter as a second opinion. It writes Vector3 through a surrogate like ours, but cannot read
/// surrogate values back itself (its fix-up pass hands the surrogate no member data), so reads avoid them.
/// </summary>
internal static class BinaryFormatterOracle
{
    private sealed class Vector3Surrogate : ISerializationSurrogate
    {
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            var v = (Vector3)obj;
            info.AddValue("x", v.X);
            info.AddValue("y", v.Y);
            info.AddValue("z", v.Z);
        }

        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
            new Vector3(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
    }

    /// <summary>Writes every type of this test assembly as if it lived in another assembly of another version.</summary>
    private sealed class ElsewhereBinder : SerializationBinder
    {
        public const string Assembly = "Elsewhere.Tables, Version=9.8.7.6, Culture=neutral, PublicKeyToken=null";

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = serializedType.Assembly == typeof(Table).Assembly ? Assembly : null;
            typeName = null;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }

    private static BinaryFormatter Make(bool elsewhere)
    {
        var selector = new SurrogateSelector();
        selector.AddSurrogate(typeof(Vector3), new StreamingContext(StreamingContextStates.All), new Vector3Surrogate());
        var f = new BinaryFormatter { SurrogateSelector = selector };
        if (elsewhere) f.Binder = new ElsewhereBinder();
        return f;
    }

    public static byte[] Write(object graph, bool elsewhere = false)
    {
        var ms = new MemoryStream();
        Make(elsewhere).Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Read(byte[] data) => Make(false).Deserialize(new MemoryStream(data));
}
