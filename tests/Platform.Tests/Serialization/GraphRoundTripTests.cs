using System.Globalization;
using System.Numerics;
using Xunit;

namespace Platform.Tests.Serialization;

public class GraphRoundTripTests
{
    [Fact]
    public void RoundTripKeepsFieldsSharedListsAndOrder()
    {
        var s = Graphs.NewSerializer();
        var back = Assert.IsType<Table>(s.Deserialize(s.Serialize(Graphs.SampleTable())));

        Assert.Equal(new[] { 3, 4 }, back.ByGrade.Keys);
        Assert.Equal(new[] { "A1", "A2" }, back.ByGrade[3].Select(r => r.Code));
        Assert.Equal("하나", back.ByGrade[3][0].Text);
        Assert.Null(back.ByGrade[3][1].Text);
        Assert.Same(back.ByGrade[3], back.Alias);
        Assert.Empty(back.Empty);
        Assert.Equal(new[] { 1, -2, int.MaxValue }, back.Numbers);
        Assert.Equal(new[] { "x", null, "", "x" }, back.Words);
        Assert.Equal(new object?[] { 1, "s", null, null, null, 2.5, Colour.Blue }, back.Mixed);
        Assert.Equal(Colour.Green, back.Colour);
        Assert.Equal(new Point { X = 3, Y = -4 }, back.Point);
        Assert.Equal(long.MinValue, back.Big);
        Assert.Equal(0.1, back.Ratio);
        Assert.True(back.Flag);
        Assert.Equal('한', back.Letter);
        Assert.Equal(12.345m, back.Money);
        Assert.Equal(7, back.BaseValue);
        Assert.Equal(0, back.Transient);
    }

    public static TheoryData<object?> Roots => new()
    {
        null,
        42,
        "한글",
        new[] { 1, 2, 3 },
        new[] { "a", null, "a" },
        new List<int>(),
        new List<string> { "x", "y" },
        new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 },
        new Dictionary<Colour, List<int>> { [Colour.Blue] = [7] },
        new object?[] { null, 1L, 'c', true, 1.5f, (byte)2, TimeSpan.FromSeconds(3), new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void AnyKindOfRootRoundTrips(object? root)
    {
        var s = Graphs.NewSerializer();
        Assert.Equal(root, s.Deserialize(s.Serialize(root)));
    }

    [Fact]
    public void SurrogateValuesAreWrittenAsTheirMembersAndReadBackEqual()
    {
        var s = Graphs.NewSerializer();
        var bytes = s.Serialize(new Placement { Name = "gate", Position = new Vector3(1.5f, -2f, float.MaxValue) });
        var back = Assert.IsType<Placement>(s.Deserialize(bytes));
        Assert.Equal(new Vector3(1.5f, -2f, float.MaxValue), back.Position);

        var position = ((System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes))).GetClassRecord("Position")!;
        Assert.Equal(new[] { "x", "y", "z" }, position.MemberNames);
        Assert.Equal(-2f, position.GetSingle("y"));
    }

    [Fact]
    public void CyclesAndLongChainsAreRebuilt()
    {
        var s = Graphs.NewSerializer();
        var loop = new Node { Name = "a" };
        loop.Next = new Node { Name = "b", Next = loop, Payload = loop };
        var back = Assert.IsType<Node>(s.Deserialize(s.Serialize(loop)));
        Assert.Same(back, back.Next!.Next);
        Assert.Same(back, back.Next.Payload);

        var head = new Node { Name = "0" };
        var cur = head;
        for (int i = 1; i < 1_000; i++) cur = cur.Next = new Node { Name = i.ToString(CultureInfo.InvariantCulture) };
        var chain = Assert.IsType<Node>(s.Deserialize(s.Serialize(head)));
        int n = 0;
        for (var c = chain; c != null; c = c.Next) n++;
        Assert.Equal(1_000, n);
    }

    [Fact]
    public void ReadingLeavesASeekableStreamAfterTheGraph()
    {
        var s = Graphs.NewSerializer();
        var ms = new MemoryStream();
        s.Serialize(ms, new Row { Code = "first" });
        s.Serialize(ms, new Row { Code = "second" });
        ms.Position = 0;
        Assert.Equal("first", Assert.IsType<Row>(s.Deserialize(ms)).Code);
        Assert.Equal("second", Assert.IsType<Row>(s.Deserialize(ms)).Code);
    }
}
