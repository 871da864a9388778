using System.Numerics;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell;
using Xunit;

namespace Framework.Tests.UI;

public class InputSystemTests
{
    private readonly List<string> _events = new();
    private readonly HeadlessHost _host;

    public InputSystemTests()
    {
        _host = TestEngine.Start();
        new Node("Input").AddComponent<VInputSystem>();
        foreach (var name in new[] { VEvents.OnTouchDown, VEvents.OnTouchDrag, VEvents.OnTouchUp, VEvents.OnTouchClick })
            VEventHandler.RegisterEvent(name, () => _events.Add(name));
        Input.SetPointer(new Vector2(500, 500), false);
        _host.Step();
    }

    private void Frame(float x, float y, bool down)
    {
        Input.SetPointer(new Vector2(x, y), down);
        _host.Step();
    }

    public static TheoryData<(float x, float y, bool down)[], string[]> Gestures => new()
    {
        // press and release on the spot: a click
        { new[] { (500f, 500f, true), (500f, 500f, false) }, new[] { "OnTouchDown", "OnTouchUp", "OnTouchClick" } },
        // a small move between press and release: no drag (3 is not above 5), no click
        { new[] { (500f, 500f, true), (503f, 500f, true), (503f, 500f, false) }, new[] { "OnTouchDown", "OnTouchUp" } },
        // six pixels a frame while held: a drag each frame
        { new[] { (500f, 500f, true), (506f, 500f, true), (512f, 500f, true), (512f, 500f, false) },
          new[] { "OnTouchDown", "OnTouchDrag", "OnTouchDrag", "OnTouchUp" } },
        // moved away and back before the release: still a click
        { new[] { (500f, 500f, true), (540f, 500f, true), (500f, 500f, true), (500f, 500f, false) }, new[] { "OnTouchDown", "OnTouchDrag", "OnTouchDrag", "OnTouchUp", "OnTouchClick" } },
        // released off screen: nothing for the release
        { new[] { (500f, 500f, true), (-5f, 500f, false) }, new[] { "OnTouchDown" } },
        // pressed off screen: nothing at all
        { new[] { (2000f, 500f, true), (2000f, 500f, false) }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void PointerGesturesRaiseTheirEventsInOrder((float x, float y, bool down)[] frames, string[] expected)
    {
        foreach (var (x, y, down) in frames) Frame(x, y, down);
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void DraggingMeansMoreThanTwentyPixelsFromThePressHeldOrNot()
    {
        Frame(500, 500, true);
        Frame(515, 500, true);
        Assert.False(VInputSystem.MouseDraging);
        Assert.Equal(new Vector3(15, 0, 0), VInputSystem.MouseMovement);
        Frame(521, 500, true);
        Assert.True(VInputSystem.MouseDraging);
        Frame(525, 500, false);
        Assert.True(VInputSystem.MouseDraging);
        Frame(-1, 500, false);
        Assert.Equal(Vector3.Zero, VInputSystem.MouseMovement);
        Assert.False(VInputSystem.IsMouseMoved);
    }
}
