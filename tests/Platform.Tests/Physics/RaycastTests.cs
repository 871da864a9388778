using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Physics;
using Tollmere.Platform.World;
using Xunit;

namespace Platform.Tests.Physics;

public class RaycastTests
{
    private static HeadlessHost NewWorld()
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Test");
        return host;
    }

    private static T Place<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var node = new Node(name) { LocalPosition = position };
        var c = node.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ARayHitsTheNearFaceOfABox()
    {
        NewWorld();
        var box = Place<BoxCollider>("box", new Vector3(0, 0, 5), b => b.Size = new Vector3(2, 2, 2));
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0.5f, 0.5f, -10), new Vector3(0, 0, 3)), out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Node, hit.Node);
        Assert.Equal(14f, hit.Distance, 4);
        Near(new Vector3(0.5f, 0.5f, 4), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ), out _));
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _, maxDistance: 13.9f));
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void ABoxTurnsAndScalesWithItsNode()
    {
        NewWorld();
        var box = Place<BoxCollider>("box", new Vector3(10, 0, 0), b => b.Center = new Vector3(0, 1, 0));
        box.Node.LocalScale = new Vector3(2, 2, 2);
        box.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The box spans y 1..3 in the world; turned 45 degrees, its corner points at the ray, √2 from the centre.
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0, 2, 0), Vector3.UnitX), out var hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitX), out _));
        var bounds = box.Bounds;
        Assert.Equal(2f * MathF.Sqrt(2f), bounds.Size.X, 4);
        Assert.Equal(2f, bounds.Size.Y, 4);
    }

    [Fact]
    public void ASphereIsHitAtItsSurface()
    {
        NewWorld();
        var sphere = Place<SphereCollider>("ball", new Vector3(0, 0, 10), s => s.Radius = 1f);
        sphere.Node.LocalScale = new Vector3(1, 3, 1); // the radius follows the largest scale
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(7f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(2.9f, 0, 0), Vector3.UnitZ), out _));
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(3.1f, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void ARayStartingInsideAShapeHitsItAtOnce()
    {
        NewWorld();
        Place<BoxCollider>("box", Vector3.Zero);
        Place<SphereCollider>("ball", new Vector3(5, 0, 0));
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0.2f, 0, 0), Vector3.UnitZ), out var inBox));
        Assert.Equal(0f, inBox.Distance);
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(5, 0.1f, 0), Vector3.UnitZ), out var inBall));
        Assert.Equal(0f, inBall.Distance);
    }

    [Fact]
    public void RaycastAllListsHitsNearestFirstWithinTheMask()
    {
        NewWorld();
        var far = Place<BoxCollider>("far", new Vector3(0, 0, 9));
        var near = Place<SphereCollider>("near", new Vector3(0, 0, 3));
        var middle = Place<BoxCollider>("middle", new Vector3(0, 0, 6));
        middle.Node.Layer = 8;
        var ignored = Place<BoxCollider>("ignored", new Vector3(0, 0, 1));
        ignored.Node.Layer = 2; // "Ignore Raycast"

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new Collider[] { near, middle, far }, PhysicsWorld.RaycastAll(ray).Select(h => h.Collider));
        Assert.Equal(new Collider[] { ignored, near, middle, far }, PhysicsWorld.RaycastAll(ray, layerMask: LayerMask.AllLayers).Select(h => h.Collider));
        Assert.Equal(new Collider[] { middle }, PhysicsWorld.RaycastAll(ray, layerMask: 1 << 8).Select(h => h.Collider));
        Assert.True(PhysicsWorld.Raycast(ray, out var first, 100f, ~((1 << 0) | (1 << 2))));
        Assert.Same(middle, first.Collider);
    }

    [Fact]
    public void InactiveDisabledAndDestroyedCollidersAreNotHit()
    {
        var host = NewWorld();
        var a = Place<BoxCollider>("a", new Vector3(0, 0, 2));
        var b = Place<BoxCollider>("b", new Vector3(0, 0, 4));
        var c = Place<BoxCollider>("c", new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        a.Node.SetActive(false);
        b.Enabled = false;
        Assert.Same(c, PhysicsWorld.RaycastAll(ray).Single().Collider);
        Node.Destroy(c.Node);
        Assert.Empty(PhysicsWorld.RaycastAll(ray));
        host.Step();
        a.Node.SetActive(true);
        Assert.Same(a, PhysicsWorld.RaycastAll(ray).Single().Collider);
    }

    [Fact]
    public void ADegenerateRayHitsNothing()
    {
        NewWorld();
        Place<BoxCollider>("box", Vector3.Zero);
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.Zero), out _));
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, -5), new Vector3(float.NaN, 0, 1)), out _));
    }
}
