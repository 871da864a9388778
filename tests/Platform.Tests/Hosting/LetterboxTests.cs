using System.Numerics;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1600, 720, 160, 0, 1280, 720)]   // wide window: bars left and right
    [InlineData(1280, 1024, 0, 152, 1280, 720)]  // tall window: bars top and bottom
    [InlineData(1366, 768, 0, 0, 1365, 768)]     // nearly 16:9: the odd pixel stays black
    [InlineData(801, 600, 0, 74, 801, 451)]
    public void FitsTheLargestCentredSixteenByNineArea(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));

    [Fact]
    public void AMinimisedWindowHasAnEmptyViewport() => Assert.Equal(0, Letterbox.Fit(0, 0).Height);

    [Theory]
    [InlineData(160, 0, 0, 0)]
    [InlineData(1440, 720, 1920, 1080)]
    [InlineData(800, 360, 960, 540)]
    [InlineData(100, 10, -90, 15)] // over the left bar
    public void MapsWindowPixelsToTheReferenceCanvas(float wx, float wy, float rx, float ry)
    {
        var box = Letterbox.Fit(1600, 720);
        var r = box.ToReference(new Vector2(wx, wy));
        Assert.Equal(rx, r.X, 3);
        Assert.Equal(ry, r.Y, 3);
        var back = box.FromReference(r);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }
}
