namespace Tollmere.Platform.UI;

/// <summary>
/// Draws its node and everything under it from a picture the backend keeps, for as long as what they draw stays the
/// same: a popup of many panels, texts and pictures then costs one quad a frame instead of dozens of draws. While its
/// content changes (a button's colour moving, a counter running) it is drawn directly, and kept again once it has
/// stayed the same for <see cref="SettleFrames"/> frames. It looks the same either way. Backends without kept layers
/// (and headless runs) always draw directly.
/// </summary>
public sealed class RetainedLayer : Component
{
    /// <summary>Frames the content must stay the same before it is drawn from the kept picture.</summary>
    public const int SettleFrames = 2;

    // Kept by the layer pass of each frame: what the subtree draws, since when, and in which frame it was summed up.
    internal ulong Content;
    internal int StillFrames;
    internal int SummedInFrame = -1;
    internal (int x, int y, int w, int h) Bounds;
}
