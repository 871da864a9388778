/*
 * Pins down how VDataInfo turns cell text into typed values. Convert passes a target type and a
 * text to AutoConvert on an empty Probe, and the tests compare the boxed result. The outcomes to
 * keep apart are a default value, null for text or types that are not converted, and an exception.
 * The last tests call the static helpers for enum masks and separators directly.
 */
using System.Numerics;
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public class VDataInfoConversionTests
{
    private enum Kind { None = 0, A = 1, B = 2, C = 4 }
    /// <summary>
    /// Has no member with value 0, which makes an unknown name fail in the mask test.
    /// </summary>
    private enum NoZero { One = 1, Two = 2 }

    private sealed class Probe : VDataInfo { }

    private static object? Convert(Type t, string text) => new Probe().AutoConvert(t, text);

    /// <summary>
    /// Numbers that do not parse become 0, while enum names must match in case and digits are
    /// refused, both giving null. In "1,5" the comma is taken as a thousands separator, hence 15.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), "TRUE", true)]
    [InlineData(typeof(bool), " false ", false)]
    [InlineData(typeof(bool), "yes", false)]
    [InlineData(typeof(int), " -42 ", -42)]
    [InlineData(typeof(int), "3.0", 0)]
    [InlineData(typeof(int), "x", 0)]
    [InlineData(typeof(long), "9000000000", 9000000000L)]
    [InlineData(typeof(float), "1.5", 1.5f)]
    [InlineData(typeof(float), "1,5", 15f)]
    [InlineData(typeof(double), "-0.25", -0.25)]
    [InlineData(typeof(string), "", "")]
    [InlineData(typeof(Kind), "B", Kind.B)]
    [InlineData(typeof(Kind), "b", null)]
    [InlineData(typeof(Kind), "2", null)]
    [InlineData(typeof(DateTime), "2020-01-01", null)]
    public void SingleValues(Type type, string text, object? expected) => Assert.Equal(expected, Convert(type, text));

    [Fact]
    public void VectorsNeedThreeNumbers()
    {
        Assert.Equal(new Vector3(1, 2.5f, -3), Convert(typeof(Vector3), "\"1,2.5,-3\""));
        // Too few numbers give the zero vector, but a piece that is not a number throws.
        Assert.Equal(Vector3.Zero, Convert(typeof(Vector3), "1,2"));
        Assert.Throws<FormatException>(() => Convert(typeof(Vector3), "1,x,3"));
    }

    [Fact]
    public void ArraysKeepEveryPieceListsDropTheOnesThatDoNotParse()
    {
        // An array keeps positions by putting 0 for "x"; a list drops the piece and becomes
        // shorter.
        Assert.Equal(new[] { 1, 0, 2 }, Convert(typeof(int[]), "1,x,2"));
        Assert.Equal(new List<int> { 1, 2 }, Convert(typeof(List<int>), "1,x,2"));
        // Hash, space and comma all separate pieces, even when mixed in one text.
        Assert.Equal(new[] { 1, 2, 3, 4 }, Convert(typeof(int[]), "1#2 3,4"));
        Assert.Equal(new[] { "a", "", "b" }, Convert(typeof(string[]), "a,,b"));
        Assert.Equal(new List<string> { "a", "b" }, Convert(typeof(List<string>), "a,,b"));
        Assert.Equal(new[] { true, false }, Convert(typeof(bool[]), "true,nah"));
        Assert.Equal(new List<Kind> { Kind.A, Kind.C }, Convert(typeof(List<Kind>), "A,Q,C"));
        Assert.Equal(new List<float> { 0.5f }, Convert(typeof(List<float>), "0.5"));
    }

    [Fact]
    public void EmptyTextGivesAnEmptyArrayButNoList()
    {
        Assert.Equal(Array.Empty<int>(), Convert(typeof(int[]), ""));
        Assert.Null(Convert(typeof(List<int>), ""));
        // A list of bool is not converted, although bool[] is.
        Assert.Null(Convert(typeof(List<bool>), "true"));
        Assert.Null(Convert(typeof(DateTime[]), "1"));
    }

    [Fact]
    public void EnumArraysAreGeneralArraysWithZeroForUnknownNames()
    {
        // The result is exactly object[], so casting it to Kind[] would fail; the unknown Q
        // becomes the zero member.
        var values = Assert.IsType<object[]>(Convert(typeof(Kind[]), "A,Q"));
        Assert.Equal(new object[] { Kind.A, Kind.None }, values);
    }

    [Fact]
    public void MapsTakePairsAndRefuseRepeatedKeys()
    {
        // Numbers are taken two at a time, so the trailing 3 has no partner and is dropped.
        var map = Assert.IsType<Dictionary<int, int>>(Convert(typeof(Dictionary<int, int>), "1,10#2,20#3"));
        Assert.Equal(new Dictionary<int, int> { [1] = 10, [2] = 20 }, map);
        Assert.Throws<ArgumentException>(() => Convert(typeof(Dictionary<int, int>), "1,10#1,20"));
    }

    [Fact]
    public void MasksOrTheirNames()
    {
        // A and C are 1 and 4, so the mask is 5. An unknown name adds nothing to a Kind mask but
        // throws for NoZero.
        Assert.Equal(Kind.A | Kind.C, VDataInfo.ParseEnumMask(typeof(Kind), "A#C"));
        Assert.Equal(Kind.A, VDataInfo.ParseEnumMask(typeof(Kind), "A,Zzz"));
        Assert.Throws<ArgumentException>(() => VDataInfo.ParseEnumMask(typeof(NoZero), "One,Zzz"));
    }

    [Fact]
    public void SeparatorsKeepEmptyPieces()
    {
        Assert.Empty(VDataInfo.SplitSeparator(null));
        Assert.Equal(new[] { "a", "", "b" }, VDataInfo.SplitSeparator("a##b"));
        // Naming a separator replaces the default set, so the hash stays inside its piece.
        Assert.Equal(new[] { "a#b", "c" }, VDataInfo.SplitSeparator("a#b;c", ';'));
    }
}
