/*
 * Checks VSerialization, which writes object graphs in the .NET binary format and reads them back.
 * Vectors, quaternions and colours pass through surrogates, tested both by a round trip and by
 * decoding the raw records. The remaining test covers typed reads and the difference between the
 * shared formatter and newly made ones.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Serialization;
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public class VSerializationTests
{
    [Serializable]
    public class Values
    {
        public Vector2 V2 = new(1, 2);
        public Vector3 V3 = new(3, 4, 5);
        public Quaternion Q = new(0.1f, 0.2f, 0.3f, 0.9f);
        public Color C = new(0.25f, 0.5f, 0.75f, 1f);
        public Color32 C32 = new(10, 20, 30, 40);
    }

    [Fact]
    public void TheFiveValueTypesGoThroughTheirSurrogates()
    {
        var bytes = VSerialization.GetBinaryFormatter().Serialize(new Values());
        var back = Assert.IsType<Values>(VSerialization.Deserialize(new MemoryStream(bytes)));
        Assert.Equal(new Vector2(1, 2), back.V2);
        Assert.Equal(new Vector3(3, 4, 5), back.V3);
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), back.Q);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), back.C);
        Assert.Equal(new Color32(10, 20, 30, 40), back.C32);

        // A round trip would still pass if writer and reader changed their member names together.
        // Decoding the bytes independently fixes the stored names and order, and shows that
        // Color32 keeps its channels as bytes.
        var root = (System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(new[] { "r", "g", "b", "a" }, root.GetClassRecord("C32")!.MemberNames);
        Assert.Equal((byte)30, root.GetClassRecord("C32")!.GetByte("b"));
        Assert.Equal(new[] { "x", "y", "z", "w" }, root.GetClassRecord("Q")!.MemberNames);
    }

    [Fact]
    public void TypedReadsKeepNullAndRefuseOtherRoots()
    {
        var ms = new MemoryStream();
        VSerialization.Serialize(new BinaryWriter(ms), new List<int> { 1 });
        // Rewinds, since the reader would otherwise start at the end of what was just written.
        ms.Position = 0;
        // A root of another type throws, whereas a stored null is returned as null.
        Assert.Throws<InvalidCastException>(() => VSerialization.Deserialize<Values>(new BinaryReader(ms)));

        var nothing = new ObjectGraphSerializer().Serialize(null);
        Assert.Null(VSerialization.Deserialize<Values>(new MemoryStream(nothing)));
        Assert.Same(VSerialization.GetBinaryFormatter(), VSerialization.GetBinaryFormatter());
        // GetBinaryFormatter hands out one shared instance; MakeBinaryFormatter creates a new one
        // per call.
        Assert.NotSame(VSerialization.MakeBinaryFormatter(), VSerialization.MakeBinaryFormatter());
    }
}
