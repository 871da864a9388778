/*
 * Checks the triangles a parsed drawing turns into: covered area, winding, gradient colours, tint,
 * bounds, soft edges and allocation. Most tests parse one shape with One, call Transform with a
 * matrix and examine the vertices it returns. Those concerned with what Draw sends use a
 * TriangleSink and its call count. Expected values come from plain geometry, so they hold however
 * a shape is cut into triangles.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Platform.Tests.Drawing;

public class DrawingTessellationTests
{
    /// <summary>
    /// Areas measured in pixels are divided by its square, 16, to get back to drawing units.
    /// </summary>
    private const float Ppu = 4f;
    // Drawing units (y up) to pixels (y down), four pixels per unit.
    private static readonly Matrix3x2 View = new(Ppu, 0, 0, -Ppu, 400, 400);

    private static DrawingAsset One(string shape) => DrawingAsset.Parse($$"""{"shapes": [{{shape}}]}""");

    /// <summary>
    /// The areas are worked out by hand. Rounding the corners by 5 takes (4 - pi) * 25 off 800,
    /// leaving 778.54; round caps add pi * 25 to a stroke of 1000; an outline 4 wide reaches 2
    /// beyond a radius of 20, giving pi * 22 * 22 = 1520.53.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "circle", "radius": 20, "fill": "#ff0000"}""", 1256.64)]
    [InlineData("""{"type": "ellipse", "center": [5, 5], "radius": [30, 10], "fill": "#ff0000"}""", 942.48)]
    [InlineData("""{"type": "rect", "rect": [0, 0, 40, 20], "fill": "#ff0000"}""", 800)]
    [InlineData("""{"type": "rect", "rect": [0, 0, 40, 20], "radius": 5, "fill": "#ff0000"}""", 778.54)]
    [InlineData("""{"type": "polygon", "points": [0, 0, 30, 0, 30, 10, 10, 10, 10, 30, 0, 30], "fill": "#ff0000"}""", 500)]
    [InlineData("""{"type": "polygon", "points": [[0, 0], [40, 0], [20, 10], [40, 30], [0, 30], [15, 15]], "fill": "#ff0000"}""", 675)]
    [InlineData("""{"type": "path", "d": "M 0 0 L 40 0 L 40 20 Q 20 40 0 20 Z", "fill": "#ff0000"}""", 1066.67)]
    [InlineData("""{"type": "path", "d": "m 0 0 h 40 v 20 h -40 z", "fill": "#ff0000"}""", 800)]
    [InlineData("""{"type": "stroke", "points": [0, 0, 100, 0], "width": 10, "color": "#ff0000"}""", 1078.54)]
    [InlineData("""{"type": "stroke", "points": [0, 0, 100, 0], "width": 10, "cap": "butt", "color": "#ff0000"}""", 1000)]
    [InlineData("""{"type": "circle", "radius": 20, "fill": "#ff0000", "outline": "#000000", "outlineWidth": 4}""", 1520.53)]
    [InlineData("""{"type": "group", "transform": {"scale": 2, "rotate": 30, "translate": [5, 5]}, "shapes": [{"type": "circle", "radius": 10, "fill": "#ff0000"}]}""", 1256.64)]
    public void ShapesCoverTheirAreaWithSoftEdgesCountingHalf(string shape, double expected)
    {
        var d = One(shape);
        var v = d.Transform(View, Color.White).ToArray();
        Assert.InRange(TriangleSink.Coverage(v) / (Ppu * Ppu), expected * 0.985, expected * 1.015);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TrianglesComeOutCounterClockwiseOnScreenEvenWhenMirrored(float mirror)
    {
        var d = One("""{"type": "path", "d": "M 0 0 L 40 0 L 20 10 L 40 30 L 0 30 Z", "fill": "#3366aa", "outline": "#112244"}""");
        // Mirroring one axis reverses the winding of each triangle, so Transform has to swap
        // corners back for the sign below to hold in both cases.
        var m = Matrix3x2.CreateScale(mirror, 1) * View;
        var v = d.Transform(m, Color.White);
        for (int i = 0; i < v.Length; i += 3)
            Assert.True(TriangleSink.Cross(v[i].Position, v[i + 1].Position, v[i + 2].Position) < 0, $"triangle {i / 3}");
    }

    [Fact]
    public void ALinearGradientIsExactAtEveryVertexAndBendsAtItsMiddleStop()
    {
        var d = One("""{"type": "rect", "rect": [0, 0, 100, 20], "fill": {"linear": [0, 0, 100, 0], "stops": [[0, "#ff0000"], [0.5, "#00ff00"], [1, "#0000ff"]]}}""");
        // Large enough that the soft edge moves vertices by a negligible fraction of the gradient.
        var v = d.Transform(Matrix3x2.CreateScale(20, -20), Color.White).ToArray();
        foreach (var p in v)
        {
            // The soft edge puts vertices slightly outside the rectangle, where the gradient keeps
            // its end colour.
            var x = Math.Clamp(p.Position.X / 20, 0, 100);
            var expected = x <= 50 ? Color.Lerp(Color.Red, Color.Green, x / 50) : Color.Lerp(Color.Green, Color.Blue, (x - 50) / 50);
            Assert.Equal(expected.R, p.Color.R, 2);
            Assert.Equal(expected.G, p.Color.G, 2);
            Assert.Equal(expected.B, p.Color.B, 2);
        }
        // Colours run straight between vertices, so without vertices at x = 50 the green middle
        // would be lost between red and blue. The y limits keep to the inside, a unit away from
        // the top and bottom edges.
        Assert.Contains(v, p => MathF.Abs(p.Position.X / 20 - 50) < 1e-3f && p.Position.Y < -20 && p.Position.Y > -380);
    }

    [Fact]
    public void ARadialGradientFollowsTheDistanceFromItsCentre()
    {
        var d = One("""{"type": "circle", "radius": 50, "fill": {"radial": [0, 0, 50], "stops": [[0, "#ffffff"], [1, "#000000"]]}}""");
        var v = d.Transform(Matrix3x2.CreateScale(1, -1), Color.White).ToArray();
        Assert.True(v.Length > 200, "a radial fill is cut finely enough to bend");
        foreach (var p in v)
            Assert.InRange(p.Color.R - (1 - MathF.Min(1, p.Position.Length() / 50)), -0.03f, 0.03f);
    }

    [Fact]
    public void TintMultipliesTheDrawnColours()
    {
        var d = One("""{"type": "rect", "rect": [0, 0, 10, 10], "fill": "#8080ffff", "opacity": 0.5}""");
        var v = d.Transform(View, new Color(1, 0.5f, 1, 0.5f));
        // Leaves out the clear outer vertices of the soft edge, whose alpha is near 0.
        var inside = v.ToArray().Where(p => p.Color.A > 0.2f).ToArray();
        Assert.NotEmpty(inside);
        // Green is 0.5 from the fill times 0.5 from the tint, and alpha is opacity 0.5 times tint
        // 0.5. Colour is not multiplied by alpha here.
        Assert.All(inside, p => { Assert.Equal(0.5f * 0.5f, p.Color.G, 2); Assert.Equal(0.25f, p.Color.A, 2); });
    }

    [Fact]
    public void BoundsEncloseTheShapesInDrawingUnits()
    {
        var d = DrawingAsset.Parse("""{"shapes": [{"type": "circle", "center": [5, 5], "radius": 10, "fill": "#fff"}, {"type": "rect", "rect": [20, -30, 10, 5], "fill": "#fff"}]}""");
        // The circle spans -5 to 15 on both axes and the rectangle 20 to 30 by -30 to -25, so
        // together they are 35 wide and 45 high.
        Assert.Equal(-5, d.Bounds.X, 0);
        Assert.Equal(-30, d.Bounds.Y, 0);
        Assert.Equal(35, d.Bounds.Width, 0);
        Assert.Equal(45, d.Bounds.Height, 0);
    }

    [Fact]
    public void DrawingTransformsIntoItsOwnBufferWithoutAllocating()
    {
        var d = One("""{"type": "circle", "radius": 20, "fill": {"radial": [0, 0, 20], "stops": [[0, "#ffffff"], [1, "#3366aa"]]}, "outline": "#112244"}""");
        // Keeping the triangles would copy them on each call, and that allocation would be counted
        // against the drawing.
        var g = new TriangleSink { Keep = false };
        // The first draws may still grow buffers, so they come before the measurement; they make
        // up 5 of the 105 calls.
        for (int i = 0; i < 5; i++) d.Draw(g, View, Color.White);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) d.Draw(g, Matrix3x2.CreateRotation(i * 0.1f) * View, new Color(1, 1, 1, 0.9f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(105, g.CallCount);
    }

    [Fact]
    public void DrawingOffScreenSendsNothing()
    {
        var d = One("""{"type": "circle", "radius": 20, "fill": "#ffffff"}""");
        var g = new TriangleSink();
        // 500 units are 2000 pixels, which puts the circle's centre at x = -1600, far left of the
        // target. The next draw is on screen but wholly transparent.
        d.Draw(g, Matrix3x2.CreateTranslation(-500, 0) * View, Color.White);
        d.Draw(g, View, Color.White.WithAlpha(0));
        Assert.Equal(0, g.CallCount);
    }

    [Fact]
    public void TheSoftEdgeIsAboutAPixelWideAtAnyScale()
    {
        var d = One("""{"type": "rect", "rect": [0, 0, 100, 100], "fill": "#ffffff"}""");
        foreach (var ppu in new[] { 0.5f, 3f, 20f })
        {
            var v = d.Transform(new Matrix3x2(ppu, 0, 0, -ppu, 0, 0), Color.White).ToArray();
            var opaqueRight = v.Where(p => p.Color.A > 0.99f).Max(p => p.Position.X);
            var clearRight = v.Where(p => p.Color.A < 0.01f).Max(p => p.Position.X);
            Assert.InRange(clearRight - opaqueRight, 0.8f, 1.5f);
            // The ramp has to straddle the true edge: at 3 pixels per unit, fading from 299.5 to
            // 300.5 centres on 300, so the shape neither grows nor shrinks.
            Assert.InRange((opaqueRight + clearRight) / 2, 100 * ppu - 0.01f, 100 * ppu + 0.01f);
        }
    }
}
