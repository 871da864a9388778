using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// A group's layer kept between frames, shown again while the group draws the same. Made again, it is drawn into the
/// other of two textures: the one shown last may still be read by the frame before, which a renderer working behind
/// the program would have to finish first.
/// </summary>
internal sealed class KeptLayer
{
    public RenderTexture2D Target;
    public RenderTexture2D Other;
    public ulong Content;
    public int Generation;
    /// <summary>The cached pictures drawn into it: they stay in use while it is shown in their place.</summary>
    public readonly List<CachedPicture> Pictures = new();
    public (int x, int y, int w, int h) Rect;
    public int LastFrame;
    /// <summary>The frame it was last made in.</summary>
    public int MadeFrame;

    public void Unload()
    {
        if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
        if (Other.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Other);
        Target = Other = default;
    }
}
