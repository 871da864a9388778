using Xunit;

namespace Smoke.Tests;

/// <summary>The real game in a real window: it runs, draws, writes its screenshot and logs no error.</summary>
public class WindowSmokeTests
{
    private static (AppRun run, PngImage shot) Shoot(params string[] args)
    {
        var run = SmokeApp.Run([.. args, "--screenshot", "{work}/shot.png"]);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(!run.ErrorLines.Any(), "error lines in the log:" + Environment.NewLine + string.Join(Environment.NewLine, run.ErrorLines));
        var file = Path.Combine(run.WorkDir, "shot.png");
        Assert.True(File.Exists(file), "no screenshot written" + Environment.NewLine + run.Describe());
        return (run, PngImage.Read(file));
    }

    [WindowFact]
    public void TheStartSceneRunsAndShowsAPicture()
    {
        var (_, shot) = Shoot("--frames", "120", "--offline");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.ColourCount(0, 0, shot.Width, shot.Height) > 1, "the start scene drew nothing");
    }

    [WindowFact]
    public void TheHostCheckDrawsTextTrianglesAndTexturesTheRightWayUp()
    {
        var (_, shot) = Shoot("--scene", "HostCheck", "--frames", "20");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.ColourCount(0, 0, shot.Width, shot.Height) > 300, "the picture is nearly blank");

        // Reference-canvas positions, at 1280×720 two thirds of the 1920×1080 reference.
        static int S(float v) => (int)(v * 2 / 3);
        // The title is dark ink near the top: text is drawn, and y is not flipped.
        Assert.True(DarkPixels(shot, S(60), S(40), S(1000), S(140)) > 2000, "no title text at the top");
        Assert.True(DarkPixels(shot, S(60), S(940), S(1000), S(1040)) < DarkPixels(shot, S(60), S(40), S(1000), S(140)));
        // Both triangles show, whatever their winding.
        Assert.NotEqual(shot[S(1400), S(200)], shot[S(1400), S(260)]);
        Assert.NotEqual(shot[S(1650), S(200)], shot[S(1650), S(330)]);
        var (r, g, b) = shot[S(1400), S(260)];
        Assert.True(r + g + b < 500, $"the clockwise triangle is missing ({r},{g},{b})");
        (r, g, b) = shot[S(1650), S(330)];
        Assert.True(r + g + b < 500, $"the counter-clockwise triangle is missing ({r},{g},{b})");
        // The texture shows its checker colours, not a flat fill.
        Assert.True(shot.ColourCount(S(1330), S(470), S(1520), S(650)) > 20, "the texture is not drawn");
    }

    [WindowFact]
    public void AWideWindowShowsTheGameBetweenBlackBars()
    {
        var (_, shot) = Shoot("--scene", "HostCheck", "--frames", "10", "--window", "1600x720");
        Assert.Equal((1600, 720), (shot.Width, shot.Height));
        Assert.True(shot.IsBlack(0, 0, 158, 720), "no bar on the left");
        Assert.True(shot.IsBlack(1442, 0, 1600, 720), "no bar on the right");
        Assert.False(shot.IsBlack(700, 300, 900, 400), "the game area is black");
    }

    private static int DarkPixels(PngImage img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img[x, y];
                if (r + g + b < 240) n++;
            }
        return n;
    }
}
