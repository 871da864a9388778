using Tollmere.Platform.Serialization;
using Xunit;

namespace Platform.Tests.Serialization;

public class MalformedGraphTests
{
    private const string Lib = "Platform.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "garbage", "this is not a graph at all, just text"u8.ToArray() },
        { "header only", new RawGraph().ToArray() },
        { "no message end", new RawGraph().IntArray(1, 2).Int(5).Int(6).ToArray() },
        { "int array claims 100M elements", new RawGraph().IntArray(1, 100_000_000).Int(1).Int(2).End().ToArray() },
        { "string claims 2 GB", new RawGraph().Byte(6).Int(1).Bytes([0xFF, 0xFF, 0xFF, 0xFF, 0x07]).Bytes("abc"u8.ToArray()).End().ToArray() },
        { "a few bytes claim 100M null slots", new RawGraph().ObjectArray(1, 100_000_000).Nulls(100_000_000).End().ToArray() },
        { "nulls overrun the array", new RawGraph().ObjectArray(1, 2).Nulls(3).End().ToArray() },
        { "reference to an undefined object", new RawGraph().ObjectArray(1, 1).Reference(77).End().ToArray() },
        { "root never defined", new RawGraph(rootId: 5).ObjectArray(1, 0).End().ToArray() },
        { "object id defined twice", new RawGraph().ObjectArray(1, 1).String(1, "again").End().ToArray() },
        { "unknown record type", new RawGraph().Byte(42).End().ToArray() },
        { "negative member count", new RawGraph().Library(2, Lib).Byte(5).Int(1).Str("X").Int(-1).End().ToArray() },
        { "class of an unknown library", new RawGraph().IntClass(1, "Platform.Tests.Serialization.Row", 9, ("Grade", 3)).End().ToArray() },
        { "unknown class", new RawGraph().Library(2, "Evil, Version=6.6.6.6").IntClass(1, "Evil.Payload", 2, ("Value", 1)).End().ToArray() },
        { "class not on the allow-list", new RawGraph().Library(2, Lib).IntClass(1, "Platform.Tests.Serialization.Stranger", 2, ("Value", 1)).End().ToArray() },
        { "member of the wrong type", new RawGraph().Library(2, Lib).Byte(5).Int(1).Str("Platform.Tests.Serialization.Row").Int(1).Str("Code").Byte(0).Byte(8).Int(2).Int(7).End().ToArray() },
        { "deeply nested arrays", Nested(200_000) },
    };

    private static byte[] Nested(int depth)
    {
        var g = new RawGraph();
        for (int i = 1; i <= depth; i++) g.ObjectArray(i, 1);
        return g.Null().End().ToArray();
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedInputFailsWithTheRecordAndOffsetWithinTheAllocationBound(string name, byte[] data)
    {
        var s = Graphs.NewSerializer();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<NrbfFormatException>(() => s.Deserialize(data));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(string.IsNullOrWhiteSpace(e.Record), name);
        Assert.InRange(e.Offset, 0, Math.Max(0, data.Length));
        Assert.Contains("byte offset " + e.Offset, e.Message);
        Assert.True(allocated <= 16L * data.Length + (1 << 20), $"{name}: {allocated} bytes allocated for {data.Length} bytes of input");
    }

    [Fact]
    public void TheErrorNamesTheClassThatIsNotAllowedAndWhereItStands()
    {
        var data = new RawGraph().Library(2, "Evil, Version=6.6.6.6").IntClass(1, "Evil.Payload", 2, ("Value", 1)).End().ToArray();
        var e = Assert.Throws<NrbfFormatException>(() => Graphs.NewSerializer().Deserialize(data));
        Assert.Contains("Evil.Payload", e.Reason);
        Assert.Contains("object id 1", e.Record);
        Assert.Equal(data.AsSpan().IndexOf((byte)5), e.Offset);
    }

    [Fact]
    public void AGenericArgumentOffTheAllowListIsRefused()
    {
        var bytes = new ObjectGraphSerializer().Serialize(new List<Stranger> { new() { Value = 1 } });
        var e = Assert.Throws<NrbfFormatException>(() => Graphs.NewSerializer().Deserialize(bytes));
        Assert.Contains("Stranger", e.Reason);
    }

    [Fact]
    public void EveryTruncationOfAValidGraphFailsCleanly()
    {
        var data = Graphs.SampleBytes();
        var s = Graphs.NewSerializer();
        for (int n = 0; n < data.Length; n++)
        {
            var cut = data[..n];
            Assert.Throws<NrbfFormatException>(() => s.Deserialize(cut));
        }
    }

    [Fact]
    public void AnArrayThatHoldsItselfReadsBackAsOneArray()
    {
        var data = new RawGraph().ObjectArray(1, 2).Reference(1).Reference(1).End().ToArray();
        var back = Assert.IsType<object[]>(Graphs.NewSerializer().Deserialize(data));
        Assert.Same(back, back[0]);
        Assert.Same(back, back[1]);
    }
}
