namespace Tollmere.Platform.UI;

/// <summary>A rectangle of whole screen pixels: its top left corner and its size.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H);
