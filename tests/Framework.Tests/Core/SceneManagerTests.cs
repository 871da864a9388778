using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

// A change is complete when the call returns: reading the result at once is the point of these tests.
#pragma warning disable xUnit1031

public sealed class SceneA : VScene
{
    public static readonly List<string> Log = new();
    public override void OnEnable()
    {
        base.OnEnable();
        Log.Add("A on, current " + Current?.Name);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Log.Add("A off");
    }
}

public sealed class SceneB : VScene
{
    public override void OnEnable()
    {
        SceneA.Log.Add("B enable sees current " + Current?.Name);
        base.OnEnable();
    }
}

public class SceneManagerTests
{
    private static VSceneManager Build(params (string name, Type scene)[] scenes)
    {
        var root = Node.CreateDetached("Scenes");
        var manager = root.AddComponent<VSceneManager>();
        foreach (var (name, type) in scenes)
        {
            var n = Node.CreateDetached(name);
            n.AddComponent(type);
            n.SetParent(root, false);
        }
        Engine.ActiveScene!.Add(root);
        return manager;
    }

    [Fact]
    public void CreationCollectsTheScenesAndSwitchesThemAllOff()
    {
        TestEngine.Start();
        var m = Build(("A", typeof(SceneA)), ("B", typeof(SceneB)));
        Assert.Same(m, VSceneManager.Instance);
        Assert.Equal(new[] { "A", "B" }, m.Scenes.Keys);
        Assert.All(m.Scenes.Values, s => Assert.False(s.Node.ActiveSelf));
        Assert.Null(m.StartScene);
    }

    [Fact]
    public void ChangingDeactivatesTheOldSceneBeforeTheNewOneSeesItselfCurrent()
    {
        TestEngine.Start();
        var m = Build(("SceneA", typeof(SceneA)), ("SceneB", typeof(SceneB)));
        SceneA.Log.Clear();
        int changed = 0;
        Assert.True(m.ChangeScene("SceneA", () => changed++).Result);
        Assert.True(m.ChangeScene<SceneB>(() => changed++).Result);
        Assert.Same(m.FindScene("SceneB"), m.ActiveScene);
        Assert.Equal(new[] { "A on, current SceneA", "A off", "B enable sees current SceneB" }, SceneA.Log);
        Assert.Equal(2, changed);
    }

    [Fact]
    public void ChangingToTheCurrentSceneReactivatesItButReportsNoChange()
    {
        TestEngine.Start();
        var m = Build(("A", typeof(SceneA)));
        m.ChangeScene("A");
        VScene.Current!.Node.SetActive(false);
        int changed = 0;
        Assert.False(m.ChangeScene("A", () => changed++).Result);
        Assert.True(VScene.Current.Node.ActiveSelf);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndLeavesTheCurrentOneActive()
    {
        TestEngine.Start();
        var m = Build(("A", typeof(SceneA)));
        m.ChangeScene("A");
        using var capture = Log.CaptureLines();
        Assert.False(m.ChangeScene("Nope").Result);
        Assert.Contains(capture.Errors, l => l.EndsWith(" ERROR NULL scene", StringComparison.Ordinal));
        Assert.Equal("A", VScene.Current!.Name);
    }

    [Fact]
    public void AFailingChangeCallbackFailsTheResultInsteadOfThrowing()
    {
        TestEngine.Start();
        var m = Build(("A", typeof(SceneA)));
        var result = m.ChangeScene("A", () => throw new InvalidOperationException("boom"));
        Assert.True(result.IsFaulted);
        Assert.Equal("A", VScene.Current!.Name);
    }

    [Fact]
    public void OfTwoScenesWithOneNameOnlyTheLaterIsKnownAndSwitchedOff()
    {
        TestEngine.Start();
        var m = Build(("Same", typeof(SceneA)), ("Same", typeof(SceneB)));
        var first = m.Node.Children[0];
        Assert.IsType<SceneB>(m.FindScene("Same"));
        Assert.True(first.ActiveSelf);
        Assert.False(m.Node.Children[1].ActiveSelf);
    }

    [Fact]
    public void GroupNodesGatherNodesAndAreDestroyedTogether()
    {
        var host = TestEngine.Start();
        var m = Build(("A", typeof(SceneA)));
        var scene = m.FindScene("A")!;
        var group = scene.AddGroupNode("FX");
        var fx = new Node("spark");
        scene.AttachToGroup("FX", fx);
        Assert.Same(group, fx.Parent);
        Assert.Same(scene.Node, group.Parent);

        scene.ClearGroups();
        host.Step();
        Assert.True(fx.IsDestroyed);
        Assert.Null(scene.GetGroupNode("FX"));
    }
}
