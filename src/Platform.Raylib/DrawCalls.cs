namespace Tollmere.Platform.Raylib;

/// <summary>
/// Counts the draws Raylib's batcher will make: it starts a new one when the texture or the primitive mode changes,
/// and whenever the batch is flushed (scissor, blend mode, clear, a render target).
/// </summary>
internal static class DrawCalls
{
    private static uint _texture = uint.MaxValue;
    private static int _mode = -1;

    public static int Count { get; private set; }

    /// <summary>Vertices of this mode on this texture follow.</summary>
    public static void Use(uint texture, int mode)
    {
        if (texture == _texture && mode == _mode) return;
        _texture = texture;
        _mode = mode;
        Count++;
    }

    /// <summary>The batch was drawn: whatever comes next starts a draw of its own.</summary>
    public static void Flushed() => _mode = -1;

    /// <summary>A draw made outside the batcher.</summary>
    public static void Direct()
    {
        Count++;
        _mode = -1;
    }

    public static int TakeCount()
    {
        int n = Count;
        Count = 0;
        _mode = -1;
        return n;
    }
}
