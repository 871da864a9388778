/*
 * Moves a pointer over small canvases and checks which widget gets the click, hover, press or
 * selection. Each test builds its own UiWorld, whose buttons append "click" and their name to
 * Events, and compares that list afterwards. Input comes either from the host's Click and ClickAt
 * or from Input.SetPointer followed by Step; a set pointer state takes effect in the next Step, so
 * each state needs a step of its own. Positions written y up go through UiWorld.Pointer to become
 * pointer positions.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class PointerEventTests
{
    private static readonly Vector2 Center = new(960, 540);
    private static readonly Vector2 Size = new(300, 120);

    /// <summary>
    /// The label is made a raycast target and lies over the button, so the click aimed at it must
    /// climb to the parent that handles it.
    /// </summary>
    [Fact]
    public void ClickReachesTheButtonThroughItsLabel()
    {
        var w = new UiWorld();
        var b = w.Button(w.Root, "Ok", Center, Size);
        var label = UiBuild.Fill(b.Node, "Label");
        UiBuild.Text(label, "확인", 40, Color.Black).RaycastTarget = true;
        w.Host.Click("Canvas/Ok/Label");
        Assert.Equal(new[] { "click Ok" }, w.Events);
    }

    public enum Cover { None, BlockImage, InactiveBlock, PassThroughGroup, TransparentGroup, HalfFadedGroup, NonTarget, LowerSortCanvas, HigherSortCanvas, BehindWorldCanvas }

    /// <summary>
    /// Three covers stop the click: a plain image, a half-faded group and a canvas sorted higher.
    /// Alpha 0 lets the pointer through while 0.5 does not, and a canvas behind the world loses to
    /// the button's canvas in spite of its sort order of 5.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.BlockImage, false)]
    [InlineData(Cover.InactiveBlock, true)]
    [InlineData(Cover.PassThroughGroup, true)]
    [InlineData(Cover.TransparentGroup, true)]
    [InlineData(Cover.HalfFadedGroup, false)]
    [InlineData(Cover.NonTarget, true)]
    [InlineData(Cover.LowerSortCanvas, true)]
    [InlineData(Cover.HigherSortCanvas, false)]
    [InlineData(Cover.BehindWorldCanvas, true)]
    public void WhatLiesOnTopDecidesWhetherTheButtonIsClicked(Cover cover, bool clicked)
    {
        var w = new UiWorld();
        w.Button(w.Root, "Ok", Center, Size);
        // Three cases put the cover on a canvas of its own, so sort order or render mode decides.
        // The others use the button's canvas, where the cover is the later sibling and so lies on
        // top.
        var host = cover switch
        {
            Cover.LowerSortCanvas => UiBuild.Canvas("Other", sortOrder: -1).Node,
            Cover.HigherSortCanvas => UiBuild.Canvas("Other", sortOrder: 1).Node,
            Cover.BehindWorldCanvas => UiBuild.Canvas("Other", CanvasRenderMode.BehindWorld, sortOrder: 5).Node,
            _ => w.Root,
        };
        if (cover != Cover.None)
        {
            // A full-screen image without handlers, drawn after the button.
            var block = UiBuild.Image(UiBuild.Node(host, "Block").Stretch(), new Color(0, 0, 0, 0.5f));
            // Covers without a case here keep the plain blocking image: BlockImage, and the three
            // with their own canvas.
            switch (cover)
            {
                case Cover.InactiveBlock: block.Node.SetActive(false); break;
                case Cover.PassThroughGroup: block.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case Cover.TransparentGroup: block.Node.AddComponent<CanvasGroup>().Alpha = 0; break;
                case Cover.HalfFadedGroup: block.Node.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
                case Cover.NonTarget: block.RaycastTarget = false; break;
            }
        }
        w.Host.Click("Canvas/Ok");
        // The cover has no handlers, so an event can come only from the button: one when it was
        // reached, none when it was covered.
        Assert.Equal(clicked, w.Events.Count == 1);
    }

    [Fact]
    public void LaterSiblingTakesThePointerWhereTheyOverlap()
    {
        var w = new UiWorld();
        w.Button(w.Root, "Under", Center, Size);
        w.Button(w.Root, "Over", Center + new Vector2(100, 0), Size);
        // "Under" spans x 810 to 1110 and "Over" 910 to 1210. The first click, at 1010, lies on
        // both; the second, at 860, lies on "Under" alone.
        w.Host.ClickAt(UiWorld.Pointer(Center + new Vector2(50, 0)));
        w.Host.ClickAt(UiWorld.Pointer(Center - new Vector2(100, 0)));
        Assert.Equal(new[] { "click Over", "click Under" }, w.Events);
        Assert.True(EventSystem.IsPointerOverUIObject(UiWorld.Pointer(Center)));
        Assert.False(EventSystem.IsPointerOverUIObject(new Vector2(5, 5)));
    }

    [Fact]
    public void ReleaseAwayFromThePressedButtonDoesNotClick()
    {
        var w = new UiWorld();
        w.Button(w.Root, "A", new Vector2(400, 540), Size);
        w.Button(w.Root, "B", new Vector2(1400, 540), Size);
        // Pressed over A, which spans x 250 to 550, and released over B, from 1250 to 1550. A
        // click needs both halves on the same button, so neither reports one.
        Input.SetPointer(UiWorld.Pointer(new Vector2(400, 540)), true);
        w.Host.Step();
        Input.SetPointer(UiWorld.Pointer(new Vector2(1400, 540)), false);
        w.Host.Step();
        Assert.Empty(w.Events);
    }

    [Fact]
    public void ButtonThatIsNotInteractableIgnoresClicksAndGreysOut()
    {
        var w = new UiWorld();
        var b = w.Button(w.Root, "Ok", Center, Size);
        b.Interactable = false;
        w.Host.Click("Canvas/Ok");
        Assert.Empty(w.Events);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        // The tint moves to the disabled colour over FadeDuration, so it is compared after that
        // time has run.
        w.Host.RunFor(b.Colors.FadeDuration);
        Assert.Equal(b.Colors.DisabledColor, b.TargetGraphic!.TransitionTint);

        // The button's own flag goes back on first, so that the group on the root is the one thing
        // left that can block the second click.
        b.Interactable = true;
        w.Root.AddComponent<CanvasGroup>().Interactable = false;
        w.Host.Click("Canvas/Ok");
        Assert.Empty(w.Events);
    }

    [Fact]
    public void PointerEventsArriveInOrderAndExitFollowsLeaving()
    {
        var w = new UiWorld();
        var b = w.Button(w.Root, "Ok", Center, Size);
        var trigger = b.Node.AddComponent<EventTrigger>();
        // The listeners write to the same list as the button's click, so the final comparison also
        // proves that no click was sent.
        foreach (var type in new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown, EventTriggerType.PointerUp })
            trigger.AddListener(type, _ => w.Events.Add(type.ToString()));
        var label = UiBuild.Fill(b.Node, "Label");
        UiBuild.Image(label, Color.Black);

        Input.SetPointer(UiWorld.Pointer(Center), false);
        w.Host.Step();
        // Moving onto a child keeps the button hovered.
        Input.SetPointer(UiWorld.Pointer(Center + new Vector2(10, 0)), false);
        w.Host.Step();
        Input.SetPointer(UiWorld.Pointer(Center), true);
        w.Host.Step();
        // Leaving with the button still held sends the exit at once. The later release happens
        // over empty canvas, yet PointerUp still goes to the widget that was pressed.
        Input.SetPointer(new Vector2(5, 5), true);
        w.Host.Step();
        Input.SetPointer(new Vector2(5, 5), false);
        w.Host.Step();
        Assert.Equal(new[] { "PointerEnter", "PointerDown", "PointerExit", "PointerUp" }, w.Events);
    }

    /// <summary>
    /// Selection follows the press: clicking the button makes its node the current one, and
    /// clicking the empty corner at (5, 5) sets it back to null.
    /// </summary>
    [Fact]
    public void PressSelectsTheWidgetAndPressingElsewhereClearsTheSelection()
    {
        var w = new UiWorld();
        var b = w.Button(w.Root, "Ok", Center, Size);
        w.Host.Click("Canvas/Ok");
        Assert.Same(b.Node, EventSystem.CurrentSelected);
        w.Host.ClickAt(new Vector2(5, 5));
        Assert.Null(EventSystem.CurrentSelected);
    }

    [Fact]
    public void FailingClickHandlerIsLoggedAndTheFrameGoesOn()
    {
        var w = new UiWorld();
        var b = w.Button(w.Root, "Ok", Center, Size);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Capturing has to begin before the click, because the handler's exception is expected as
        // an ERROR line in the log. If it escaped from Click or the following Step instead, the
        // test would fail there.
        using var log = Log.CaptureLines();
        w.Host.Click("Canvas/Ok");
        w.Host.Step();
        Assert.Contains(log.Lines, l => l.Contains(" ERROR ") && l.Contains("boom"));
    }

    [Fact]
    public void WorldSpaceCanvasIsHitWhereTheCameraShowsIt()
    {
        var w = new UiWorld();
        var eye = new Node("Camera") { LocalPosition = new Vector3(1, 0, -10) };
        eye.AddComponent<Tollmere.Platform.World.Camera>();
        var hud = UiBuild.Canvas("Hud", CanvasRenderMode.WorldSpace);
        hud.Node.LocalPosition = new Vector3(2, 1, 0);
        // At scale 0.01 the 200×100 canvas is 2×1 world units, and the 100×50 plate 1×0.5 units.
        hud.Node.LocalScale = new Vector3(0.01f, 0.01f, 1);
        hud.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 100);
        var b = w.Button(hud.Node, "Plate", Vector2.Zero, new Vector2(100, 50));
        // Anchors and pivot at the centre put the plate on the canvas's own position, the world
        // point (2, 1) that the expected pixel is worked out from.
        b.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        // The world point (2, 1), one unit right of the camera, on a 10-unit-high view of 1080 pixels.
        var expected = new Vector2(960 + 108, 540 - 108);
        var at = b.Node.GetComponent<RectTransform>()!.GetReferenceCenter();
        Assert.InRange(Vector2.Distance(expected, at), 0, 0.01f);
        // With 1080 pixels for 10 units, one unit is 108 pixels and the plate reaches 54 pixels to
        // each side, so an offset of 40 still hits.
        w.Host.ClickAt(expected + new Vector2(40, 0)); // 0.4 units right: still on the 1-unit-wide plate
        Assert.Equal(new[] { "click Plate" }, w.Events);
    }
}
