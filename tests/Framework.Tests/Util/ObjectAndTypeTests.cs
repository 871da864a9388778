using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class CloneCard
{
    public int Id;
    public string Name = "";
    public List<int> Values = new();
    private CloneCard? _next;
    public CloneCard? Next { get => _next; set => _next = value; }
}

public sealed class CloneCardLink : CloneCard
{
    public int Extra;
}

public class CloneRecord : VNetData
{
    public int Score;
    public List<int> Marks = new();
}

public abstract class ShapeBase { }

public sealed class Square : ShapeBase { }

public class Holder
{
    public List<int> Numbers { get; set; } = new();
    public ShapeBase? Shape { get; set; }
    public string Text { get; set; } = "";
}

public sealed class DerivedHolder : Holder
{
    public int Own { get; set; }
}

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class MarkAttribute : Attribute
{
    public string Note = "";
}

[Mark(Note = "base")]
[SuppressMessage("Performance", "CA1822", Justification = "The member helpers are tried on instance members.")]
public class Marked { public int Field = 4; public int Prop => 5; public void Method() { } }

public sealed class MarkedChild : Marked { }

public enum Fruit { Apple, Pear, Plum }

public class ObjectAndTypeTests
{
    [Fact]
    public void CloneOfAListCopiesItsRecordsButTheRecordsShareWhatTheyReference()
    {
        var shared = new List<int> { 1, 2 };
        var source = new List<CloneCard> { new() { Id = 1, Name = "a", Values = shared }, new CloneCardLink { Id = 2, Extra = 9 } };
        source[0].Next = source[1];

        var copy = VUtil.CloneProcedure(source)!;

        Assert.NotSame(source, copy);
        Assert.Equal(2, copy.Count);
        Assert.NotSame(source[0], copy[0]);
        Assert.Equal(1, copy[0].Id);
        Assert.Same(shared, copy[0].Values);      // fields by reference, one level only
        Assert.Same(source[1], copy[0].Next);     // the private field behind the property too
        Assert.IsType<CloneCardLink>(copy[1]);
        Assert.Equal(9, ((CloneCardLink)copy[1]).Extra);
    }

    [Fact]
    public void CloneGoesDeepThroughNestedContainersAndSharesMapKeys()
    {
        var key = new CloneCard { Id = 7 };
        var source = new Dictionary<CloneCard, List<int[]>> { [key] = new() { new[] { 1, 2 }, new[] { 3 } } };

        var copy = VUtil.CloneProcedure(source)!;

        var (copiedKey, lists) = copy.Single();
        Assert.Same(key, copiedKey);
        Assert.NotSame(source[key], lists);
        Assert.NotSame(source[key][0], lists[0]);
        Assert.Equal(new[] { 1, 2 }, lists[0]);
        lists[0][0] = 99;
        Assert.Equal(1, source[key][0][0]);
    }

    [Fact]
    public void CloneOfAListThatHoldsItselfHoldsItsOwnCopy()
    {
        var list = new ArrayList { 1 };
        list.Add(list);
        var copy = VUtil.CloneProcedure(list)!;
        Assert.NotSame(list, copy);
        Assert.Same(copy, copy[1]);
    }

    [Fact]
    public void CloneOfSetsAndRecordsAndPlainValues()
    {
        var set = new HashSet<string> { "x", "y" };
        var setCopy = VUtil.CloneProcedure(set)!;
        Assert.NotSame(set, setCopy);
        Assert.True(set.SetEquals(setCopy));

        var record = new CloneRecord { Score = 3, Marks = { 1 } };
        var recordCopy = VUtil.CloneProcedure(record)!;
        Assert.NotSame(record, recordCopy);
        Assert.Same(record.Marks, recordCopy.Marks); // records copy themselves, shallowly

        Assert.Equal("text", VUtil.CloneProcedure("text"));
        Assert.Equal(Fruit.Pear, VUtil.CloneProcedure(Fruit.Pear));
        Assert.Null(VUtil.CloneProcedure<CloneCard>(null));
    }

