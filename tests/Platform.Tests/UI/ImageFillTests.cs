/*
 * Measures the shape a filled image draws, by fill method, origin, direction and amount. Draw
 * builds a fresh world with one 400×400 image, steps a single frame and returns the triangles that
 * a RecordingGraphics collected. Area and Sides then reduce that list to a covered area and the
 * directions it lies in, so the tests don't depend on how the shape is cut into triangles.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class ImageFillTests
{
    // A 400×400 square on the canvas, its centre at (960, 540) in framebuffer pixels (y down).
    private static List<Vertex2> Draw(FillMethod method, int origin, bool clockwise, float amount, float rotation = 0)
    {
        var w = new UiWorld();
        var g = new RecordingGraphics();
        // Engine.Graphics is static, so the recorder has to be in place before Step draws the
        // frame.
        Engine.Graphics = g;
        var rt = UiWorld.Panel(w.Root, "Fill", new Vector2(960, 540), new Vector2(400, 400));
        rt.Node.LocalEulerAngles = new Vector3(0, 0, rotation);
        var img = UiBuild.Image(rt, Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        w.Host.Step();
        return g.Triangles;
    }

    private static float Area(List<Vertex2> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes winding irrelevant.
            // Overlapping triangles would count twice and push the sum past the expected area.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>Where the drawn triangles lie, as the signs of their centres from the square's centre (screen y down).</summary>
    private static (bool left, bool right, bool up, bool down) Sides(List<Vertex2> v)
    {
        bool l = false, r = false, u = false, d = false;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            // A triangle counts by its centroid, with a dead band of one pixel: one centred on an
            // axis is on neither side of it.
            var c = (v[i].Position + v[i + 1].Position + v[i + 2].Position) / 3 - new Vector2(960, 540);
            l |= c.X < -1; r |= c.X > 1; u |= c.Y < -1; d |= c.Y > 1;
        }
        return (l, r, u, d);
    }

    /// <summary>
    /// The expected sides show where each origin starts. A clockwise quarter from origin 2 lies
    /// right and up, so it starts at the top; the other direction gives left and up.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, 0.5f, true, false, true, true)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.5f, false, true, true, true)]
    [InlineData(FillMethod.Vertical, 0, true, 0.5f, true, true, false, true)]
    [InlineData(FillMethod.Vertical, 1, true, 0.25f, true, true, true, false)]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, false, true, true, false)]
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, true, false, true, false)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, true, false, false, true)]
    [InlineData(FillMethod.Radial360, 1, true, 0.5f, true, true, false, true)]
    [InlineData(FillMethod.Radial360, 3, true, 0.75f, true, true, true, true)]
    public void FillKeepsItsShareOfTheAreaOnTheSideOfItsOrigin(FillMethod method, int origin, bool clockwise, float amount,
        bool left, bool right, bool up, bool down)
    {
        var tri = Draw(method, origin, clockwise, amount);
        Assert.Equal(400f * 400f * amount, Area(tri), 0);
        Assert.Equal((left, right, up, down), Sides(tri));
    }

    /// <summary>
    /// These amounts end on a diagonal of the square, where share of angle equals share of area:
    /// 0.125 is a triangle with legs of 200, 20000 of 160000. An amount such as 0.1 would not match
    /// this formula.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.875f)]
    public void RadialFillCutsWedgesOfAnyWidth(float amount)
    {
        Assert.Equal(400f * 400f * amount, Area(Draw(FillMethod.Radial360, 2, true, amount)), 0);
    }

    [Fact]
    public void FillTurnsWithItsNode()
    {
        // Turned a quarter to the left, a fill from the left edge grows from the bottom of the screen.
        var tri = Draw(FillMethod.Horizontal, 0, true, 0.5f, rotation: 90);
        Assert.Equal((true, true, false, true), Sides(tri));
        Assert.Equal(400f * 200f, Area(tri), 0);
    }

    [Fact]
    public void EmptyFillDrawsNothingAndFullFillDrawsTheWhole()
    {
        Assert.Empty(Draw(FillMethod.Radial360, 0, true, 0f));
        Assert.Equal(400f * 400f, Area(Draw(FillMethod.Radial360, 0, true, 1f)), 0);
    }
}
