using System.Numerics;

namespace Tollmere.Platform.World;

/// <summary>
/// Triangles over a vertex list, with texture coordinates ((0, 0) lower left of the texture) and normals per vertex.
/// Built by code; <see cref="RecalculateBounds"/> after changing the vertices. Copies of nodes share their meshes.
/// </summary>
public sealed class Mesh : IAsset
{
    public string Name = "";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector2[] Uv = Array.Empty<Vector2>();
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles = Array.Empty<int>();
    public Vector3[] Normals = Array.Empty<Vector3>();

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public string ResourcePath => "";

    /// <summary>The box around the vertices in the mesh's own space, as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds3 Bounds { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        Bounds = Bounds3.FromMinMax(min, max);
    }

    /// <summary>Normals as the area-weighted average of the faces around each vertex (counter-clockwise faces face the viewer).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        Normals = normals;
    }

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices, {TriangleCount} triangles)";
}