    [Fact]
    public void DataCopyFillsAnExistingObjectFromItsOwnClassOrABase()
    {
        var source = new CloneCard { Id = 3, Name = "src", Values = new() { 4 } };
        var target = new CloneCardLink { Id = 1, Name = "old", Extra = 8 };
        VUtil.DataCopy(target, source);
        Assert.Equal(3, target.Id);
        Assert.Equal("src", target.Name);
        Assert.Equal(new[] { 4 }, target.Values);
        Assert.NotSame(source.Values, target.Values); // values are cloned
        Assert.Equal(8, target.Extra);

        var unrelated = new Marked { Field = 1 };
        VUtil.DataCopy(unrelated, source);
        Assert.Equal(1, unrelated.Field);

        var back = new CloneCard();
        VUtil.DataCopy(back, new CloneCardLink { Id = 5 }); // a subclass object is not copied into its base
        Assert.Equal(0, back.Id);

        var arrayTarget = new List<int>[2];
        var arraySource = new[] { new List<int> { 1 }, new List<int> { 2 } };
        VUtil.DataCopy(arrayTarget, arraySource);
        Assert.Equal(new[] { 2 }, arrayTarget[1]);
        Assert.NotSame(arraySource[1], arrayTarget[1]);
    }

    [Fact]
    public void CreatePropertyInstanceLooksThroughBaseClasses()
    {
        Assert.IsType<List<int>>(VUtil.CreatePropertyInstance(typeof(DerivedHolder), "Numbers"));
        Assert.Equal(0, VUtil.CreatePropertyInstance(typeof(DerivedHolder), "Own"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(DerivedHolder), "Shape")); // abstract
        Assert.Null(VUtil.CreatePropertyInstance(typeof(DerivedHolder), "Text"));  // no parameterless constructor
        Assert.Null(VUtil.CreatePropertyInstance(typeof(DerivedHolder), "Missing"));
    }

    [Theory]
    [InlineData(typeof(Holder), typeof(DerivedHolder), true)]
    [InlineData(typeof(DerivedHolder), typeof(Holder), true)]
    [InlineData(typeof(ShapeBase), typeof(Square), true)]
    [InlineData(typeof(Holder), typeof(Square), false)]
    [InlineData(typeof(IEnumerable), typeof(List<int>), true)]
    [InlineData(typeof(DerivedHolder), typeof(CloneCardLink), false)]
    public void IsSameTypeHoldsWhenEitherTypeIsAssignableFromTheOther(Type a, Type b, bool expected)
    {
        Assert.Equal(expected, VUtil.IsSameType(a, b));
        if (!a.IsAbstract && !a.IsInterface && !b.IsAbstract && !b.IsInterface)
            Assert.Equal(expected, VUtil.IsSameType(Activator.CreateInstance(a), Activator.CreateInstance(b)));
    }

    [Fact]
    public void IsSameTypeOfTAndIsSubclassOf()
    {
        var derived = new DerivedHolder();
        Assert.True(VUtil.IsSameType<Holder>(derived, exactType: false));
        Assert.False(VUtil.IsSameType<Holder>(derived, exactType: true));
        Assert.True(VUtil.IsSameType<DerivedHolder>(derived, exactType: true));
        Assert.False(VUtil.IsSameType<Square>(derived, exactType: false));
        Assert.True(VUtil.IsSubclassOf<Holder>(derived));
#pragma warning disable CA2263 // the overload that takes a Type is the one under test
        Assert.True(VUtil.IsSubclassOf(derived, typeof(DerivedHolder)));
#pragma warning restore CA2263
        Assert.False(VUtil.IsSubclassOf<DerivedHolder>(new Holder()));
        Assert.False(VUtil.IsSameType(null, derived));
    }

    [Theory]
    [InlineData(typeof(int[]), typeof(int))]
    [InlineData(typeof(List<string>), typeof(string))]
    [InlineData(typeof(Dictionary<string, int>), typeof(KeyValuePair<string, int>))]
    [InlineData(typeof(string), null)]
    [InlineData(typeof(Holder), null)]
    public void GetCollectionTypeGivesTheElementType(Type collection, Type? expected) =>
        Assert.Equal(expected, VUtil.GetCollectionType(collection));

