/*
 * Owns a GPU texture handle until Dispose unloads it; size and load state are read from that
 * handle, so afterwards they become zero and false.
 */
using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>A texture on the GPU, loaded from a PNG through <see cref="RaylibGraphics.LoadTexture"/>.</summary>
public sealed class RaylibTexture : Rendering.Texture, IDisposable
{
    internal RaylibTexture(Texture2D handle, string source)
    {
        Handle = handle;
        Source = source;
    }

    public Texture2D Handle { get; private set; }
    public string Source { get; }
    public override int Width => Handle.Width;
    public override int Height => Handle.Height;
    public bool IsLoaded => Handle.Id != 0;

    public void Dispose()
    {
        if (Handle.Id == 0) return;
        Raylib_cs.Raylib.UnloadTexture(Handle);
        // Clearing the handle sets Id to 0, so a second Dispose returns early instead of unloading
        // twice.
        Handle = default;
    }
}
