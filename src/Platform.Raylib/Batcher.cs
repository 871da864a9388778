using System.Runtime.InteropServices;
using Raylib_cs;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Sends geometry to the GPU: short lists through Raylib's immediate-mode batcher, long triangle lists straight from a
/// vertex buffer of its own. Colours go premultiplied, as everything is blended. Positions are moved by the origin of
/// the target drawn into (<see cref="Ox"/>, <see cref="Oy"/>).
/// </summary>
internal sealed unsafe class Batcher : IDisposable
{
    /// <summary>Where drawing coordinates land in the current target: the viewport's corner, or a layer's or picture's own.</summary>
    public float Ox, Oy;

    /// <summary>Vertices submitted since the frame began.</summary>
    public int Vertices;

    /// <summary>Lists at least this long skip the batcher (two calls into Raylib per vertex) for a buffer of their own.</summary>
    private const int DirectVertices = 1536;
    // A multiple of three, so no triangle is split between two uploads.
    private const int DirectChunk = 3 * 8192;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct PackedVertex
    {
        public float X, Y, Z;
        public uint Rgba;
    }

    private PackedVertex[]? _packed;
    private uint _directVao, _directVbo;

    /// <summary>
    /// Plain triangles (a whole number of them) go as triangles. Raylib's batcher starts a draw of another primitive
    /// mode on its blank white texture, which is just what untextured triangles want.
    /// </summary>
    public void Triangles(ReadOnlySpan<Vertex2> vertices)
    {
        int count = vertices.Length;
        if (count >= DirectVertices)
        {
            TrianglesDirect(vertices);
            return;
        }
        float ox = Ox, oy = Oy;
        DrawCalls.Use(0, (int)DrawMode.Triangles);
        Rlgl.Begin(DrawMode.Triangles);
        ulong last = ulong.MaxValue; // no colour sent yet: the first vertex always sets one
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            SetColor(v.Color, ref last);
            Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Draws a long triangle list straight from a vertex buffer with Raylib's default shader: what is queued is drawn
    /// first so the order holds, then the list goes up in chunks of packed positions and colours, one draw each.
    /// </summary>
    private void TrianglesDirect(ReadOnlySpan<Vertex2> vertices)
    {
        Rlgl.DrawRenderBatchActive();
        int stride = sizeof(PackedVertex);
        var locs = Rlgl.GetShaderLocsDefault();
        if (_directVao == 0)
        {
            _packed = new PackedVertex[DirectChunk];
            _directVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_directVao);
            _directVbo = Rlgl.LoadVertexBuffer(null, DirectChunk * stride, true);
            uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition], colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(position, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, stride, 12);
            Rlgl.EnableVertexAttribute(colour);
            Rlgl.DisableVertexArray();
        }
        var packed = _packed!;
        float ox = Ox, oy = Oy;
        // The batcher draws its 2D geometry in front of this depth; any depth inside the clip range would do.
        const float z = -0.5f;

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = stackalloc float[] { 1, 1, 1, 1 };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_directVao);
        for (int start = 0; start < vertices.Length; start += DirectChunk)
        {
            int n = Math.Min(DirectChunk, vertices.Length - start);
            var chunk = vertices.Slice(start, n);
            Color lastColor = default;
            uint lastRgba = 0;
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref chunk[i];
                if (!any || v.Color != lastColor)
                {
                    any = true;
                    lastColor = v.Color;
                    var c = v.Color;
                    lastRgba = (uint)(ToByte(c.R * c.A) | ToByte(c.G * c.A) << 8 | ToByte(c.B * c.A) << 16 | ToByte(c.A) << 24);
                }
                packed[i] = new PackedVertex { X = v.Position.X + ox, Y = v.Position.Y + oy, Z = z, Rgba = lastRgba };
            }
            fixed (PackedVertex* data = packed) Rlgl.UpdateVertexBuffer(_directVbo, data, n * stride, 0);
            Rlgl.DrawVertexArray(0, n);
            DrawCalls.Direct();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Textured triangles (a whole number of them) go as quads whose last corner repeats the third: the batcher keeps a
    /// texture only within one primitive mode (another mode falls back to the blank texture), and text is drawn as quads too.
    /// </summary>
    public void TexturedTriangles(uint texture, ReadOnlySpan<Vertex2> vertices)
    {
        int count = vertices.Length;
        float ox = Ox, oy = Oy;
        DrawCalls.Use(texture, (int)DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[i + Math.Min(k, 2)];
                SetColor(v.Color, ref last);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A texture's rectangle (u0, v0)–(u1, v1) shown over the width × height pixels at (x, y), moved by the origin,
    /// in one straight-alpha tint.
    /// </summary>
    public void TexturedRect(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, Color tint)
    {
        Vertices += 6;
        float x0 = x + Ox, y0 = y + Oy, x1 = x0 + width, y1 = y0 + height;
        DrawCalls.Use(texture, (int)DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        SetColor(tint, ref last);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The quad of two triangles (corners 0, 1, 2 and 5 go round it) from a render texture, whose rows run bottom-up,
    /// so v turns over; the colour of the first vertex, premultiplied already, tints it all.
    /// </summary>
    public void RenderTextureQuad(uint texture, ReadOnlySpan<Vertex2> vertices)
    {
        Vertices += 6;
        float ox = Ox, oy = Oy;
        DrawCalls.Use(texture, (int)DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var c = vertices[0].Color;
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        for (int k = 0; k < 4; k++)
        {
            ref readonly var v = ref vertices[k == 3 ? 5 : k];
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Sends a straight-alpha colour as the premultiplied colour the blending expects.</summary>
    private static void SetColor(Color c, ref ulong last)
    {
        byte r = ToByte(c.R * c.A), g = ToByte(c.G * c.A), b = ToByte(c.B * c.A), a = ToByte(c.A);
        ulong packed = (uint)(r | g << 8 | b << 16 | a << 24);
        if (packed == last) return;
        last = packed;
        Rlgl.Color4ub(r, g, b, a);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        if (_directVbo != 0) Rlgl.UnloadVertexBuffer(_directVbo);
        if (_directVao != 0) Rlgl.UnloadVertexArray(_directVao);
        _directVbo = _directVao = 0;
    }
}
