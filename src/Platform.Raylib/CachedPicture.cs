using System.Numerics;
using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>A still picture kept as a render texture (see <see cref="PictureCache"/>), with what it was made from.</summary>
internal sealed class CachedPicture
{
    public object? Content;
    public Matrix3x2 Placement;
    public int Width, Height;
    public RenderTexture2D Target;
    public uint SampledFramebuffer, SampledRenderbuffer;
    public bool Ready, Failed;
    /// <summary>Whether every texel is opaque, once known.</summary>
    public bool? Opaque;
    public int SinceFrame, LastDrawnFrame;

    public void Unload()
    {
        if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
        Target = default;
        if (SampledFramebuffer != 0 || SampledRenderbuffer != 0) GlMultisample.Delete(SampledFramebuffer, SampledRenderbuffer);
        SampledFramebuffer = SampledRenderbuffer = 0;
        Ready = false;
    }
}
