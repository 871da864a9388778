using System.Numerics;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Content.Tests.Skin;

[Collection(SkinCollection.Name)]
public class SkinDrawingTests
{
    private const float Slack = 0.75f;

    [Theory]
    [MemberData(nameof(SkinPicture.Paths), MemberType = typeof(SkinPicture))]
    public void Picture_loads_and_tessellates_into_finite_triangles_on_screen(string path)
    {
        _ = new HeadlessHost();
        var d = Resources.Load<DrawingAsset>(path);
        Assert.NotNull(d);
        Assert.True(d.TriangleCount > 0, $"{path} has no triangles");
        // Drawn the way an image shows it: its bounds stretched over a rectangle of the 1080p screen.
        var b = d.Bounds;
        var m = Matrix3x2.CreateTranslation(-b.X, -b.Y) * Matrix3x2.CreateScale(1920 / b.Width, -1080 / b.Height) * Matrix3x2.CreateTranslation(0, 1080);
        var v = d.Transform(m, Color.White);
        int bad = 0;
        foreach (var p in v) if (!float.IsFinite(p.Position.X) || !float.IsFinite(p.Position.Y)) bad++;
        Assert.True(bad == 0, $"{path} has vertices off to infinity");
    }

    [Theory]
    [MemberData(nameof(SkinPicture.Paths), MemberType = typeof(SkinPicture))]
    public void Picture_bounds_are_exactly_its_frame(string path)
    {
        _ = new HeadlessHost();
        var want = SkinPicture.Named(path);
        var b = Resources.Load<DrawingAsset>(path)!.Bounds;
        Assert.True(MathF.Abs(b.Left) <= Slack && MathF.Abs(b.Bottom) <= Slack && MathF.Abs(b.Right - want.Width) <= Slack && MathF.Abs(b.Top - want.Height) <= Slack,
            $"{path} spans {b.Left:0.##}..{b.Right:0.##} × {b.Bottom:0.##}..{b.Top:0.##}, its frame is 0..{want.Width} × 0..{want.Height}");
    }

    [Theory]
    [MemberData(nameof(SkinPicture.Stages), MemberType = typeof(SkinPicture))]
    public void Stage_background_covers_the_whole_16_by_9_screen(int stage)
    {
        _ = new HeadlessHost();
        var b = Resources.Load<DrawingAsset>($"Art/Backgrounds/Stage{stage}")!.Bounds;
        Assert.Equal(16f / 9f, b.Width / b.Height, 3);
        Assert.InRange(b.Left, -Slack, Slack);
        Assert.InRange(b.Bottom, -Slack, Slack);
        Assert.InRange(b.Right, 1920 - Slack, 1920 + Slack);
        Assert.InRange(b.Top, 1080 - Slack, 1080 + Slack);
    }
}
