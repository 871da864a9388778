/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into rectangles on a 1920×1080
 * canvas. Most tests build nodes under a UiWorld root and read the result without drawing, through
 * UiSpace.TryGet, reference points or world corners; the last one steps a frame and reads the
 * recorded triangles. Rectangles are y up, while reference points come from UiWorld.Pointer.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta; position is the pivot's point between the anchors
    /// plus anchoredPosition. In the fourth row the width is 1920 - 40 = 1880 and the pivot sits at
    /// x = 960 - 10 = 950, so the left edge is 950 - 940 = 10.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle on the 1920×1080 canvas (y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(860, 490, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new UiRect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(100, 100), new UiRect(1815, 975, 100, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, 10), new(-40, -60), new UiRect(10, 40, 1880, 1020) },
        { new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(-100, 80), new UiRect(50, 990, 1820, 80) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), Vector2.Zero, Vector2.Zero, new UiRect(480, 0, 960, 540) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectangleFollowsAnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var w = new UiWorld();
        var rt = UiBuild.Node(w.Root, "R");
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        Assert.True(UiSpace.TryGet(rt.Node, out var s));
        Assert.Equal(expected, s.Rect);
    }

    [Fact]
    public void OffsetsMoveOneEdgeAndKeepTheOther()
    {
        var w = new UiWorld();
        var rt = UiBuild.Node(w.Root, "R").Stretch();
        // An uneven pivot makes the setters shift the position as well as the size: OffsetMin.x =
        // 10 alone gives a sizeDelta.x of -10 and needs an anchoredPosition.x of 8 to hold the
        // right edge.
        rt.Pivot = new Vector2(0.2f, 0.7f);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        UiSpace.TryGet(rt.Node, out var s);
        Assert.Equal(new UiRect(10, 20, 1880, 1020), s.Rect);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentAndFollowItsScaleAroundThePivot()
    {
        var w = new UiWorld();
        var parent = UiWorld.Panel(w.Root, "P", new Vector2(960, 540), new Vector2(400, 200));
        var child = UiBuild.Node(parent.Node, "C", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), Vector2.Zero);
        // The parent's lower left corner is (760, 440), and the child's centre lies half its own
        // size from there.
        Assert.Equal(UiWorld.Pointer(new Vector2(760 + 50, 440 + 25)), child.GetReferenceCenter());

        parent.Node.LocalScale = new Vector3(2, 2, 1);
        // The parent doubles about its centre, so the child's centre moves twice as far from it.
        Assert.Equal(UiWorld.Pointer(new Vector2(960 - 300, 540 - 150)), child.GetReferenceCenter());
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. The scaled parent begins at
        // (960 - 400, 540 - 200), and the child now measures 200×100.
        Assert.Equal(new Vector3(560, 340, 0), corners[0]);
        Assert.Equal(new Vector3(760, 440, 0), corners[2]);
    }

    [Fact]
    public void LocalPositionOffsetsAndRotationTurnTheRectangleForHits()
    {
        var w = new UiWorld();
        var panel = UiWorld.Panel(w.Root, "P", new Vector2(960, 540), new Vector2(200, 40));
        // 80 above the centre is outside a panel that reaches 20 up, but inside once a quarter
        // turn makes it reach 100.
        var above = UiWorld.Pointer(new Vector2(960, 540 + 80));
        Assert.False(panel.ContainsReferencePoint(above));
        panel.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(panel.ContainsReferencePoint(above));
        // LocalPosition adds to the anchored place instead of replacing it: 960 + 500 = 1460.
        panel.Node.LocalPosition = new Vector3(500, 0, 0);
        Assert.False(panel.ContainsReferencePoint(above));
        Assert.Equal(UiWorld.Pointer(new Vector2(1460, 540)), panel.GetReferenceCenter());
    }

    [Fact]
    public void NodeWithoutRectangleFillsItsParent()
    {
        var w = new UiWorld();
        var panel = UiWorld.Panel(w.Root, "P", new Vector2(300, 300), new Vector2(100, 60));
        // A detached node has no RectTransform, so it takes over the panel's rectangle: 300 - 50 =
        // 250 and 300 - 30 = 270.
        var plain = Node.CreateDetached("Plain");
        plain.SetParent(panel.Node, false);
        Assert.True(UiSpace.TryGet(plain, out var s));
        Assert.Equal(new UiRect(250, 270, 100, 60), s.Rect);
    }

    [Fact]
    public void ScreenCanvasScalesWithTheGraphicsHeight()
    {
        var w = new UiWorld();
        var g = new RecordingGraphics(1280, 720);
        Tollmere.Platform.Engine.Graphics = g;
        var rt = UiBuild.Node(w.Root, "R", Vector2.Zero, Vector2.Zero, new Vector2(192, 108), Vector2.Zero);
        UiBuild.Image(rt, Tollmere.Platform.Rendering.Color.Red);
        w.Host.Step();
        var tri = g.Triangles;
        // One plain image is two triangles. Its upper right corner lands at x = 192 · 2/3 = 128
        // and y = 720 - 108 · 2/3 = 648.
        Assert.Equal(6, tri.Count);
        // Lower left corner of the canvas is the framebuffer's lower left; 2/3 scale.
        Assert.Contains(tri, v => v.Position == new Vector2(0, 720));
        Assert.Contains(tri, v => v.Position == new Vector2(128, 648));
    }
}
