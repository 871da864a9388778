using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

public class Probe : VObject
{
    public int Calls;
    [SuppressMessage("Performance", "CA1822", Justification = "VObject calls its own instance methods by name.")]
    public int Add(int a, int b) => a + b;
    public void Hit() => Calls++;
}

public sealed class OtherProbe : VObject
{
}

public class VObjectTests
{
    private static Probe NewProbe(string name = "probe") => new Node(name).AddComponent<Probe>();

    [Fact]
    public void IdsCountFrom1001InARun()
    {
        TestEngine.Start();
        Assert.Equal(1001, NewProbe().Guid);
        var second = NewProbe();
        Assert.Equal(1002, second.EntityGuid);
        Assert.Equal(1103, VUtil.CreateUniqueId(100));
    }

    [Fact]
    public void TheLogTagIsTheClassNameUntilSet()
    {
        TestEngine.Start();
        var p = NewProbe();
        Assert.Equal("Probe", p.LogTag);
        p.LogTag = "Custom";
        Assert.Equal("Custom", p.LogTag);
    }

    [Fact]
    public void AGlobalRegistrationRemovedOnDisableTakesEveryHandlerOfTheName()
    {
        TestEngine.Start();
        var p = NewProbe();
        int others = 0;
        VEventHandler.RegisterEvent("OnShared", () => others++);
        p.RegisterGlobalEvent("OnShared", p.Hit);
        p.Enabled = false;
        VEventHandler.ExecuteEvent("OnShared");
        Assert.Equal(0, others + p.Calls);
    }

    [Fact]
    public void EntityRegistrationsOfOneNodeShareOneListAndAreRemovedTogether()
    {
        TestEngine.Start();
        var node = new Node("n");
        var a = node.AddComponent<Probe>();
        var b = node.AddComponent<OtherProbe>();
        int bCalls = 0;
        a.RegisterEntityEvent("OnPoke", a.Hit);
        b.RegisterEntityEvent("OnPoke", () => bCalls++, eEntityEventAutoRemove.None);
        VEventHandler.ExecuteEvent(node, "OnPoke");
        a.Enabled = false;
        VEventHandler.ExecuteEvent(node, "OnPoke");
        Assert.Equal((1, 1), (a.Calls, bCalls));
    }

    [Theory]
    [InlineData(eEntityEventAutoRemove.Disable, "disable", 0)]
    [InlineData(eEntityEventAutoRemove.Disable, "destroy", 0)]
    [InlineData(eEntityEventAutoRemove.Destroy, "disable", 1)]
    [InlineData(eEntityEventAutoRemove.Destroy, "destroy", 0)]
    [InlineData(eEntityEventAutoRemove.None, "destroy", 1)]
    public void RegistrationsAreUndoneAtTheirMoment(eEntityEventAutoRemove moment, string what, int callsAfter)
    {
        var host = TestEngine.Start();
        var p = NewProbe();
        p.RegisterGlobalEvent("OnGlobal", p.Hit, moment);
        if (what == "disable")
        {
            p.Node.SetActive(false);
            p.Node.SetActive(true); // enabling again does not restore what the disable step removed
        }
        else
        {
            p.Destroy();
            host.Step();
        }
        VEventHandler.ExecuteEvent("OnGlobal");
        Assert.Equal(callsAfter, p.Calls);
    }

    [Fact]
    public void ASecondDestroyStepChangesNothing()
    {
        var host = TestEngine.Start();
        var p = NewProbe();
        p.RegisterGlobalEvent("OnOnce", p.Hit, eEntityEventAutoRemove.Destroy);
        p.Destroy();
        host.Step();
        VEventHandler.RegisterEvent("OnOnce", p.Hit);
        p.OnDestroy();
        VEventHandler.ExecuteEvent("OnOnce");
        Assert.Equal(1, p.Calls);
    }

