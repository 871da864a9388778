using System.Collections;
using System.Numerics;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Physics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

public sealed class Tagged : Component
{
    public int Value = 1;
    public List<int> Items = new();
    public Node? Partner;
}

public class SceneHelperTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheQuadMeshHasItsFourCornersTwoTrianglesAndBounds()
    {
        var mesh = VUtil.CreateQuadMesh(4f, 2f);
        Assert.Equal(new[] { new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(2, -1, 0), new Vector3(2, 1, 0) }, mesh.Vertices);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) }, mesh.Uv);
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1 }, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Bounds3(Vector3.Zero, new Vector3(4, 2, 0)), mesh.Bounds);
    }

    [Fact]
    public void QuadsAndTheirBoundingBox()
    {
        TestEngine.Start();
        var material = new Material("blue") { Color = Color.Blue };
        var a = VUtil.CreateQuad("a", 2f, 2f, material);
        Assert.Equal("a", a.Name);
        Assert.Same(material, a.GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(VUtil.CreateQuad("plain", 1f, 1f).GetComponent<MeshRenderer>()!.Material);

        var model = new Node("model") { LocalPosition = new Vector3(10, 5, 0) };
        a.SetParent(model, false);
        var b = VUtil.CreateQuad("b", 1f, 4f);
        b.SetParent(model, false);
        b.LocalPosition = new Vector3(3, 0, 2);

        var box = VUtil.FindBoundingBox(model);
        Near(new Vector3(9, 3, 0), box.Min);    // away from the origin, the box does not reach back to it
        Near(new Vector3(13.5f, 7, 2), box.Max);
        Assert.Equal(new Bounds3(Vector3.Zero, Vector3.Zero), VUtil.FindBoundingBox(new Node("empty")));

        var outline = VUtil.MakeBoundingBoxLine(model);
        Assert.Equal("BoundingBox", outline.Name);
        Near(new Vector3(box.Center.X, box.Center.Y, 0), outline.Position);
        Assert.NotNull(outline.GetComponent<DrawingRenderer>()!.Drawing);
        Assert.Null(VUtil.MakeBoundingBoxLine(new Bounds3(Vector3.One, Vector3.Zero)).GetComponent<DrawingRenderer>());
    }

    [Fact]
    public void BoundsTransformBetweenANodeAndTheWorld()
    {
        TestEngine.Start();
        var node = new Node("n") { LocalPosition = new Vector3(5, 0, 0), LocalScale = new Vector3(2, 1, 1) };
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var local = new Bounds3(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var world = VUtil.TransformBounds(node, local);
        // x is doubled, then turned onto y: centre (1, 0) → (2, 0) → (0, 2), plus the position.
        Near(new Vector3(5, 2, 0), world.Center);
        Near(new Vector3(2, 4, 2), world.Size);
        var back = VUtil.InverseTransformBounds(node, world);
        Near(local.Center, back.Center);
        Near(local.Size, back.Size);
    }

    [Fact]
    public void FindCameraRemembersThatItFoundNone()
    {
        TestEngine.Start();
        var character = new Node("hero");
        using var log = Log.CaptureLines();
        Assert.Null(VUtil.FindCamera(character));
        Assert.Null(VUtil.FindCamera(character));
        Assert.Single(log.Lines, l => l.Contains("No camera exists with the CameraMonitor component. Has this component been added to a camera?"));
        Assert.Null(VUtil.SearchForCamera(character));
    }

    [Fact]
    public void LayersMoveWithTheWholeSubtree()
    {
        TestEngine.Start();
        var root = new Node("root");
        var child = VUtil.CreateNode("child", root);
        var grandchild = VUtil.CreateNode("grandchild", child);
        VUtil.MoveToLayer(root, 7);
        Assert.All(new[] { root, child, grandchild }, n => Assert.Equal(7, n.Layer));
        VUtil.SetLayer(child, "UI");
        Assert.Equal(new[] { 7, 5, 5 }, new[] { root.Layer, child.Layer, grandchild.Layer });
        using var log = Log.CaptureLines();
        VUtil.SetLayer(root, "No such layer");
        Assert.Equal(7, root.Layer);
        Assert.Single(log.Lines, l => l.Contains(" WARN "));
    }

    [Fact]
    public void CreateNodeResetsTheTransformUnderItsParent()
    {
        TestEngine.Start();
        var parent = new Node("p") { LocalPosition = new Vector3(3, 3, 3), LocalScale = new Vector3(2) };
        var n = VUtil.CreateNode("n", parent);
        Assert.Same(parent, n.Parent);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Null(VUtil.CreateNode("root").Parent);
    }

    [Fact]
    public void ParticlesPlayPauseAndResumeUnderANode()
    {
        var host = TestEngine.Start();
        var effect = new Node("fx");
        var child = VUtil.CreateNode("sparks", effect);
        var burst = child.AddComponent<ParticleBurst>();
        burst.PlayOnEnable = false;
        burst.Duration = 10f;
        burst.Count = 100;
        effect.SetActive(false);

        VUtil.SetParticlesActive(effect, true);
        Assert.True(effect.ActiveSelf);
        Assert.True(burst.IsPlaying);
        host.StepFrames(30);
        int alive = burst.AliveCount;
        VUtil.SetParticlesActive(effect, false);
        Assert.True(burst.IsPaused);
        Assert.True(effect.ActiveSelf); // pausing does not deactivate
        host.StepFrames(30);
        Assert.Equal(alive, burst.AliveCount);
        VUtil.SetParticlesActive(effect, true);
        Assert.True(burst.IsPlaying);
        host.StepFrames(30);
        Assert.NotEqual(alive, burst.AliveCount);
    }

    [Fact]
    public void ComponentForTypeIsLookedUpOncePerNodeAndType()
    {
        TestEngine.Start();
        var parent = new Node("parent");
        var node = VUtil.CreateNode("node", parent);
        Assert.Null(VUtil.GetComponentForType<Tagged>(node));
        node.AddComponent<Tagged>();
        Assert.Null(VUtil.GetComponentForType<Tagged>(node)); // none was remembered too
        var up = parent.AddComponent<Marker>();
        Assert.Same(up, VUtil.GetComponentForType<Marker>(node, allowParentComponents: true));
        var other = VUtil.CreateNode("other", parent);
        var own = other.AddComponent<Marker>();
        Assert.Same(own, VUtil.GetComponentForType<Marker>(other, true));
    }

    [Fact]
    public void CachedComponentsAnswerFromTheStore()
    {
        var host = TestEngine.Start();
        var parent = new Node("parent");
        var node = VUtil.CreateNode("node", parent);

        Assert.Null(node.GetCachedComponent<Tagged>());
        var tagged = node.AddComponent<Tagged>();
        Assert.Same(tagged, node.GetCachedComponent<Tagged>()); // a miss is asked again
        Assert.Single(node.GetCachedComponents<Tagged>());
        node.AddComponent<Tagged>();
        Assert.Single(node.GetCachedComponents<Tagged>());      // the first list is kept

        Assert.Null(node.GetCachedInactiveComponentInParent<Marker>());
        parent.AddComponent<Marker>();
        Assert.Null(node.GetCachedInactiveComponentInParent<Marker>()); // a miss is kept here

        var inactiveParent = new Node("asleep");
        var marker = inactiveParent.AddComponent<Marker>();
        inactiveParent.SetActive(false);
        var sleeper = VUtil.CreateNode("sleeper", inactiveParent);
        Assert.Same(marker, sleeper.GetCachedInactiveComponentInParent<Marker>());
        Assert.Null(sleeper.GetCachedParentComponent<Marker>()); // inactive ancestors do not count here
        Assert.Same(parent.GetComponent<Marker>(), node.GetCachedParentComponent<Marker>());
        Assert.Single(node.GetCachedParentComponents<Marker>());

        Component.Destroy(tagged);
        host.Step();
        Assert.NotSame(tagged, node.GetCachedComponent<Tagged>()); // a destroyed one is looked up again

        Node? none = null;
        Assert.False(none.IsDestroyed());
        Node.Destroy(sleeper);
        Assert.True(VNodeExtensions.IsDestroyed(sleeper));
    }

    [Fact]
    public void ControlValuesAreSetWithOrWithoutTheirCallback()
    {
        TestEngine.Start();
        var canvas = UiBuild.Canvas("Canvas");
        var toggle = UiBuild.Node(canvas.Node, "t").Node.AddComponent<Toggle>();
        var slider = UiBuild.Node(canvas.Node, "s").Node.AddComponent<Slider>();
        var scrollbar = UiBuild.Node(canvas.Node, "b").Node.AddComponent<Scrollbar>();
        var dropdown = UiBuild.Node(canvas.Node, "d").Node.AddComponent<Dropdown>();
        dropdown.CaptionText = UiBuild.Text(UiBuild.Node(dropdown.Node, "Caption"), "", 20, Color.Black);
        dropdown.AddOptions(new[] { "grade 3", "grade 4", "grade 5" });
        int calls = 0;
        toggle.OnValueChanged.AddListener(_ => calls++);
        slider.OnValueChanged.AddListener(_ => calls++);
        scrollbar.OnValueChanged.AddListener(_ => calls++);
        dropdown.OnValueChanged.AddListener(_ => calls++);

        toggle.Set(true);
        slider.Set(0.5f);
        scrollbar.Set(0.25f);
        dropdown.Set(2);
        Assert.Equal(0, calls);
        Assert.True(toggle.IsOn);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(0.25f, scrollbar.Value);
        Assert.Equal("grade 5", dropdown.CaptionText.Value);
        Assert.Equal("grade 5", dropdown.GetTextValue());

        toggle.Set(false, sendCallback: true);
        slider.Set(0.75f, sendCallback: true);
        scrollbar.Set(1f, sendCallback: true);
        Assert.Equal(3, calls);
        dropdown.ClearOptions();
        Assert.Equal("", dropdown.GetTextValue());
    }

    private static Animator Animated(string clipName, float length)
    {
        var node = new Node("actor");
        var animator = node.AddComponent<Animator>();
        var clip = AnimationClip.Parse($"{{\"name\": \"{clipName}\", \"length\": {length.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
                                       "\"curves\": [{\"property\": \"position.x\", \"keys\": [[0, 0], [2, 4]]}]}");
        animator.States.Add(new AnimatorState { Name = "Idle", Clip = AnimationClip.Parse("{\"name\": \"Idle\", \"length\": 1, \"curves\": []}") });
        animator.States.Add(new AnimatorState { Name = clipName, Clip = clip });
        animator.Play("Idle");
        return animator;
    }

    [Fact]
    public void AnimationHelpersReadAndSetTheCurrentState()
    {
        TestEngine.Start();
        var animator = Animated("Walk", 2f);
        Assert.Equal("Idle", VUtil.GetCurrentAnimationName(animator));
        VUtil.SetAnimationTime(animator, "Walk", 0.25f);
        Assert.Equal("Walk", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(2f, VUtil.GetAnimationDuration(animator));
        Assert.Equal(0.25f, VUtil.GetAnimationNormalTime(animator), 4);
        Assert.Equal(0.5f, VUtil.GetAnimationTime(animator), 4);
        Assert.Equal(1f, animator.Node.LocalPosition.X, 4);
        VUtil.SetAnimationTime(animator, "", 0.5f); // the current state
        Assert.Equal(1f, VUtil.GetAnimationTime(animator), 4);

        Assert.Equal("", VUtil.GetCurrentAnimationName(new Node("bare").AddComponent<Animator>()));
        Assert.Equal("", VUtil.GetCurrentAnimationName(null));
        Assert.Equal(0f, VUtil.GetAnimationTime(null));
    }

    [Fact]
    public void ScreenAndWorldPointsMapOntoTheCanvasFromItsCentre()
    {
        TestEngine.Start();
        var canvas = UiBuild.Canvas("Canvas");
        Near(Vector2.Zero, VUtil.ScreenToCanvasPosition(canvas, new Vector2(960, 540)));
        Near(new Vector2(-960, 540), VUtil.ScreenToCanvasPosition(canvas, Vector2.Zero));
        Near(new Vector2(108, 108), VUtil.WorldToCanvasPosition(canvas, new Vector3(1, 1, 0)));
        var cameraNode = new Node("Camera") { LocalPosition = new Vector3(2, 0, -10) };
        var camera = cameraNode.AddComponent<Camera>();
        Near(new Vector2(-108, 0), VUtil.WorldToCanvasPosition(canvas, new Vector3(1, 0, 0), camera));
        Near(new Vector2(-108, 0), VUtil.WorldToCanvasPosition(canvas, new Vector3(1, 0, 0)));
    }

    [Fact]
    public void ThePointerIsMeasuredInUnitsOfARectangle()
    {
        var host = TestEngine.Start();
        var canvas = UiBuild.Canvas("Canvas");
        var rect = UiBuild.Node(canvas.Node, "area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Input.MovePointer(new Vector2(960, 540));
        host.Step();
        Near(new Vector2(0.5f, 0.5f), VUtil.GetCanvasMouseUnitPos(rect));
        Input.MovePointer(new Vector2(860, 590)); // lower left corner (screen y runs down)
        host.Step();
        Near(Vector2.Zero, VUtil.GetCanvasMouseUnitPos(rect));
        Input.MovePointer(new Vector2(1010, 515));
        host.Step();
        Near(new Vector2(0.75f, 0.75f), VUtil.GetCanvasMouseUnitPos(rect));
        Assert.False(VUtil.IsPointerOverUI()); // nothing there takes pointer hits
        UiBuild.Image(rect, Color.White);
        Assert.True(VUtil.IsPointerOverUI());
        Input.MovePointer(new Vector2(10, 10));
        host.Step();
        Assert.False(VUtil.IsPointerOverUI());
    }

    [Fact]
    public void DefaultControlsWork()
    {
        var host = TestEngine.Start();
        var canvas = UiBuild.Canvas("Canvas");
        var panel = VUtil.MakeDefaultPanel(canvas.Node);
        Assert.Same(canvas.Node, panel.Node.Parent);
        var button = VUtil.MakeDefaultButton(canvas.Node, "Go");
        Assert.Equal("Go", button.Node.Find("Text")!.GetComponent<Text>()!.Value);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.ClickAt(button.Node.GetComponent<RectTransform>()!.GetReferenceCenter());
        Assert.Equal(1, clicks);

        var field = VUtil.MakeDefaultInputField(canvas.Node);
        field.Node.SetAsFirstSibling(); // below the button
        Assert.False(VUtil.IsAnyInputFieldFocus());
        field.ActivateInputField();
        Assert.True(VUtil.IsAnyInputFieldFocus());
        host.Type("가나");
        Assert.Equal("가나", field.Text);
        Assert.Equal("가나", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void SpritesAndTextMeshes()
    {
        TestEngine.Start();
        var node = new Node("sprite");
        var sprite = VUtil.AddSpriteRenderer(node, "04. Background/Background_Stage1");
        Assert.Equal("04. Background/Background_Stage1", sprite.TexturePath);
        Assert.Same(sprite, VUtil.AddSpriteRenderer(node, "other"));

        var label = VUtil.MakeTextMesh("점수 10", Color.Yellow, new Vector3(1, 2, 0));
        Assert.Equal("Text Mesh", label.Name);
        Near(new Vector3(1, 2, 0), label.Position);
        var text = label.GetComponent<Text>()!;
        Assert.Equal("점수 10", text.Value);
        Assert.Equal(Color.Yellow, text.Color);
        Assert.Equal(CanvasRenderMode.WorldSpace, label.GetComponent<Canvas>()!.RenderMode);
    }

    [Fact]
    public void ScreenRayCastsFindCollidersUnderAPoint()
    {
        TestEngine.Start();
        var cameraNode = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) };
        var camera = cameraNode.AddComponent<Camera>();
        var near = new Node("near") { LocalPosition = new Vector3(2, 1, 0) };
        near.AddComponent<BoxCollider>();
        var far = new Node("far") { LocalPosition = new Vector3(2, 1, 5), Layer = 8 };
        far.AddComponent<BoxCollider>();
        var point = camera.WorldToScreenPoint(new Vector3(2, 1, 0));

        Assert.True(VUtil.RaycastScreen(camera, point, out var hit));
        Assert.Same(near, hit.Node);
        Assert.Equal(new[] { near, far }, VUtil.RaycastAllScreen(camera, point).Select(h => h.Node));
        Assert.Equal(new[] { near }, VUtil.RaycastAllScreen(camera, point, "Default").Select(h => h.Node));
        Assert.False(VUtil.RaycastScreen(camera, point, out _, "No such layer"));
        Assert.True(VUtil.RaycastScreen(point, out hit, new LayerMask(1 << 8)));
        Assert.Same(far, hit.Node);
        Assert.Single(VUtil.RaycastAllScreen(point, new LayerMask(1)));
        Assert.False(VUtil.RaycastScreen(camera, camera.WorldToScreenPoint(new Vector3(-3, 1, 0)), out _));

        // The straight-on view never meets the ground plane.
        Assert.False(VUtil.RaycastGround(camera, point, out var ground));
        Assert.Equal(Vector3.Zero, ground);
    }

    [Fact]
    public void ScreenRayCastsWithoutAMainCameraFindNothing()
    {
        TestEngine.Start();
        new Node("box").AddComponent<BoxCollider>();
        Assert.False(VUtil.RaycastScreen(new Vector2(960, 540), out _, new LayerMask(LayerMask.AllLayers)));
        Assert.Empty(VUtil.RaycastAllScreen(new Vector2(960, 540), new LayerMask(LayerMask.AllLayers)));
    }

    private static IEnumerator Counting(List<string> trace, object? last)
    {
        trace.Add("a");
        yield return null;
        yield return Inner(trace);
        trace.Add("b");
        yield return new WaitForSecondsRealtime(0f);
        int polls = 0;
        yield return new WaitUntil(() => ++polls >= 3);
        trace.Add("polled " + polls);
        yield return last;
        trace.Add("end");
    }

    private static IEnumerator Inner(List<string> trace)
    {
        trace.Add("inner");
        yield return null;
        trace.Add("inner done");
    }

    [Fact]
    public void WaitCoroutineRunsARoutineToItsEndOrToAWaitItCannotHonour()
    {
        TestEngine.Start();
        var trace = new List<string>();
        VUtil.WaitCoroutine(Counting(trace, null));
        Assert.Equal(new[] { "a", "inner", "inner done", "b", "polled 3", "end" }, trace);

        trace.Clear();
        using var log = Log.CaptureLines();
        VUtil.WaitCoroutine(Counting(trace, new WaitForSeconds(1f)));
        Assert.Equal("polled 3", trace[^1]);
        Assert.Single(log.Lines, l => l.Contains(" WARN "));

        trace.Clear();
        VUtil.WaitCoroutine(Counting(trace, 42));
        Assert.Equal("polled 3", trace[^1]);
    }

    [Fact]
    public void CopyAllComponentsCopiesValuesAndWithChildrenTheChildren()
    {
        TestEngine.Start();
        var src = new Node("src");
        var partner = new Node("partner");
        var tagged = src.AddComponent<Tagged>();
        tagged.Value = 5;
        tagged.Items.Add(3);
        tagged.Partner = partner;
        VUtil.CreateNode("kid", src);
        var dest = new Node("dest");

        VUtil.CopyAllComponents(src, dest, false);
        var copy = dest.GetComponent<Tagged>()!;
        Assert.Equal(5, copy.Value);
        Assert.Equal(new[] { 3 }, copy.Items);
        Assert.NotSame(tagged.Items, copy.Items);
        Assert.Same(partner, copy.Partner);
        Assert.Empty(dest.Children);

        var withKids = new Node("withKids");
        VUtil.CopyAllComponents(src, withKids, true);
        Assert.Equal("kid", withKids.Children.Single().Name);
        Assert.Single(src.Children); // the source keeps its own
    }

    [Fact]
    public void ResetShadersChangesNothing()
    {
        TestEngine.Start();
        var node = VUtil.CreateQuad("q", 1, 1);
        var material = node.GetComponent<MeshRenderer>()!.Material;
        VUtil.Reset_shaders(node);
        Assert.Same(material, node.GetComponent<MeshRenderer>()!.Material);
    }
}
