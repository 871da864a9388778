/*
 * Tests VReflection, which finds methods, fields and properties by name and moves all members of
 * an object through a BinaryWriter or BinaryReader. The small nested classes supply the members,
 * each arranged for one difficulty such as declaration order, a list field or an overload. The
 * binary forms carry bare values without names, so writer and reader agree only because both go
 * through members in name order; several tests rest on that rule.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public class VReflectionTests
{
    [SuppressMessage("Performance", "CA1822", Justification = "VReflection is tried on instance members.")]
    private sealed class Sample
    {
        /// <summary>
        /// Declared as b, a, c with values matching the alphabetical order, so sorted output reads
        /// 1, 2, 3 and declaration order would read 2, 1, 3.
        /// </summary>
        public int b = 2;
        public int a = 1;
        public int c = 3;
        private string _secret = "s";
        public int Twice(int x, int y) => 2 * (x + y);
        public int Prop { get; set; } = 5;
        public int ReadOnly => 9;
        public string Secret => _secret;
    }

    private sealed class WithList
    {
        public int n = 4;
        /// <summary>
        /// Sorts between flag and n, so a wrongly handled list would disturb the value that follows
        /// it.
        /// </summary>
        public List<int> items = [1];
        public bool flag = true;
    }

    /// <summary>
    /// Two methods share one name, which a lookup by name alone cannot decide between.
    /// </summary>
    [SuppressMessage("Performance", "CA1822", Justification = "VReflection is tried on instance members.")]
    private sealed class Overloaded
    {
        public void M() { }
        public void M(int x) { }
    }

    [Fact]
    public void MissingMethodsAreNotCachedFoundOnesAre()
    {
        Assert.Null(VReflection.FindMethod(typeof(Sample), "Nope"));
        // Asked twice to show that a repeated miss still gives null and leaves no cache entry.
        Assert.Null(VReflection.FindMethod(typeof(Sample), "Nope"));
        Assert.False(VReflection.IsMethodCached(typeof(Sample), "Nope"));

        var m = VReflection.FindMethod(typeof(Sample), "Twice");
        Assert.True(VReflection.IsMethodCached(typeof(Sample), "Twice"));
        Assert.Same(m, VReflection.FindMethod(typeof(Sample), "Twice"));
        Assert.Throws<AmbiguousMatchException>(() => VReflection.FindMethod(typeof(Overloaded), "M"));
    }

    [Fact]
    public void MethodsAreCalledAndDescribedByName()
    {
        var s = new Sample();
        Assert.Equal(10, VReflection.InvokeMethod(s, "Twice", 2, 3));
        // An unknown method name yields null instead of an exception, so a caller cannot tell it
        // from a method that returned null; HasMethod makes the difference visible.
        Assert.Null(VReflection.InvokeMethod(s, "Nope"));
        Assert.True(VReflection.HasMethod(s, "Twice"));
        Assert.Equal(new[] { typeof(int), typeof(int) }, VReflection.GetMethodParameterTypes(typeof(Sample), "Twice"));
        Assert.Null(VReflection.GetMethodParameterTypes(typeof(Sample), "Nope"));
        var twice = VReflection.FindMethod(typeof(Sample), "Twice");
        Assert.Equal("y", VReflection.GetParamName(twice, 1));
        // Index 5 is beyond the two parameters. Like a null method, it gives "" and does not
        // throw.
        Assert.Equal("", VReflection.GetParamName(twice, 5));
        Assert.Equal("", VReflection.GetParamName(null, 0));
    }

    [Fact]
    public void CurrentMethodIsTheCallerOfTheAskingCode()
    {
        // The name reported is that of Ask's caller, one level above the method that contains the
        // call.
        Assert.Equal(nameof(CurrentMethodIsTheCallerOfTheAskingCode), Ask());
    }

    /// <summary>
    /// Inlining would remove this frame from the stack, and the lookup would then report a method
    /// one level too high.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Ask() => VReflection.GetCurrentMethodName();

    [Fact]
    public void FieldsAndPropertiesAreReadAndWrittenByName()
    {
        var s = new Sample();
        Assert.Equal("s", VReflection.GetFieldValue2(s, "_secret", null));
        // The last argument is the fallback, returned for a null target as well as for an unknown
        // field.
        Assert.Equal(-1, VReflection.GetFieldValue2(null, "a", -1));
        Assert.Equal(-1, VReflection.GetFieldValue2(s, "missing", -1));
        Assert.Equal(2, VReflection.GetFieldValue<int>(s, "b"));
        // The generic form casts the boxed value and does not convert it, so an int cannot be read
        // as a string.
        Assert.Throws<InvalidCastException>(() => VReflection.GetFieldValue<string>(s, "b"));
        VReflection.SetFieldValue(s, "_secret", "t");
        // Writing to an unknown field, or below to a property without a setter, is silently
        // ignored.
        VReflection.SetFieldValue(s, "missing", "ignored");
        Assert.Equal("t", s.Secret);

        VReflection.SetPropertyValue(s, "Prop", 7);
        VReflection.SetPropertyValue(s, "ReadOnly", 1);
        Assert.Equal(7, VReflection.GetPropertyValue<int>(s, "Prop"));
        Assert.Equal(9, VReflection.GetPropertyValue2(s, "ReadOnly", 0));
        Assert.Equal(0, VReflection.GetPropertyValue2(s, "None", 0));
    }

    [Fact]
    public void FieldFormIsTheValuesInNameOrder()
    {
        var ms = new MemoryStream();
        // The flags leave out the private _secret, so just the three ints are written: 3 × 4 = 12
        // bytes, with no names or counts.
        VReflection.WriteAllFields(new BinaryWriter(ms), new Sample(), BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        var bytes = ms.ToArray();
        Assert.Equal(12, bytes.Length);
        var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { r.ReadInt32(), r.ReadInt32(), r.ReadInt32() });

        var copy = new Sample { a = 0, b = 0, c = 0 };
        VReflection.ReadAllFields(new BinaryReader(new MemoryStream(bytes)), copy, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Assert.Equal((1, 2, 3), (copy.a, copy.b, copy.c));
    }

    [Fact]
    public void FieldFormSkipsListsWhenReadingAndFailsOnThemWhenWriting()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Written by hand in name order. The list between the two takes no bytes, so n must be
        // read directly after flag.
        w.Write(true); // flag
        w.Write(8);    // n
        w.Flush();
        var target = new WithList { n = 0, flag = false };
        var list = target.items;
        VReflection.ReadAllFields(new BinaryReader(new MemoryStream(ms.ToArray())), target);
        Assert.Equal((true, 8), (target.flag, target.n));
        // The skipped field keeps its very own list instance, not an equal copy.
        Assert.Same(list, target.items);

        var written = new MemoryStream();
        // Writing is stricter than reading: a type without a write method raises an error that
        // names the type, where the reader passes over it.
        var e = Assert.Throws<InvalidOperationException>(() => VReflection.WriteAllFields(new BinaryWriter(written), new WithList()));
        Assert.StartsWith("Failed to find write method for type ", e.Message);
        Assert.Contains("List", e.Message);
        Assert.Throws<ArgumentNullException>(() => VReflection.ReadAllFields(new BinaryReader(new MemoryStream()), null!));
    }

    [Fact]
    public void PropertyFormSkipsWhatItCannotWriteAndReadsOnlyIntoSetters()
    {
        var ms = new MemoryStream();
        VReflection.WriteAllProperties(new BinaryWriter(ms), new Sample { Prop = 6 });
        var r = new BinaryReader(new MemoryStream(ms.ToArray()));
        // Prop, ReadOnly, Secret in name order
        Assert.Equal(6, r.ReadInt32());
        Assert.Equal(9, r.ReadInt32());
        Assert.Equal("s", r.ReadString());
        var copy = new Sample();
        // Prop is the one property with a setter and also the first by name, so it receives the
        // leading four bytes, 6.
        VReflection.ReadAllProperties(new BinaryReader(new MemoryStream(ms.ToArray())), copy);
        Assert.Equal(6, copy.Prop);
    }

    [Fact]
    public void TheTablesHoldTheSimpleReaderAndWriterOperations()
    {
        foreach (var t in new[] { typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort), typeof(int),
                     typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(string) })
        {
            Assert.True(VReflection.HasReadMethod(t), t.Name);
            Assert.True(VReflection.HasWriteMethod(t), t.Name);
        }
        Assert.True(VReflection.HasWriteMethod(typeof(byte[])));
        Assert.True(VReflection.HasWriteMethod(typeof(char[])));
        // BinaryReader can read an array only when told its length, so arrays have a write
        // operation but no matching read.
        Assert.False(VReflection.HasReadMethod(typeof(byte[])));
        // At this level an unsupported type is reported by false or null; the exception seen for
        // fields comes from WriteAllFields.
        Assert.False(VReflection.Write(new BinaryWriter(new MemoryStream()), typeof(List<int>), new List<int>()));
        Assert.Null(VReflection.Read(new BinaryReader(new MemoryStream()), typeof(List<int>)));
    }

    [Fact]
    public void MembersSortByName()
    {
        var fields = typeof(Sample).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        // Sorts the array in place. The comparison is culture-invariant rather than ordinal, and
        // the stored binary order depends on it.
        VReflection.SortMembersList(fields);
        var names = fields.Select(f => f.Name).ToArray();
        Assert.Equal(names.OrderBy(n => n, StringComparer.InvariantCulture), names);
    }
}
