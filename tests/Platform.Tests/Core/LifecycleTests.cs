using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Core;

public sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    private void Add(string s) => Calls.Add($"{Node.Name}:{s}");
    public override void OnCreate() => Add("create");
    public override void OnEnable() => Add("enable");
    public override void OnStart() => Add("start");
    public override void OnUpdate() => Add("update");
    public override void OnLateUpdate() => Add("late");
    public override void OnDisable() => Add("disable");
    public override void OnDestroy() => Add("destroy");
}

public class LifecycleTests
{
    private static (HeadlessHost host, Scene scene) NewWorld()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        return (host, Engine.CreateScene("Test"));
    }

    [Fact]
    public void CreationStepWaitsUntilTheNodeIsFirstActive()
    {
        var (host, _) = NewWorld();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = Node.CreateDetached("c");
        var r = child.AddComponent<Recorder>();
        child.SetParent(parent);
        Assert.Empty(Recorder.Calls);
        Assert.False(r.IsCreated);
        host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "c:create", "c:enable", "c:start", "c:update", "c:late" }, Recorder.Calls);
    }

    public sealed class EarlyCreated : Component
    {
        public int Creates;
        public override void OnCreate()
        {
            base.OnCreate();
            Creates++;
        }
    }

    [Theory]
    [InlineData(true)]   // through the platform's early-creation call
    [InlineData(false)]  // a direct call of the step, as older game code does
    public void ACreationStepRunEarlyIsNotRunAgainWhenTheNodeBecomesActive(bool throughPlatform)
    {
        var (host, _) = NewWorld();
        var n = new Node("n");
        n.SetActive(false);
        var c = n.AddComponent<EarlyCreated>();
        if (throughPlatform) c.RunCreationStep();
        else c.OnCreate();
        c.RunCreationStep();
        Assert.Equal(1, c.Creates);
        Assert.True(c.IsCreated);

        n.SetActive(true);
        host.Step();
        Assert.Equal(1, c.Creates);
        Assert.True(c.IsStarted);
    }

    [Fact]
    public void DestroyRunsDisableAtOnceAndDestroyAtTheEndOfTheFrame()
    {
        var (host, _) = NewWorld();
        var n = new Node("n");
        n.AddComponent<Recorder>();
        host.Step();
        Recorder.Calls.Clear();

        Node.Destroy(n);
        Assert.Equal(new[] { "n:disable" }, Recorder.Calls);
        Assert.True(n.IsDestroyed);
        Assert.Null(Engine.Find<Recorder>());
        host.Step();
        Assert.Equal(new[] { "n:disable", "n:destroy" }, Recorder.Calls);
        Assert.Empty(Engine.ActiveScene!.Roots);
    }

    [Fact]
    public void DestroyStepRunsOnlyForCreatedComponents()
    {
        var (host, _) = NewWorld();
        var n = new Node("n");
        n.SetActive(false);
        n.AddComponent<Recorder>();
        Node.Destroy(n);
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void DisabledComponentSkipsUpdatesButKeepsItsCreation()
    {
        var (host, _) = NewWorld();
        var n = new Node("n");
        var r = n.AddComponent<Recorder>();
        r.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "n:create", "n:enable", "n:disable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "n:enable", "n:start", "n:update", "n:late" }, Recorder.Calls);
    }

    [Fact]
    public void FindingComponentsRespectsActivity()
    {
        var (_, _) = NewWorld();
        var root = new Node("root");
        var a = Node.CreateDetached("a");
        a.AddComponent<Recorder>();
        a.SetParent(root);
        var b = Node.CreateDetached("b");
        b.AddComponent<Recorder>();
        b.SetParent(a);
        a.SetActive(false);

        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        Assert.Same(a.GetComponent<Recorder>(), b.GetComponentInParent<Recorder>() is { } p && p != b.GetComponent<Recorder>() ? p : b.Parent!.GetComponent<Recorder>());
        Assert.Empty(Engine.FindAll<Recorder>());
        Assert.Equal(2, Engine.FindAll<Recorder>(includeInactive: true).Count);
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
    }

    [Fact]
    public void PersistentNodesSurviveSceneLoads()
    {
        var (host, _) = NewWorld();
        Engine.RegisterScene("Next", s => _ = new Node("fresh"));
        var keep = new Node("keep");
        keep.AddComponent<Recorder>();
        var gone = new Node("gone");
        gone.AddComponent<Recorder>();
        Node.DontDestroyOnLoad(keep);
        host.Step();
        Recorder.Calls.Clear();

        Engine.LoadScene("Next");
        Assert.Contains("gone:destroy", Recorder.Calls);
        Assert.DoesNotContain("keep:disable", Recorder.Calls);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(Engine.FindNode("fresh"));
        Assert.Null(Engine.FindNode("gone"));
    }

    [Fact]
    public void WorldTransformsComposeThroughParents()
    {
        NewWorld();
        var parent = new Node("p") { LocalPosition = new(2, 0, 0), LocalScale = new(2, 2, 1) };
        var child = new Node("c");
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new(1, 1, 0);
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), child.Position);
        child.Position = new(0, 0, 0);
        Assert.Equal(new System.Numerics.Vector3(-1, 0, 0), child.LocalPosition);
        parent.LocalEulerAngles = new(0, 0, 90);
        Assert.Equal(90f, parent.LocalEulerAngles.Z, 3);
    }
}
