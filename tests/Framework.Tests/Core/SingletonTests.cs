using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

public sealed class TestManager : VSingleton<TestManager>
{
}

public sealed class TestService : SingletonDonDestoryMono<TestService>
{
    public static int Created { get; set; }
    public override void OnCreate()
    {
        base.OnCreate();
        Created++;
    }
}

public class SingletonTests
{
    [Fact]
    public void ASingletonWithNoneInTheSceneIsCreatedOnceOnAPersistentNode()
    {
        TestEngine.Start();
        var first = TestManager.Instance!;
        Assert.Same(first, TestManager.Instance);
        Assert.Equal(typeof(TestManager).FullName, first.Node.Name);
        Assert.True(first.Node.Scene!.IsPersistent);
    }

    [Fact]
    public void SeveralInTheSceneAreReportedAndTheFirstIsUsed()
    {
        TestEngine.Start();
        var a = new Node("a").AddComponent<TestManager>();
        new Node("b").AddComponent<TestManager>();
        using var capture = Log.CaptureLines();
        Assert.Same(a, TestManager.Instance);
        Assert.Contains(capture.Errors, l => l.EndsWith(" ERROR There is more than one TestManager in the scene.", StringComparison.Ordinal));
        Assert.False(a.Node.Scene!.IsPersistent); // found ones keep their scene's lifetime
    }

    [Fact]
    public void AFoundSingletonThatIsDestroyedIsResolvedAgain()
    {
        var host = TestEngine.Start();
        var a = new Node("a").AddComponent<TestManager>();
        Assert.Same(a, TestManager.Instance);
        Node.Destroy(a.Node);
        host.Step();
        var b = TestManager.Instance!;
        Assert.NotSame(a, b);
        Assert.True(b.Node.Scene!.IsPersistent);
    }

    [Fact]
    public void NoSingletonIsHandedOutOnceTheApplicationQuits()
    {
        TestEngine.Start();
        Assert.NotNull(TestManager.Instance);
        Engine.Shutdown();
        Assert.Null(TestManager.Instance);
    }

    [Fact]
    public void ADuplicateInASceneOpenedAgainDestroysItsOwnNode()
    {
        var host = TestEngine.Start();
        Engine.RegisterScene("WithService", s => s.Add(MakeServiceNode()));
        TestService.Created = 0;
        Engine.LoadScene("WithService");
        var first = TestService.Instance;
        Assert.True(first.Node.Scene!.IsPersistent);

        Engine.LoadScene("WithService");
        host.Step();
        Assert.Same(first, TestService.Instance);
        Assert.Equal(2, TestService.Created);
        Assert.Single(Engine.FindAll<TestService>());
    }

    [Fact]
    public void FirstAccessCreatesTheServiceNodeNamedAfterItsClass()
    {
        TestEngine.Start(withScene: false);
        Assert.False(TestService.HasInstance);
        var s = TestService.Instance;
        Assert.True(TestService.HasInstance);
        Assert.Equal("TestService", s.Node.Name);
        Assert.Same(s.Node, s.transform);
        Assert.Same(s, TestService.Instance);
    }

    private static Node MakeServiceNode()
    {
        var n = Node.CreateDetached("service");
        n.AddComponent<TestService>();
        return n;
    }
}
