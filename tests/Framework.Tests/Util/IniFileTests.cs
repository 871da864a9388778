using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class IniFileTests
{
    [Fact]
    public void ValuesRoundTripAndKeepTheRestOfTheFile()
    {
        using var temp = new TempFolder();
        var file = temp.File("game.ini");
        File.WriteAllText(file, "; settings\n[Window]\nWidth = 1280\n\n[Sound]\nVolume=0.8\n");

        Assert.True(VUtil.WriteIniString("window", "height", "720", file));
        Assert.True(VUtil.WriteIniString("Sound", "VOLUME", "0.5", file));
        Assert.True(VUtil.WriteIniString("New", "Key", "v", file));

        Assert.Equal("1280", VUtil.ReadIniString("WINDOW", "width", "", file));
        Assert.Equal("720", VUtil.ReadIniString("Window", "Height", "", file));
        Assert.Equal("0.5", VUtil.ReadIniString("Sound", "Volume", "", file));
        Assert.Equal("v", VUtil.ReadIniString("New", "Key", "", file));
        Assert.Equal("; settings\n[Window]\nWidth = 1280\nheight=720\n\n[Sound]\nVOLUME=0.5\n[New]\nKey=v\n", File.ReadAllText(file));
    }

    [Fact]
    public void MissingFilesSectionsAndKeysGiveTheDefault()
    {
        using var temp = new TempFolder();
        var file = temp.File("none.ini");
        Assert.Equal("def", VUtil.ReadIniString("A", "b", "def  ", file));
        Assert.Equal("", VUtil.ReadIniString("A", "b", null, file));
        VUtil.WriteIniString("A", "b", "1", file);
        Assert.Equal("def", VUtil.ReadIniString("A", "c", "def", file));
        Assert.Equal("def", VUtil.ReadIniString("B", "b", "def", file));
    }

    [Fact]
    public void ValuesAreTrimmedUnquotedAndLimitedToTheBuffer()
    {
        using var temp = new TempFolder();
        var file = temp.File("q.ini");
        var longValue = new string('x', 300);
        File.WriteAllText(file, "[S]\r\nquoted = \" spaced \" \r\nsingle='s'\r\nhalf=\"open\r\nlong=" + longValue + "\r\n; k=comment\r\nk=real\r\nk=second\r\n");
        Assert.Equal(" spaced ", VUtil.ReadIniString("S", "quoted", "", file));
        Assert.Equal("s", VUtil.ReadIniString("S", "single", "", file));
        Assert.Equal("\"open", VUtil.ReadIniString("S", "half", "", file));
        Assert.Equal(new string('x', 255), VUtil.ReadIniString("S", "long", "", file));
        Assert.Equal("real", VUtil.ReadIniString("S", "k", "", file));

        VUtil.WriteIniString("S", "single", "t", file);
        Assert.Contains("\r\nsingle=t\r\n", File.ReadAllText(file)); // the file's line ends are kept
    }

    [Fact]
    public void NullValuesRemoveKeysAndNullKeysRemoveSections()
    {
        using var temp = new TempFolder();
        var file = temp.File("r.ini");
        VUtil.WriteIniString("A", "x", "1", file);
        VUtil.WriteIniString("A", "y", "2", file);
        VUtil.WriteIniString("B", "z", "3", file);
        VUtil.WriteIniString("A", "x", null, file);
        Assert.Equal("gone", VUtil.ReadIniString("A", "x", "gone", file));
        Assert.Equal("2", VUtil.ReadIniString("A", "y", "", file));
        VUtil.WriteIniString("A", null, null, file);
        Assert.Equal("gone", VUtil.ReadIniString("A", "y", "gone", file));
        Assert.Equal("3", VUtil.ReadIniString("B", "z", "", file));
    }

    [Theory]
    [InlineData("S", "k", "a\nb")]
    [InlineData("S", "k=", "v")]
    [InlineData("S]", "k", "v")]
    [InlineData("S", "line\r\n[Other]", "v")]
    public void NamesAndValuesThatWouldBreakTheFileAreRefused(string section, string key, string value)
    {
        using var temp = new TempFolder();
        var file = temp.File("bad.ini");
        Assert.False(VUtil.WriteIniString(section, key, value, file));
        Assert.False(File.Exists(file));
    }
}
