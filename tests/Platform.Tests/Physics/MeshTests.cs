using System.Numerics;
using Platform.Tests.UI;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.World;
using Xunit;

namespace Platform.Tests.Physics;

public class MeshTests
{
    private static Mesh Square(float half) => new("square")
    {
        Vertices = new[] { new Vector3(-half, -half, 0), new Vector3(-half, half, 0), new Vector3(half, -half, 0), new Vector3(half, half, 0) },
        Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) },
        Triangles = new[] { 0, 1, 2, 3, 2, 1 },
    };

    [Fact]
    public void MeshBoundsAndNormalsFollowTheVertices()
    {
        var mesh = Square(1f);
        mesh.Vertices[3] = new Vector3(2, 3, -1);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-1, -1, -1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 3, 0), mesh.Bounds.Max);
        mesh.Vertices[3] = new Vector3(1, 1, 0);
        mesh.RecalculateNormals();
        // Triangle 0, 1, 2 turns clockwise seen from −z: its face points away, along −z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void BoxesTransformToTheBoxAroundTheirCorners()
    {
        var box = new Bounds3(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var turned = box.Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 5));
        Assert.Equal(2f * MathF.Sqrt(2f), turned.Size.X, 4);
        Assert.Equal(2f, turned.Size.Z, 4);
        Assert.Equal(5f, turned.Center.Z, 4);
        Assert.True(box.Encapsulate(new Vector3(5, 0, 0)).Contains(new Vector3(4.5f, 0.5f, 0.5f)));
    }

    [Fact]
    public void AMeshRendererDrawsEveryTriangleTurnedTheSameWay()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Test");
        var g = new RecordingGraphics();
        Engine.Graphics = g;
        var node = new Node("quad") { LocalPosition = new Vector3(1, 0, 0) };
        var renderer = node.AddComponent<MeshRenderer>();
        var mesh = Square(1f);
        mesh.RecalculateBounds();
        renderer.Mesh = mesh;
        renderer.Material = new Material("red") { Color = Color.Red };
        Engine.Step(1f / 60f);

        Assert.Equal(6, g.Triangles.Count);
        // Default view: 108 pixels per unit, the origin at the centre of 1920 × 1080, y down.
        var xs = g.Triangles.Select(v => v.Position.X).ToArray();
        var ys = g.Triangles.Select(v => v.Position.Y).ToArray();
        Assert.Equal(960f, xs.Min(), 3);
        Assert.Equal(960f + 216f, xs.Max(), 3);
        Assert.Equal(540f - 108f, ys.Min(), 3);
        Assert.Equal(540f + 108f, ys.Max(), 3);
        Assert.All(g.Triangles, v => Assert.Equal(Color.Red, v.Color));
        for (int t = 0; t < 6; t += 3)
        {
            var (a, b, c) = (g.Triangles[t].Position, g.Triangles[t + 1].Position, g.Triangles[t + 2].Position);
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
        }
        // The upper left vertex samples the top row of the texture.
        Assert.Contains(g.Triangles, v => v.Position == new Vector2(960f, 432f) && v.Uv == new Vector2(0, 0));

        Assert.Equal(new Bounds3(new Vector3(1, 0, 0), new Vector3(2, 2, 0)), renderer.WorldBox());
        Engine.Graphics = NullGraphics.Instance;
    }
}
