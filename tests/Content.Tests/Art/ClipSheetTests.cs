using ArtForge.Clips;
using ArtForge.Monsters;
using Xunit;

namespace Content.Tests.Art;

public class ClipSheetTests
{
    [Fact]
    public void A_sheet_clip_has_the_keys_of_the_same_clip_written_in_code()
    {
        var rig = MonsterRigs.BlobRig;
        var written = new ClipDef(rig, "roll", 0.9f, false).K(0).K(0.3f, "bodyR 100 face shut").Close().Interp("bodyR", "linear");
        var read = Assert.Single(ClipSheet.Parse("# a comment\nroll 0.9\n    0\n    0.3   bodyR 100 face shut\n\n    close\n    interp bodyR linear\n", rig, "test"));
        Assert.Equal(written.ToJson().ToJsonString(), read.ToJson().ToJsonString());
    }

    [Theory]
    [InlineData("roll\n    0", "line 1")]
    [InlineData("    0 bodyR 10", "line 1")]
    [InlineData("roll 1\n    soon bodyR 10", "line 2")]
    [InlineData("roll 1\n    0\nroll 2\n    0", "line 3")]
    [InlineData("roll 1\n    interp bodyR", "line 2")]
    public void A_malformed_sheet_is_refused_with_its_line(string text, string where)
    {
        var error = Assert.Throws<FormatException>(() => ClipSheet.Parse(text, MonsterRigs.BlobRig, "test"));
        Assert.Contains("test.clips " + where, error.Message);
    }
}
