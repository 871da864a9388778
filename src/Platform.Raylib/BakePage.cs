using Raylib_cs;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Raylib;

/// <summary>An atlas page of baked drawings: a render texture (see <see cref="BakeSurface"/>).</summary>
internal sealed class BakePage : Texture
{
    public RenderTexture2D Target;
    public override int Width => Target.Texture.Width;
    public override int Height => Target.Texture.Height;
}