    [Fact]
    public void TypesAreFoundByFullNameAndByShortName()
    {
        var full = typeof(DerivedHolder).FullName!;
        Assert.Equal(typeof(DerivedHolder), VUtil.GetType(full));       // not found by the runtime alone: searched in the modules
        Assert.Equal(typeof(DerivedHolder), VUtil.StringToType(full));
        Assert.Equal(typeof(DerivedHolder), VUtil.FindType(full));
        Assert.Equal(typeof(int), VUtil.OldGetType("System.Int32"));
        Assert.Null(VUtil.OldGetType("No.Such.Type"));
        Assert.Equal(typeof(MarkedChild), VUtil.NameToType(nameof(MarkedChild)));
        Assert.Equal(typeof(MarkedChild), VUtil.FindTypeByName(nameof(MarkedChild)));
        Assert.Null(VUtil.FindType(nameof(MarkedChild)));
        Assert.Equal(typeof(DerivedHolder), VUtil.GetGlobalType(full));
        Assert.Equal(typeof(DerivedHolder), VUtil.GetGlobalType(full));
        Assert.Null(VUtil.GetGlobalType("No.Such.Type"));
        Assert.Equal(typeof(List<>), VUtil.MakeGenericTypeName(typeof(List<int>)));
    }

    [Fact]
    public void AnEmptyTypeNameIsReportedOnlyByGetType()
    {
        using var log = Log.CaptureLines();
        Assert.Null(VUtil.OldGetType(""));
        Assert.Empty(log.Errors);
        Assert.Null(VUtil.GetType(""));
        Assert.Contains(log.Errors, l => l.EndsWith("[ERROR] type_name is null.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Vell.Node", "Tollmere.Platform.Node")]
    [InlineData("System.Collections.Generic.List`1[Vell.Component]", "System.Collections.Generic.List`1[Tollmere.Platform.Component]")]
    [InlineData("Vell.NodeExtensions", "Vell.NodeExtensions")]
    [InlineData("Vell.VUtil", "Vell.VUtil")]
    public void TypeToStringPutsTheSceneClassesInThePlatformNamespace(string printed, string expected)
    {
        // Printable names come from the runtime; exercise the rewrite on a type whose name prints as given.
        var type = new NamedType(printed);
        Assert.Equal(expected, VUtil.TypeToString(type));
    }

    [Fact]
    public void ParseEnumTakesExactNamesOnly()
    {
        Assert.Equal(Fruit.Plum, VUtil.ParseEnum(typeof(Fruit), "Plum"));
        Assert.Null(VUtil.ParseEnum(typeof(Fruit), "plum"));
        Assert.Null(VUtil.ParseEnum(typeof(Fruit), "2"));
        Assert.Equal(Fruit.Pear, VUtil.ParseEnum("Pear", Fruit.Apple));
        Assert.Equal(Fruit.Plum, VUtil.ParseEnum("", Fruit.Plum));
        Assert.Equal(Fruit.Plum, VUtil.ParseEnum("1", Fruit.Plum));
    }

    [Fact]
    public void PairsAreMadeWithDefaultsOrNewValues()
    {
        var empty = VUtil.MakePair<int, string>();
        Assert.Equal(0, empty.Key);
        Assert.Null(empty.Value);
        Assert.Equal(new KeyValuePair<string, int>("k", 3), VUtil.MakePair("k", 3));
        var made = VUtil.MakePair<List<int>>("list");
        Assert.Equal("list", made.Key);
        Assert.Empty(made.Value);
    }

    [Fact]
    public void TypeExtensionsReadFieldsPropertiesAndAttributes()
    {
        var marked = new MarkedChild();
        Assert.Equal(4, typeof(Marked).GetField("Field")!.GetValue(marked));
        Assert.Equal(4, Vell.TypeExtensions.GetValue(typeof(Marked).GetField("Field"), marked));
        Assert.Equal(5, Vell.TypeExtensions.GetValue(typeof(Marked).GetProperty("Prop"), marked));
        Assert.Null(Vell.TypeExtensions.GetValue(typeof(Marked).GetMethod("Method"), marked));
        Assert.Equal(typeof(int), typeof(Marked).GetProperty("Prop").GetMemberType());
        Assert.Null(typeof(Marked).GetMethod("Method").GetMemberType());
        Assert.True(typeof(MarkedChild).HasAttribute<MarkAttribute>());
        Assert.Equal("base", typeof(MarkedChild).GetAttribute<MarkAttribute>()!.Note);
        Assert.False(typeof(Holder).HasAttribute<MarkAttribute>());
        Assert.Null(typeof(Holder).GetAttribute<MarkAttribute>());
    }

    // A type whose printable name is chosen by the test.
    private sealed class NamedType(string printed) : System.Reflection.TypeDelegator(typeof(object))
    {
        public override string ToString() => printed;
    }
}
