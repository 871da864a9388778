using System.Formats.Nrbf;
using System.Numerics;
using Xunit;

namespace Platform.Tests.Serialization;

public class BinaryFormatterCompatibilityTests
{
    // The formatter has no form for a null root.
    public static IEnumerable<object?[]> NonNullRoots => GraphRoundTripTests.Roots.Cast<object?[]>().Where(r => r[0] != null);

    [Fact]
    public void WhatWeWriteIsReadByBinaryFormatter()
    {
        var back = Assert.IsType<Table>(BinaryFormatterOracle.Read(Graphs.SampleBytes()));

        Assert.Equal(new[] { "A1", "A2" }, back.ByGrade[3].Select(r => r.Code));
        Assert.Same(back.ByGrade[3], back.Alias);
        Assert.Equal("둘", back.ByGrade[4][0].Text);
        Assert.Equal(new object?[] { 1, "s", null, null, null, 2.5, Colour.Blue }, back.Mixed);
        Assert.Equal(12.345m, back.Money);
        Assert.Equal('한', back.Letter);
        Assert.Equal(7, back.BaseValue);
    }

    [Theory]
    [MemberData(nameof(NonNullRoots))]
    public void EveryKindOfRootWeWriteIsReadByBinaryFormatter(object root)
    {
        Assert.Equal(root, BinaryFormatterOracle.Read(Graphs.NewSerializer().Serialize(root)));
        Assert.Equal(root, Graphs.NewSerializer().Deserialize(BinaryFormatterOracle.Write(root)));
    }

    [Fact]
    public void WhatBinaryFormatterWritesUnderAnotherAssemblyNameIsRead()
    {
        var bytes = BinaryFormatterOracle.Write(Graphs.SampleTable(), elsewhere: true);
        Assert.Contains("Elsewhere.Tables"u8.ToArray(), Windows(bytes, "Elsewhere.Tables".Length));

        var back = Assert.IsType<Table>(Graphs.NewSerializer().Deserialize(bytes));
        Assert.Equal(new[] { 3, 4 }, back.ByGrade.Keys);
        Assert.Equal(new[] { "A1", "A2" }, back.ByGrade[3].Select(r => r.Code));
        Assert.Same(back.ByGrade[3], back.Alias);
        Assert.Equal(new Point { X = 3, Y = -4 }, back.Point);
        Assert.Equal(Colour.Green, back.Colour);
        Assert.Equal(new object?[] { 1, "s", null, null, null, 2.5, Colour.Blue }, back.Mixed);
        Assert.Equal(new[] { "x", null, "", "x" }, back.Words);
        Assert.Equal(7, back.BaseValue);
        Assert.Equal(long.MinValue, back.Big);
        Assert.Equal(0, back.Transient);
    }

    [Fact]
    public void ASurrogateValueWrittenByBinaryFormatterIsRead()
    {
        var bytes = BinaryFormatterOracle.Write(new Placement { Name = "p", Position = new Vector3(4, 5, 6) }, elsewhere: true);
        Assert.Equal(new Vector3(4, 5, 6), Assert.IsType<Placement>(Graphs.NewSerializer().Deserialize(bytes)).Position);
    }

    private static IEnumerable<byte[]> Windows(byte[] data, int size)
    {
        for (int i = 0; i + size <= data.Length; i++) yield return data[i..(i + size)];
    }

    [Fact]
    public void MapsAndListsAreWrittenWithTheMembersOfThePlatformCollections()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Graphs.SampleBytes()));

        var map = root.GetClassRecord("ByGrade")!;
        Assert.Equal(new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" }, map.MemberNames);
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1", map.GetClassRecord("Comparer")!.TypeName.GetGenericTypeDefinition().FullName);
        var pair = (ClassRecord)((SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!).GetArray()[0]!;
        Assert.Equal(new[] { "key", "value" }, pair.MemberNames);

        var list = pair.GetClassRecord("value")!;
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        Assert.Equal(2, list.GetInt32("_size"));

        // A map that never held an entry has no table to write.
        Assert.Equal(new[] { "Version", "Comparer", "HashSize" }, root.GetClassRecord("Empty")!.MemberNames);

    }
}
