using System.Numerics;

namespace Tollmere.Platform.Hosting;

/// <summary>
/// The largest 16:9 area of a window, centred, in whole pixels; the rest of the window shows as black bars.
/// Also maps window pixels to the 1920×1080 reference canvas the game's input works in.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        // Compare in integers so exact 16:9 windows never lose a pixel to rounding.
        long wide = (long)windowWidth * 9, tall = (long)windowHeight * 16;
        int w, h;
        if (wide > tall)
        {
            h = windowHeight;
            w = (int)Math.Round(windowHeight * 16.0 / 9.0);
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Round(windowWidth * 9.0 / 16.0);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Viewport pixels per reference-canvas pixel.</summary>
    public float Scale => Height / (float)ReferenceHeight;

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.Y >= Y && windowPoint.X < X + Width && windowPoint.Y < Y + Height;

    /// <summary>A window pixel position as a reference-canvas position (may lie outside 0..1920 over the bars).</summary>
    public Vector2 ToReference(Vector2 windowPoint) =>
        Height == 0 ? Vector2.Zero : new Vector2((windowPoint.X - X) * ReferenceWidth / (float)Width, (windowPoint.Y - Y) * ReferenceHeight / (float)Height);

    public Vector2 FromReference(Vector2 referencePoint) =>
        new(X + referencePoint.X * Width / ReferenceWidth, Y + referencePoint.Y * Height / ReferenceHeight);
}
