using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Render textures with a colour texture and nothing else. Raylib's own come with a depth buffer as large as the
/// texture, which 2D drawing never uses (depth testing stays off): leaving it out saves four bytes a pixel on every
/// layer, picture and bake page. Unloaded with <see cref="Raylib_cs.Raylib.UnloadRenderTexture"/> as any other.
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A width × height RGBA8 target; default (Id 0) when the driver cannot make one.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        if (width <= 0 || height <= 0) return default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var target = new RenderTexture2D { Id = fbo };
        Rlgl.EnableFramebuffer(fbo);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool complete = false;
        if (texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }
}