    public static TheoryData<Vector3, Vector3, float, bool, Vector3> Moves => new()
    {
        // start, target, movement, arrives, position after
        { Vector3.Zero, new Vector3(1, 0, 0), 5f, true, new Vector3(1, 0, 0) },           // overshoot snaps
        { new Vector3(2, 0, 2), new Vector3(2, 0, 2), 1f, true, new Vector3(2, 0, 2) },   // already there
        { Vector3.Zero, new Vector3(10, 0, 0), 1f, false, new Vector3(1, 0, 0) },
        { Vector3.Zero, new Vector3(0, 0, 0.05f), 0.01f, true, new Vector3(0, 0, 0.05f) }, // inside checkDist
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTowardsStepsOrSnapsToTheTarget(Vector3 start, Vector3 target, float movement, bool arrives, Vector3 after)
    {
        TestEngine.Start();
        var p = NewProbe();
        p.LocalPosition = start;
        Assert.Equal(arrives, p.MoveTowards(target, movement));
        Assert.True(Vector3.Distance(after, p.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void MoveTowardsWithLookAtFacesTheWayItMoves()
    {
        TestEngine.Start();
        var p = NewProbe();
        p.MoveTowards(new Vector3(10, 0, 0), 1f, lookAt: true);
        Assert.Equal(90f, p.LocalRotationY, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, p.ForwardDirection) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1.5f, 0f, 0f, false)] // not there yet
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 2.5f, 0f, 0f, true)]  // next step carries past
    [InlineData(0f, 0f, 0f, 0.05f, 0f, 0f, 0f, 0f, 0f, true)] // within the distance
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 2f, 0f, 0f, false)]   // lands exactly on it: no angle
    public void ArrivalMeansCloseOrPastTheDestination(float cx, float cy, float cz, float dx, float dy, float dz,
        float nx, float ny, float nz, bool arrived)
    {
        Assert.Equal(arrived, VObject.IsArriveDestination(new(cx, cy, cz), new(dx, dy, dz), new(nx, ny, nz)));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 0f, true)]    // only height differs: arrived on the ground plane
    [InlineData(0f, 0f, 3f, 0f, 1f, false)]
    [InlineData(0f, 0f, 3f, 0f, 4f, true)]
    public void GroundPlaneArrivalIgnoresHeight(float dx, float dy, float dz, float nx, float nz, bool arrived)
    {
        Assert.Equal(arrived, VObject.IsArriveDestinationXZ(Vector3.Zero, new(dx, dy, dz), new(nx, 7f, nz)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void AngleFromForwardIsPositiveToTheRight(float x, float y, float z, float expected)
    {
        TestEngine.Start();
        var p = NewProbe();
        Assert.Equal(expected, p.GetAngleFromForward(new Vector3(x, y, z)), 3);
        p.RotationY = 90f; // now facing +X: +X is straight ahead
        Assert.Equal(0f, p.GetAngleFromForward(Vector3.UnitX), 3);
    }

    [Fact]
    public void LookAtTurnsTowardsATargetAndIgnoresItsOwnPosition()
    {
        TestEngine.Start();
        var p = NewProbe();
        p.Position = new Vector3(1, 0, 1);
        p.LookAt(new Vector3(1, 0, 1));
        Assert.Equal(Quaternion.Identity, p.Rotation);
        var other = NewProbe("other");
        other.Position = new Vector3(1, 0, -5);
        p.LookAt(other);
        Assert.Equal(180f, p.RotationY, 3);
    }

    [Fact]
    public void RotateTowardsTurnsPartWayAboutTheVerticalAxis()
    {
        TestEngine.Start();
        var p = NewProbe();
        p.RotateTowards(new Vector3(5, 3, 0), 0.5f);
        Assert.Equal(45f, p.LocalRotationY, 3);
        var before = p.LocalRotation;
        p.RotateTowards(new Vector3(0.05f, 9f, 0), 1f); // closer than 0.1 on the ground plane
        Assert.Equal(before, p.LocalRotation);
    }

    [Fact]
    public void MethodsAreCalledAndFoundByName()
    {
        TestEngine.Start();
        var p = NewProbe();
        Assert.Equal(5, p.InvokeMethod("Add", 2, 3));
        Assert.Equal(7, p.InvokeMethod(999L, "Add", 3, 4));
        Assert.Null(p.InvokeMethod("Missing"));
        Assert.True(p.HasMethod("Hit"));
        Assert.Equal("Hit", p.FindMethod("Hit")!.Name);
    }

    [Fact]
    public void DelayRunCallsBackAtTheNextStepForZeroAndNotAfterDeactivation()
    {
        var host = TestEngine.Start();
        var p = NewProbe();
        var q = NewProbe("q");
        p.DelayRun(0f, p.Hit);
        q.DelayRun(0.5f, q.Hit);
        Assert.Equal(0, p.Calls);
        host.Step(0.1f);
        Assert.Equal(1, p.Calls);
        q.Node.SetActive(false);
        q.Node.SetActive(true);
        host.StepFrames(10, 0.1f);
        Assert.Equal(0, q.Calls);
    }

    [Fact]
    public void ResetTransformAndSetParentWorkOnTheOwnNode()
    {
        TestEngine.Start();
        var parent = new Node("parent") { LocalPosition = new Vector3(5, 0, 0) };
        var p = NewProbe();
        p.LocalPosition = new Vector3(1, 2, 3);
        p.Node.LocalScale = new Vector3(2, 2, 2);
        p.SetParent(parent);
        Assert.Same(parent, p.ParentTransform);
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        p.ResetTransform(scale: false);
        Assert.Equal(Vector3.Zero, p.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), p.Node.LocalScale);
    }
}
