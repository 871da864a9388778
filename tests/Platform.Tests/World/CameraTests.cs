/*
 * Checks how an orthographic camera maps world units (y up) to the 1920x1080 reference canvas (y
 * down) and back, and how Camera.Main is chosen. MakeCamera sets up a new host and scene for each
 * call, so a test calls it once and adds further cameras to that scene.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.World;
using Xunit;

namespace Platform.Tests.World;

public class CameraTests
{
    private static Camera MakeCamera(float x, float y, float size = 5)
    {
        // Built for its effect on the engine, so the result is dropped; the scene is created after
        // it.
        _ = new HeadlessHost();
        Engine.CreateScene("Camera");
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.Node.LocalPosition = new Vector3(x, y, -10);
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Size is half the visible height. At size 5, 10 units fill 1080 pixels, 108 per unit, so (11,
    /// -2.5) lands at 960 + 1188 = 2148 and 540 + 270 = 810, outside the canvas and not clamped. At
    /// size 2.5 a unit is 216 pixels.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, 0, 960, 540)]
    [InlineData(0, 0, 5, 0, 5, 960, 0)]
    [InlineData(0, 0, 5, -8.8888889f, -5, 0, 1080)]
    [InlineData(0, 0, 5, 11, -2.5f, 2148, 810)]
    [InlineData(2, 1, 5, 2, 1, 960, 540)]
    [InlineData(0, 0, 2.5f, 1, 1, 1176, 324)]
    public void WorldPointsMapToReferenceCanvasPixelsAndBack(float camX, float camY, float size, float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera(camX, camY, size);
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 3));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        var w = cam.ScreenToWorldPoint(s);
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
    }

    [Fact]
    public void AScreenRayStartsAtTheCameraAndMeetsTheWorldUnderThePointer()
    {
        var cam = MakeCamera(1, 0);
        // The top right corner: half the width is 5 * 16 / 9 = 8.889 units, added to the camera's
        // x of 1.
        var ray = cam.ScreenPointToRay(new Vector2(1920, 0));
        Assert.Equal(-10, ray.Origin.Z);
        var hit = ray.PointAtZ(0);
        Assert.Equal(1 + 8.8888889f, hit.X, 3);
        Assert.Equal(5, hit.Y, 3);
    }

    [Fact]
    public void TheFirstEnabledCameraIsMainAndTheNextTakesOverWhenItGoes()
    {
        var first = MakeCamera(0, 0);
        var second = new Node("Second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Node.SetActive(false);
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void TheViewportShowsTenUnitsVerticallyWhateverItsSize()
    {
        var cam = MakeCamera(0, 0);
        // 720 pixels over 10 units is 72 per unit, so x = 8.889 falls at 640 + 640 = 1280.
        var m = cam.WorldToPixels(1280, 720);
        var top = Vector2.Transform(new Vector2(0, 5), m);
        var bottomRight = Vector2.Transform(new Vector2(8.8888889f, -5), m);
        Assert.Equal(new Vector2(640, 0), top);
        Assert.Equal(1280, bottomRight.X, 2);
        Assert.Equal(720, bottomRight.Y, 2);
    }
}
