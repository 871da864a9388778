/*
 * Tests the plates that VHeadUpDisplayCanvas places over world targets, plus the small rotating
 * element. The constructor builds a headless host, a camera, an overlay canvas and a target node;
 * Make then attaches a plate to that target. Tests move the target and step the host, because
 * position and fade are updated by a frame, not by the assignment. The assertions then read the
 * plate's rectangle, alpha and active state.
 */
using System.Numerics;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;
using Vell;
using Xunit;

namespace Framework.Tests.UI;

public class HeadUpDisplayTests
{
    private readonly HeadlessHost _host;
    private readonly Camera _camera;
    private readonly VHeadUpDisplayCanvas _canvas;
    private readonly Node _target;

    public HeadUpDisplayTests()
    {
        _host = TestEngine.Start();
        // Stands at z -10 facing positive z, so a target at the origin is 10 units in front and
        // one at z -20 is behind.
        _camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var ui = UiBuild.Canvas("Hud");
        _canvas = ui.Node.AddComponent<VHeadUpDisplayCanvas>();
        _canvas.Initialize(eHudType.Overlay2D, ui, _camera);
        _target = new Node("Target");
    }

    private VHeadUpDisplay Make()
    {
        var rect = UiBuild.Node(null, "Plate");
        rect.SizeDelta = new Vector2(200, 60);
        var hud = rect.Node.AddComponent<VHeadUpDisplay>();
        // Binds the plate to its canvas and target before AddHud puts it in the canvas's list.
        hud.Initialize(_canvas, _target, null);
        _canvas.AddHud(hud);
        return hud;
    }

    [Fact]
    public void AScreenDisplayFollowsItsTargetAndLeavesTheScreenWhileTheTargetIsBehindTheCamera()
    {
        var hud = Make();
        _target.LocalPosition = new Vector3(2, 1, 0);
        _host.Step();
        var screen = _camera.WorldToScreenPoint(_target.Position);
        Assert.True(hud.Node.GetComponent<RectTransform>()!.ContainsReferencePoint(screen));
        Assert.Equal(screen, hud.Node.GetComponent<RectTransform>()!.GetReferenceCenter());

        _target.LocalPosition = new Vector3(2, 1, -20);
        _host.Step();
        // Behind the camera the plate is parked at OffScreenX, since a projected point would mean
        // nothing there. The next step in front brings it back.
        Assert.Equal(VHeadUpDisplay.OffScreenX, hud.Node.GetComponent<RectTransform>()!.GetReferenceCenter().X, 0);

        _target.LocalPosition = new Vector3(2, 1, 0);
        _host.Step();
        Assert.Equal(screen, hud.Node.GetComponent<RectTransform>()!.GetReferenceCenter());
    }

    /// <summary>
    /// With FadeDistance 10, alpha is 0 at distance 9, one half at 11 and held at 1 by 13. At zero
    /// alpha the node is deactivated as well.
    /// </summary>
    [Theory]
    [InlineData(11f, 0.5f, true)]
    [InlineData(9f, 0f, false)]
    [InlineData(13f, 1f, true)]
    public void DisplaysFadeInBeyondTheFadeDistance(float distance, float alpha, bool active)
    {
        _canvas.FadeDistance = 10f;
        var hud = Make();
        // The camera is at z -10, so z = distance - 10 puts the target exactly that far away: 11
        // gives z 1.
        _target.LocalPosition = new Vector3(0, 0, distance - 10f);
        _host.Step();
        Assert.Equal(active, hud.Node.ActiveSelf);
        Assert.Equal(alpha, hud.Node.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    [Fact]
    public void ADestroyedDisplayLeavesItsCanvasAndAnnouncedItsInitialization()
    {
        var rect = UiBuild.Node(null, "Plate");
        var hud = rect.Node.AddComponent<VHeadUpDisplay>();
        int announced = 0;
        // Registered before Initialize, because the event is raised during that call and would
        // otherwise be missed.
        VEventHandler.RegisterEvent(hud, "OnHeadUpDisplayInitialized", () => announced++);
        hud.Initialize(_canvas, _target, null);
        _canvas.AddHud(hud);
        Assert.Equal(1, announced);
        Assert.Same(_canvas.Node, hud.Node.Parent);
        hud.Destroy();
        Assert.Empty(_canvas.Huds);
        // An index outside the now empty list gives null instead of throwing.
        Assert.Null(_canvas.GetHud(0));
    }

    [Fact]
    public void ARotatingElementTurnsAtItsSpeedInGameTime()
    {
        var spinner = new Node("Spinner").AddComponent<VRotateUI>();
        // Ten steps of 0.1 s make one second, which turns the node by 10 degrees.
        _host.RunFor(1f, 0.1f);
        Assert.Equal(10f, spinner.Node.LocalEulerAngles.Z, 2);
        // A time scale of 0 stops game time, so another second of frames adds no rotation.
        Time.TimeScale = 0f;
        _host.RunFor(1f, 0.1f);
        Assert.Equal(10f, spinner.Node.LocalEulerAngles.Z, 2);
    }
}
