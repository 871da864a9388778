using Tollmere.Platform.Rendering;

namespace Vell;

public static partial class VUtil
{
    public static float FrameToTime(int frame) => frame / DefaultFrameRate;

    public static float FrameToTime(int frame, float frameRate) => frame / frameRate;

    /// <summary>Seconds to frames, truncated toward zero.</summary>
    public static int TimeToFrame(float time) => (int)(time * DefaultFrameRate);

    public static int TimeToFrame(float time, float frameRate) => (int)(time * frameRate);

    public static bool InRangeFrame(int start, int end, int frame) => start <= frame && frame <= end;

    /// <summary>The colour of 0xRRGGBB (higher bits ignored), opaque.</summary>
    public static Color IntToColor(int c) => new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f, 1f);

    public static Color32 IntToColor32(int c) => new((byte)(c >> 16), (byte)(c >> 8), (byte)c, 255);

    /// <summary>0xRRGGBB of a byte colour; alpha is dropped.</summary>
    public static int ColorToInt(Color32 c) => c.R * 65536 + c.G * 256 + c.B;

    /// <summary>0xRRGGBB of a float colour: each channel clamped to [0, 1] and rounded to the nearest byte, halves to even.</summary>
    public static int ColorToInt(Color c) => ToByte(c.R) * 65536 + ToByte(c.G) * 256 + ToByte(c.B);

    private static int ToByte(float channel) =>
        (int)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
