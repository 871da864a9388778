/*
 * Puts drawings and particles into a scene, renders them headlessly and inspects the triangle
 * lists that TriangleSink collected. Setup must run first, because it installs the sink as
 * Engine.Graphics and creates the scene that new nodes join. Tests of drawing order give each
 * renderer a colour that encodes its number and read the order back from the first vertex of each
 * call. The others look at what is drawn, where and how large, or at the memory a frame allocates.
 */
using System.Numerics;
using Platform.Tests.Drawing;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.World;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Platform.Tests.World;

public class WorldRenderPassTests
{
    // A 20-unit square with its centre on the origin: 0.2 world units at 100 units per world unit.
    private static readonly DrawingAsset Square = DrawingAsset.Parse("""{"feather": false, "shapes": [{"type": "rect", "rect": [-10, -10, 20, 20], "fill": "#ffffff"}]}""");

    private static (HeadlessHost host, TriangleSink g) Setup()
    {
        var host = new HeadlessHost();
        var g = new TriangleSink();
        Engine.Graphics = g;
        Engine.CreateScene("World");
        return (host, g);
    }

    /// <summary>
    /// The parent is set before the position, and without keeping the world place, so x, y and z
    /// are local to the parent.
    /// </summary>
    private static DrawingRenderer Put(string name, float x, float y, float z, Color tint, Node? parent = null, int sorting = 0)
    {
        var n = new Node(name);
        if (parent != null) n.SetParent(parent, worldPositionStays: false);
        n.LocalPosition = new Vector3(x, y, z);
        var r = n.AddComponent<DrawingRenderer>();
        r.Drawing = Square;
        r.Tint = tint;
        r.SortingOrder = sorting;
        return r;
    }

    private static Color Shade(int i) => new(i / 10f, 0, 0);

    [Fact]
    public void RenderersDrawFarToNearThenBySortingOrderThenInHierarchyOrder()
    {
        var (host, g) = Setup();
        var a = Put("A", 0, 0, 0, Shade(1));
        Put("A child", 0, 0, 0, Shade(2), a.Node);
        Put("B", 1, 0, 0, Shade(3));
        Put("Front", 0, 1, -1, Shade(4));
        Put("Back", 0, -1, 2, Shade(5));
        Put("Early", 1, 1, 0, Shade(6), sorting: -1);
        host.Step();
        var order = g.Calls.Select(c => (int)MathF.Round(c[0].Color.R * 10)).ToArray();
        // Back at z 2 is farthest and Front at z -1 nearest. Of the four at z 0, Early leads by
        // its sorting order of -1, and A, its child and B follow as the hierarchy lists them.
        Assert.Equal(new[] { 5, 6, 1, 2, 3, 4 }, order);
    }

    [Theory]
    // Past the short runs the sort merges, and past the first list of renderers it grows.
    [InlineData(40)]
    [InlineData(700)]
    public void ManyRenderersKeepTheOrderWithTiesInHierarchyOrder(int count)
    {
        var (host, g) = Setup();
        // Depth repeats every 5 and sorting every 4, so numbers 20 apart tie on both and must keep
        // hierarchy order. Red holds the last two digits and green the hundreds: 345 becomes 0.45
        // and 0.3.
        for (int i = 0; i < count; i++)
            Put("R" + i, 0, 0, (i * 7) % 5, new Color(i % 100 / 100f, i / 100 / 10f, 0), sorting: (i * 3) % 4);
        host.Step();
        var order = g.Calls.Select(c => (int)MathF.Round(c[0].Color.R * 100) + 100 * (int)MathF.Round(c[0].Color.G * 10)).ToArray();
        var expected = Enumerable.Range(0, count).OrderBy(i => -((i * 7) % 5)).ThenBy(i => (i * 3) % 4).ThenBy(i => i).ToArray();
        Assert.Equal(expected, order);
    }

