using Framework.Tests.Core;
using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

/// <summary>
/// Tells nodes of the same name apart: a component search must skip those without it.
/// </summary>
public sealed class Marker : Component
{
}

/// <summary>
/// Covers the cases JSON has to separate: public fields and a private one marked SerializeField are
/// written, a property and a NotSerialized field are not. Non-zero initial values show when a
/// member was left alone.
/// </summary>
public class Record
{
    public int Id;
    public string Name = "";
    public List<int> Values = new();
    [SerializeField] private float _hidden = 0.5f;
    public int NotWritten { get; set; } = 9;
    [NotSerialized] public int Skipped = 3;

    public float Hidden => _hidden;
}

public class CoreUtilityTests
{
    [Fact]
    public void IdCountersStartAfter1000AndCanBeMoved()
    {
        TestEngine.Start();
        // 1000 plus 100 plus one. The next line gives 1001, so CreateUniqueId32 counts apart from
        // CreateUniqueId.
        Assert.Equal(1101, VUtil.CreateUniqueId(100));
        Assert.Equal(1001, VUtil.CreateUniqueId32());
        // Moves the counter behind CreateUniqueId, which therefore continues with 6.
        Assert.Equal(5, VUtil.SetUniqueIndex(5));
        Assert.Equal(6, VUtil.CreateUniqueId());
    }

