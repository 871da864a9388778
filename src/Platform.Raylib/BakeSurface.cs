using System.Numerics;
using Raylib_cs;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Drawings kept as textures on Raylib: the atlas pages of the <see cref="DrawingBakeCache"/> are colour-only render
/// textures, drawings are baked into them as triangles and shown from them as quads. Nothing is baked while a picture
/// or another bake is being drawn, or in a frame that only probes.
/// </summary>
internal sealed class BakeSurface : IBakeSurface
{
    private readonly RaylibGraphics _g;

    public BakeSurface(RaylibGraphics graphics) => _g = graphics;

    /// <summary>True while a drawing is drawn into a page.</summary>
    public bool Baking { get; private set; }

    public Texture? CreatePage(int width, int height)
    {
        if (_g.DrawingPicture != null || Baking || _g.Probing) return null;
        _g.FlushClear();
        // Pages come and go while a level runs: their making is not worth a log line each.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var target = ColorTarget.Load(width, height);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        DrawCalls.Flushed();
        _g.ApplyScissor();
        return new BakePage { Target = target };
    }

    public void BakeInto(Texture page, Drawing.Drawing drawing, Matrix3x2 drawingToPage)
    {
        if (page is not BakePage baked || baked.Target.Id == 0 || _g.DrawingPicture != null || Baking || _g.Probing) return;
        _g.FlushClear();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(baked.Target);
        Rlgl.DisableBackfaceCulling();
        DrawCalls.Flushed();
        var batch = _g.Batch;
        float ox = batch.Ox, oy = batch.Oy;
        int vertices = batch.Vertices;
        batch.Ox = batch.Oy = 0;
        Baking = true;
        try
        {
            drawing.DrawTriangles(_g, drawingToPage, Color.White);
        }
        finally
        {
            Baking = false;
            batch.Ox = ox;
            batch.Oy = oy;
            batch.Vertices = vertices;
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndTextureMode();
            DrawCalls.Flushed();
            Rlgl.DisableBackfaceCulling();
            _g.ApplyScissor();
        }
    }

    /// <summary>The quad of a baked drawing on its page; render textures keep OpenGL's bottom-up rows, so v turns over.</summary>
    public void DrawBaked(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (texture is not BakePage baked || vertices.Length < 6) return;
        if (_g.DrawingPicture == null)
        {
            _g.Digest.Add(11);
            _g.Digest.Add(baked.Target.Texture.Id);
            _g.Digest.Add(vertices[..6]);
        }
        if (_g.Probing) return;
        _g.FlushClear();
        _g.Batch.RenderTextureQuad(baked.Target.Texture.Id, vertices);
    }

    public void ReleasePage(Texture texture)
    {
        if (texture is BakePage baked && baked.Target.Id != 0)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.UnloadRenderTexture(baked.Target);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
        if (texture is BakePage b) b.Target = default;
    }
}
