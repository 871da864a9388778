using System.Numerics;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class TextAndNumberTests
{
    // Expected hashes computed apart from the code with 32-bit wrapping and sign-keeping remainders.
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("ab", 63)]
    [InlineData("hello", 14222002)]
    [InlineData("Tollmere", -630197578)]                      // capitals lie below 'a' - 1: negative terms
    [InlineData("abcdefghijklmnopqrstuvwxyz", -904398516)]    // the running products wrap
    [InlineData("가나다", 45360108)]
    public void StringHashIsThePolynomialHashInWrappingArithmetic(string text, int expected) =>
        Assert.Equal(expected, VUtil.StringHash(text));

    [Fact]
    public void StringHashOfNoneIsZero() => Assert.Equal(0, VUtil.StringHash(null));

    [Theory]
    [InlineData("4 5 6", 2, 5)]
    [InlineData("4 5 6", 1, 4)]
    [InlineData("4 x 6", 2, 0)]       // a piece that does not parse gives 0
    [InlineData("4  6", 2, 0)]        // empty pieces count
    [InlineData("4 5 6", 4, -1)]      // no such piece: the value stays
    [InlineData("4 5 6", 0, -1)]
    [InlineData("", 1, 0)]
    public void SscanfReadsTheNumberedPiece(string text, int count, int expected)
    {
        int value = -1;
        Assert.True(VUtil.Sscanf(text, count, ref value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void SscanfFloatAndLongFormsReadThePieceToo()
    {
        float f = 9f;
        Assert.True(VUtil.Sscanf("1 2.5 3", 2, ref f));
        Assert.Equal(2.5f, f);
        long l = 9;
        VUtil.Sscanf("1 2 8589934592", 3, ref l);
        Assert.Equal(8589934592L, l);
        VUtil.Sscanf("1 2", 3, ref l);
        Assert.Equal(8589934592L, l);
        int i = 3;
        Assert.False(VUtil.Sscanf(null, 1, ref i));
        Assert.Equal(3, i);
    }

    [Theory]
    [InlineData(2500, 2500)]   // more than twice the block, no multiple of it
    [InlineData(2500, 2100)]   // a prefix only
    [InlineData(3000, 5000)]   // more than the array: all of it
    [InlineData(1024, 1024)]
    [InlineData(100, 0)]
    [InlineData(100, -5)]
    public void MemsetSetsExactlyTheFirstCountElements(int length, int count)
    {
        var array = Enumerable.Range(1, length).ToArray();
        VUtil.Memset(array, -7, count);
        int set = Math.Clamp(count, 0, length);
        for (int i = 0; i < length; i++) Assert.Equal(i < set ? -7 : i + 1, array[i]);
    }

    [Fact]
    public void MemsetWithoutCountSetsTheWholeArray()
    {
        var array = new int[4097];
        VUtil.Memset(array, 5);
        Assert.All(array, v => Assert.Equal(5, v));
    }

    [Theory]
    [InlineData("1,2.5,-3", ',', true, 1f, 2.5f, -3f)]
    [InlineData("1 x 3 4", ' ', true, 1f, 0f, 3f)]
    [InlineData("1,2", ',', false, 9f, 9f, 9f)]
    [InlineData("1;2;3", ',', false, 9f, 9f, 9f)]
    public void TryParseReadsThreeNumbersOrLeavesTheVector(string text, char sep, bool ok, float x, float y, float z)
    {
        var v = new Vector3(9f);
        Assert.Equal(ok, VUtil.TryParse(text, ref v, sep));
        Assert.Equal(new Vector3(x, y, z), v);
    }

    [Fact]
    public void TextFilesRoundTripAsUtf8()
    {
        var file = Path.Combine(Path.GetTempPath(), "tm-text-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            VUtil.WriteAllText(file, "띄어쓰기 test\n");
            Assert.Equal("띄어쓰기 test\n", VUtil.ReadAllText(file));
            Assert.Equal(0xEB, File.ReadAllBytes(file)[0]); // no byte-order mark
        }
        finally { File.Delete(file); }
    }
}
