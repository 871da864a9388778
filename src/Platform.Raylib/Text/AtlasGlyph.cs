namespace Tollmere.Platform.Raylib.Text;

/// <summary>Where one glyph's bitmap lies in an atlas page, and where it sits relative to the pen (top of the line).</summary>
internal readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}