    [Fact]
    public void InactiveNodesAndDisabledRenderersAreNotDrawn()
    {
        var (host, g) = Setup();
        Put("Shown", 0, 0, 0, Shade(1));
        Put("Hidden", 0, 0, 0, Shade(2)).Node.SetActive(false);
        Put("Off", 0, 0, 0, Shade(3)).Enabled = false;
        var parent = new Node("Parent");
        Put("Under hidden", 0, 0, 0, Shade(4), parent);
        parent.SetActive(false);
        host.Step();
        Assert.Single(g.Calls);
    }

    /// <summary>
    /// A parent at (2, -1) lies 2 * 108 = 216 pixels right of the centre and 108 below it. With x
    /// scale -2.5 the part's offset becomes 0.1 * -2.5 * 108 = -27 pixels, while its width stays
    /// positive at 54.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 960, 540)]
    [InlineData(2, -1, 1, 960 + 216, 540 + 108)]
    [InlineData(2, -1, -2.5f, 960 + 216, 540 + 108)]
    public void DrawingsArePlacedByTheNodeHierarchyThroughTheCamera(float x, float y, float scaleX, float px, float py)
    {
        var (host, g) = Setup();
        new Node("Camera").AddComponent<Camera>().Node.LocalPosition = new Vector3(0, 0, -10);
        var parent = new Node("Parent") { LocalPosition = new Vector3(x, y, 0), LocalScale = new Vector3(scaleX, 2.5f, 1) };
        var r = Put("Part", 0.1f, 0.2f, 0, Color.White, parent);
        host.Step();
        var v = g.Calls.Single();
        // The square is two triangles; the corners they share are opposite ones, so the mean of
        // the six vertices is still the centre.
        var center = v.Aggregate(Vector2.Zero, (s, p) => s + p.Position) / v.Length;
        // The part sits 0.1 right of its parent in the parent's (possibly mirrored) space, 108 pixels per unit.
        Assert.Equal(px + 0.1f * scaleX * 108, center.X, 1);
        Assert.Equal(py - 0.2f * 2.5f * 108, center.Y, 1);
        Assert.Equal(0.2f * MathF.Abs(scaleX) * 108, v.Max(p => p.Position.X) - v.Min(p => p.Position.X), 1);
        var b = r.Bounds;
        Assert.Equal(x + 0.1f * scaleX, b.Center.X, 3);
        Assert.Equal(0.2f * MathF.Abs(scaleX), b.Width, 3);
    }

    [Fact]
    public void ARotatedNodeTurnsItsDrawingCounterClockwise()
    {
        var (host, g) = Setup();
        var n = Put("Arm", 0, 0, 0, Color.White).Node;
        var arm = DrawingAsset.Parse("""{"feather": false, "shapes": [{"type": "rect", "rect": [50, -1, 10, 2], "fill": "#ffffff"}]}""");
        n.GetComponent<DrawingRenderer>()!.Drawing = arm;
        n.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        var c = g.Calls.Single().Aggregate(Vector2.Zero, (s, p) => s + p.Position) / 6;
        Assert.Equal(960, c.X, 1);
        // The rectangle's centre is at 55 drawing units, 0.55 world units along x; a quarter turn
        // puts it above the origin, which is a smaller y on screen.
        Assert.Equal(540 - 0.55f * 108, c.Y, 1);
    }

    [Fact]
    public void SteadyFramesOfTheWorldAllocateNothing()
    {
        var (host, g) = Setup();
        g.Keep = false;
        new Node("Camera").AddComponent<Camera>();
        for (int i = 0; i < 40; i++) Put("R" + i, i * 0.1f - 2, 0, i % 3, Color.White);
        var burst = new Node("Burst").AddComponent<ParticleBurst>();
        burst.Loop = true;
        burst.Duration = 1;
        // Warms up before measuring, so that buffers grow and particles build up here and not in
        // the counted frames.
        host.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Advance and Render are called directly, so the count covers these two and not the
            // rest of a host step.
            burst.Advance(1 / 60f);
            Engine.Render();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 40 drawings and one burst, each a single draw.
        Assert.True(WorldRenderPass.LastDrawCount == 41);
    }
}
