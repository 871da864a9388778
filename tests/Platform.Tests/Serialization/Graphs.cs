using System.Numerics;
using Tollmere.Platform.Serialization;

namespace Platform.Tests.Serialization;

internal static class Graphs
{
    public static ObjectGraphSerializer NewSerializer()
    {
        var binder = new SerializableTypeBinder();
        foreach (var t in new[] { typeof(Node), typeof(RecordBase), typeof(Colour), typeof(Point), typeof(Table), typeof(Row), typeof(Placement) })
            binder.Allow(t);
        var selector = new SurrogateSelector();
        selector.AddSurrogate(typeof(Vector3), SerializationContext.All, new Vector3TestSurrogate());
        return new ObjectGraphSerializer(binder, selector);
    }

    public static Table SampleTable()
    {
        var third = new List<Row> { new() { Code = "A1", Grade = 3, Text = "하나" }, new() { Code = "A2", Grade = 3, Text = null } };
        var fourth = new List<Row> { new() { Code = "B1", Grade = 4, Text = "둘" } };
        var t = new Table
        {
            BaseValue = 7,
            Alias = third,
            Numbers = [1, -2, int.MaxValue],
            Words = ["x", null, "", "x"],
            Mixed = [1, "s", null, null, null, 2.5, Colour.Blue],
            Colour = Colour.Green,
            Point = new Point { X = 3, Y = -4 },
            Big = long.MinValue,
            Ratio = 0.1,
            Flag = true,
            Letter = '한',
            Money = 12.345m,
            Transient = 99,
        };
        t.ByGrade[3] = third;
        t.ByGrade[4] = fourth;
        return t;
    }

    public static byte[] SampleBytes() => NewSerializer().Serialize(SampleTable());
}
