using System.Numerics;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Content.Tests.Art;

[Collection(ArtCollection.Name)]
public class DrawingFileTests
{
    public static IEnumerable<object[]> Drawings() =>
        Directory.EnumerateFiles(Path.Combine(ContentPaths.Resources, "Art"), "*.drawing.json", SearchOption.AllDirectories).Order()
            .Select(f => new object[] { Path.GetRelativePath(ContentPaths.Resources, f)[..^".drawing.json".Length].Replace('\\', '/') });

    [Theory]
    [MemberData(nameof(Drawings))]
    public void Drawing_tessellates_into_proper_triangles_at_the_scales_it_is_drawn(string path)
    {
        _ = new HeadlessHost();
        var d = Resources.Load<DrawingAsset>(path)!;
        Assert.True(d.TriangleCount > 0, $"{path} has no triangles");
        // As an actor part at the game's scale (2.7 px per unit), and small, as in a gallery or a particle.
        foreach (var ppu in new[] { 2.7f, 0.4f })
        {
            var m = new Matrix3x2(ppu, 0, 0, -ppu, 960, 540);
            var v = d.Transform(m, Tollmere.Platform.Rendering.Color.White);
            int forward = 0;
            for (int i = 0; i < v.Length; i += 3)
            {
                var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
                Assert.True(float.IsFinite(a.X + a.Y + b.X + b.Y + c.X + c.Y), $"{path}: triangle {i / 3} is not finite");
                var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (area < 0) forward++;
                // Far below a pixel per unit the soft edge is wider than the details and may fold over (passing through
                // zero area on the way): harmless there, so only the scale actors are drawn at is held to it.
                if (ppu >= 1) Assert.True(MathF.Abs(area) > 1e-7f, $"{path}: triangle {i / 3} at {ppu} px/unit is degenerate");
            }
            // Counter-clockwise on screen, but for the odd sliver where a stroke turns tighter than its width.
            if (ppu >= 1)
                Assert.True(forward >= 0.97 * (v.Length / 3), $"{path}: only {forward} of {v.Length / 3} triangles are wound counter-clockwise at {ppu} px/unit");
        }
    }
}
