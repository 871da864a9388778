using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.World;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// A flat quad of <paramref name="width"/> × <paramref name="height"/> centred on the origin, facing −z (its normals
    /// point to +z): vertices lower left, upper left, lower right, upper right with texture coordinates to match, and
    /// the triangles 0, 1, 2 and 3, 2, 1.
    /// </summary>
    public static Mesh CreateQuadMesh(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) },
            Triangles = new[] { 0, 1, 2, 3, 2, 1 },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new node in the active scene showing a quad mesh, with <paramref name="material"/> when one is given.</summary>
    public static Node CreateQuad(string name, float width, float height, Material? material = null)
    {
        var node = new Node(name);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = CreateQuadMesh(width, height);
        renderer.Material = material ?? new Material("Default");
        return node;
    }

    /// <summary>
    /// The eight corners of a box: i, j and k each −1 then +1 (k fastest), at centre + (i·size.x, j·size.y, k·size.z)/2,
    /// the centre being the origin when <paramref name="includePosition"/> is false.
    /// </summary>
    public static Vector3[] GetCorners(Bounds3 obj, bool includePosition)
    {
        var corners = new Bounds3(includePosition ? obj.Center : Vector3.Zero, obj.Size).Corners();
        return corners;
    }

    /// <summary>The axis-aligned world box around <paramref name="bounds"/> (in the node's space) after the node's transform.</summary>
    public static Bounds3 TransformBounds(Node self, Bounds3 bounds) => bounds.Transformed(self.LocalToWorld);

    /// <summary>The axis-aligned box in the node's space around the world box <paramref name="bounds"/>.</summary>
    public static Bounds3 InverseTransformBounds(Node self, Bounds3 bounds) => bounds.Transformed(self.WorldToLocal);

    /// <summary>
    /// The union of the world boxes of the active renderers on the node and under it; a zero-size box at the world
    /// origin when it has none. (The box starts from the first renderer, so a model away from the origin does not
    /// stretch its box back to the origin.)
    /// </summary>
    public static Bounds3 FindBoundingBox(Node model)
    {
        Bounds3? box = null;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.WorldBox();
            box = box is { } so ? so.Encapsulate(b) : b;
        }
        return box ?? new Bounds3(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>
    /// A new node named "BoundingBox" (under <paramref name="parent"/>, else a root of the active scene) that outlines
    /// the box as the world camera sees it: a thin rectangle around its x-y extent at its nearest depth. A box of no
    /// width or height gets the node without an outline.
    /// </summary>
    public static Node MakeBoundingBoxLine(Bounds3 bounds, Node? parent = null)
    {
        var node = CreateNode("BoundingBox", parent);
        node.Position = new Vector3(bounds.Center.X, bounds.Center.Y, bounds.Min.Z);
        var size = bounds.Size;
        if (!(size.X > 0) || !(size.Y > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return node;
        const float unitsPerWorld = 100f;
        float w = size.X * unitsPerWorld / 2f, h = size.Y * unitsPerWorld / 2f;
        string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        var json = "{\"feather\": false, \"shapes\": [{\"type\": \"stroke\", \"closed\": true, \"cap\": \"butt\", \"width\": 2, "
                   + "\"color\": \"#33ff66ff\", \"points\": [[" + F(-w) + ", " + F(-h) + "], [" + F(w) + ", " + F(-h) + "], ["
                   + F(w) + ", " + F(h) + "], [" + F(-w) + ", " + F(h) + "]]}]}";
        var renderer = node.AddComponent<DrawingRenderer>();
        renderer.UnitsPerWorld = unitsPerWorld;
        renderer.Drawing = Tollmere.Platform.Drawing.Drawing.Parse(json, "BoundingBox");
        return node;
    }

    /// <summary>The outline of <see cref="FindBoundingBox"/> of the model.</summary>
    public static Node MakeBoundingBoxLine(Node model) => MakeBoundingBoxLine(FindBoundingBox(model));
}
