/*
 * Tests SimpleDictionary, a string store that keeps keys and values in two parallel lists,
 * converts on reading and saves as key=value lines. The file test redirects the static
 * VDataPaths.ApplicationDataPath to the temporary folder that each test instance creates and
 * Dispose deletes.
 */
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public sealed class SimpleDictionaryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kv-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AbsentKeysReadAsEmptyAndZero()
    {
        var d = new SimpleDictionary();
        Assert.Equal("", d.Get("x"));
        Assert.Equal(0, d.GetInt("x"));
        Assert.Equal(0f, d.GetFloat("x"));
        Assert.False(d.GetBool("x"));
    }

    [Fact]
    public void SetKeepsThePositionOfAnExistingKey()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");
        d.Set("b", "2");
        d.Set("a", "3");
        Assert.Equal(new[] { "a", "b" }, d.keys);
        Assert.Equal(new[] { "3", "2" }, d.values);
        d.Remove("a");
        Assert.Equal(new[] { "b" }, d.keys);
        Assert.Equal(1, d.Count());
        // Filling both lists directly works without Set, since position alone pairs a key with its
        // value; "TRUE" also shows that case is ignored.
        Assert.True(new SimpleDictionary { keys = { "t" }, values = { "TRUE" } }.GetBool("t"));
    }

    /// <summary>
    /// The result has Length / 2 + 1 items, taken from indexes 0, 2, 4 and so on. "12" has length
    /// 2, giving two items: index 0 is 1, index 2 is past the end and stays 0. A non-digit also
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("12", new[] { 1, 0 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("a,5", new[] { 0, 5 })]
    public void DigitArraysReadEverySecondCharacter(string value, int[] expected)
    {
        var d = new SimpleDictionary();
        d.Set("k", value);
        Assert.Equal(expected, d.GetIntArray("k"));
    }

    [Fact]
    public void SeparatedArraysParseEachPiece()
    {
        var d = new SimpleDictionary();
        d.Set("f", "1.5;-2");
        d.Set("i", "10||300");
        d.Set("bad", "1|-2");
        Assert.Equal(new[] { 1.5f, -2f }, d.GetFloatArray("f", ';'));
        // The empty piece between the two bars becomes 0, but a minus sign is rejected below,
        // unlike in the float version.
        Assert.Equal(new[] { 10, 0, 300 }, d.GetIntArray("i", "|"));
        Assert.Throws<FormatException>(() => d.GetIntArray("bad", "|"));
        // An absent key reads as "", which splits into one empty piece that is no float.
        Assert.Throws<FormatException>(() => d.GetFloatArray("missing", ';'));
    }

    [Fact]
    public void SavedPairsLoadBackFromTheDataFolderAndOddLinesAreSkipped()
    {
        VDataPaths.ApplicationDataPath = _dir;
        var d = new SimpleDictionary();
        d.Set("name", "값");
        d.Set("level", "3");
        d.Save("kv.txt");
        // An empty key and a line without "=" are skipped; "url=a=b" is cut at the first "=" only.
        File.AppendAllText(Path.Combine(_dir, "kv.txt"), "=skipped\nnoequals\nurl=a=b\n");

        var back = new SimpleDictionary();
        back.Set("stale", "x");
        back.Load(_dir + "/kv.txt");
        Assert.Equal(new[] { "name", "level", "url" }, back.keys);
        Assert.Equal("값", back.Get("name"));
        Assert.Equal("a=b", back.Get("url"));

        // Loading a missing file still clears the earlier entries.
        back.Load(_dir + "/none.txt");
        Assert.Equal(0, back.Count());
    }
}