    [Fact]
    public void RandomDrawsStayInTheirRanges()
    {
        // A fixed seed makes the draws repeat from run to run.
        Rng.SetSeed(7);
        Assert.Equal(3, VUtil.RandomRange(3, 3));
        Assert.Equal(2.5f, VUtil.RandomRange(2.5f, 2.5f));
        for (int i = 0; i < 500; i++)
        {
            // The upper bound is excluded for integers, so 0 to 4 yields 0 to 3; the float check
            // accepts both ends.
            Assert.InRange(VUtil.RandomRange(0, 4), 0, 3);
            Assert.InRange(VUtil.RandomRange(-1f, 1f), -1f, 1f);
            // The rate is a percentage: 0 must fail and 100 must succeed on every draw.
            Assert.False(VUtil.RandomRate(0));
            Assert.True(VUtil.RandomRate(100));
            Assert.False(VUtil.RandomRate(0f));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShufflingTooFewElementsChangesNothing(int count)
    {
        var list = Enumerable.Range(1, count).ToList();
        VUtil.Shuffle((IList<int>)list);
        Assert.Equal(Enumerable.Range(1, count), list);
        var array = new[] { 1, 2, 3 };
        // A prefix of one element leaves nothing to swap, however long the array is.
        VUtil.Shuffle(array, 1);
        Assert.Equal(new[] { 1, 2, 3 }, array);
    }

    [Fact]
    public void ShufflesKeepTheElementsAndTheArrayFormTouchesOnlyItsPrefix()
    {
        var list = Enumerable.Range(0, 20).ToList();
        VUtil.Shuffle((IList<int>)list);
        // Sorting the result shows that no element was lost or doubled; the new order itself isn't
        // checked.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        var array = Enumerable.Range(0, 10).ToArray();
        VUtil.Shuffle(array, 4, 50);
        // Elements from index 4 on must keep their places, while the first four may only change
        // among themselves.
        Assert.Equal(Enumerable.Range(4, 6), array[4..]);
        Assert.Equal(Enumerable.Range(0, 4), array[..4].Order());
    }

    [Fact]
    public void FindTransformSearchesDepthFirstAndNeverReturnsTheParent()
    {
        TestEngine.Start();
        // The parent carries the searched name itself, to show that it is left out of the results.
        var parent = new Node("X");
        var first = Child(parent, "first");
        var deep = Child(Child(first, "mid"), "X");
        deep.AddComponent<Marker>();
        var late = Child(parent, "X");
        late.AddComponent<Marker>();
        Child(late, "X");

        // The deep node three levels down wins over the direct child, because the branch of first
        // is searched to its end before late is reached.
        Assert.Same(deep, VUtil.FindTransform(parent, "X"));
        Assert.Null(VUtil.FindTransform(parent, "nowhere"));
        Assert.Null(VUtil.FindTransform(null, "X"));
        Assert.Same(deep.GetComponent<Marker>(), VUtil.FindTransformComponent<Marker>(parent, "X"));
        var all = VUtil.CollectTransforms(parent, "X");
        Assert.Equal(new[] { deep, late, late.Children[0] }, all);
        // Three nodes match by name, but the innermost has no Marker and drops out.
        Assert.Equal(2, VUtil.CollectTransformComponent<Marker>(parent, "X").Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAllChildrenLeavesTheParentWithoutChildrenAtOnce(bool immediate)
    {
        var host = TestEngine.Start();
        var parent = new Node("p");
        var a = Child(parent, "a");
        Child(parent, "b");
        VUtil.DestroyAllChildren(parent, immediate);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(a.IsDestroyed);
        host.Step();
        // Detached children could turn up among the scene's roots, so neither may be there after a
        // step.
        Assert.DoesNotContain(Engine.ActiveScene!.Roots, r => r.Name is "a" or "b");
    }

    /// <summary>
    /// Pieces count from 0. "a,,b" has an empty piece at 1, and an index past the last piece gives
    /// an empty string as well.
    /// </summary>
    [Theory]
    [InlineData("a,,b", 1, "")]
    [InlineData("a b/c", 2, "c")]
    [InlineData("a", 3, "")]
    [InlineData("x\ty\nz", 2, "z")]
    public void GetTokenSplitsAtTheFiveSeparatorsKeepingEmptyPieces(string text, int token, string expected) =>
        Assert.Equal(expected, text.GetToken(token));

    [Theory]
    [InlineData(" ", false)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void OnlyNullOrEmptyTextIsEmpty(string? text, bool empty) => Assert.Equal(empty, text.IsEmpty());

    /// <summary>
    /// Each width has its own limit: 40000 exceeds the 32767 of a short, 9999999999 the range of an
    /// int. "12x" gives 0, not 12, while spaces around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData("12x", 0, 0, 0L)]
    [InlineData("40000", 0, 40000, 40000L)]
    [InlineData(" -7 ", -7, -7, -7L)]
    [InlineData("9999999999", 0, 0, 9999999999L)]
    [InlineData(null, 0, 0, 0L)]
    public void IntegerParsingYieldsZeroForBadOrOutOfRangeText(string? text, short s, int i, long l)
    {
        Assert.Equal(s, text.ToShort());
        Assert.Equal(i, text.ToInt());
        Assert.Equal(l, text.ToLong());
    }

    [Fact]
    public void DictionaryHelpersKeepOrReplaceAsNamed()
    {
#pragma warning disable CA1859 // the helpers for the interface are the ones under test
        IDictionary<string, int> d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
#pragma warning restore CA1859
        Assert.False(DictionaryExtensions.TryAdd(d, "a", 9));
        Assert.Equal(1, d.GetValue("a", 0));
        Assert.Equal(-1, d.GetValue("zz", -1));
        d.SetValue("c", 3);
        d.TryRemove("nope");
        Assert.Equal(3, d.Count);
        d.RemoveAll(v => v > 0);
        Assert.Empty(d);
    }

    /// <summary>
    /// Tag tells items with equal keys apart, which makes the handling of ties visible.
    /// </summary>
    private sealed record Item(int Key, string Tag);

    [Fact]
    public void SequenceHelpersFollowAStableOrder()
    {
        var items = new[] { new Item(2, "a"), new Item(1, "b"), new Item(1, "c"), new Item(2, "d") };
        Assert.Equal("b", LinqExtensions.MinBy(items, i => i.Key)!.Tag);
        // Ties go opposite ways: MinBy returns the first of the smallest keys, MaxBy the last of
        // the largest.
        Assert.Equal("d", LinqExtensions.MaxBy(items, i => i.Key)!.Tag);
        Assert.Null(LinqExtensions.MinBy(Array.Empty<Item>(), i => i.Key));
        Assert.Equal(-1, Array.Empty<int>().FindIndex(_ => true));
        Assert.Equal(0, items.FindIndex(i => i.Key == 2));
        // The parameter names are part of the check, so renaming them in FindIndex breaks it.
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((int[])null!).FindIndex(_ => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => items.FindIndex(null!)).ParamName);

        var others = new[] { new Item(1, "zzz") };
        // Both a and d have a key that others lacks, but only a comes out: the comparison also
        // drops repeats within the result. Intersect treats b and c alike.
        Assert.Equal(new[] { "a" }, items.Except(others, (x, y) => x.Key == y.Key).Select(i => i.Tag));
        Assert.Equal(new[] { "b" }, items.Intersect(others, (x, y) => x.Key == y.Key).Select(i => i.Tag));
    }

    [Fact]
    public void ForEachReleasesTheEnumeratorWhenTheActionThrows()
    {
        var source = new TrackingSequence();
        Assert.Throws<InvalidOperationException>(() => source.ForEach(_ => throw new InvalidOperationException()));
        Assert.True(source.Disposed);
    }

    /// <summary>
    /// Its finally block runs when the enumerator is disposed while paused at the yield, so
    /// Disposed reveals whether ForEach cleaned up after the exception.
    /// </summary>
    private sealed class TrackingSequence : IEnumerable<int>
    {
        public bool Disposed;
        public IEnumerator<int> GetEnumerator()
        {
            try { yield return 1; }
            finally { Disposed = true; }
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Cutting keeps the front, 5 to 2 leaving 0 and 1; growing from 2 to 5 appends the fill value
    /// 9 three times.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { 0, 1 })]
    [InlineData(2, 5, new[] { 0, 1, 9, 9, 9 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    public void ResizeCutsOrPads(int from, int to, int[] expected)
    {
        var list = Enumerable.Range(0, from).ToList();
        list.Resize(to, 9);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void SmallListArrayAndComponentHelpers()
    {
        TestEngine.Start();
        var list = new List<int> { 1 };
        Assert.False(list.AddUnique(1));
        Assert.True(list.AddUnique(2));
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());

        var parent = new Node("p");
        var child = Child(parent, "c");
        var marker = child.AddComponent<Marker>();
        // With true the search includes children and finds the child's Marker; with false only the
        // parent counts, so it gets a new one.
        Assert.Same(marker, parent.GetOrAddComponent<Marker>(true));
        var added = parent.GetOrAddComponent<Marker>(false);
        Assert.Same(parent, added.Node);
        Assert.Equal(0, VUtil.GetStageInUrl());
    }

    [Fact]
    public void JsonCarriesTheSerializableFieldsOnly()
    {
        var r = new Record { Id = 4, Name = "n", Values = { 1, 2 }, NotWritten = 1, Skipped = 8 };
        var json = VUtil.ToJson(r);
        Assert.Equal("{\"Id\":4,\"Name\":\"n\",\"Values\":[1,2],\"_hidden\":0.5}", json);
        var back = VUtil.FromJson<Record>("{\"Id\":7,\"_hidden\":2,\"Unknown\":1}")!;
        Assert.Equal((7, 2f, "", 9), (back.Id, back.Hidden, back.Name, back.NotWritten));
#pragma warning disable CA2263 // the overload that takes a Type is the one under test
        Assert.IsType<Record>(VUtil.FromJson(json, typeof(Record)));
#pragma warning restore CA2263
        Assert.Equal("", VUtil.ToJson(null));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), VUtil.FromJson<System.Numerics.Vector3>(VUtil.ToJson(new System.Numerics.Vector3(1, 2, 3))));
    }

    [Fact]
    public void WaitSyncReturnsWhenTheOperationOrThePredicateIsDone()
    {
        int polls = 0;
        VUtil.WaitSync(new WaitUntil(() => ++polls >= 3), null, 1);
        // The third poll returns true, and there must be no further one.
        Assert.Equal(3, polls);
        // This operation never finishes, so only the predicate can end the wait; were it ignored,
        // the test would hang.
        VUtil.WaitSync(new WaitUntil(() => false), () => true, 1);
    }

    /// <summary>
    /// Returns the new node so that calls can be nested to build deeper branches.
    /// </summary>
    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        return n;
    }
}
