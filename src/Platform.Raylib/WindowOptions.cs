namespace Tollmere.Platform.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Tollmere";
    /// <summary>A PNG shown as the window's icon (title bar, task bar); none when null or missing.</summary>
    public string? IconPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>
    /// Four-sample antialiasing of the whole window. Off by default: drawings, text and rounded shapes bring soft edges
    /// of their own, and multisampling multiplies the cost of every pixel drawn.
    /// </summary>
    public bool Msaa { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Opens the sound hardware when there is one; otherwise the game stays on the silent device.</summary>
    public bool Sound { get; init; } = true;
    /// <summary>The longest frame the game is told about; after a stall (loading, a dragged window) time jumps at most this far.</summary>
    public float MaxDeltaSeconds { get; init; } = 0.1f;
    /// <summary>
    /// Frames per second at most while something moves (a driver may ignore vsync); null: the display's refresh rate
    /// (60 when it says none); 0: no cap.
    /// </summary>
    public double? MaxFps { get; init; }
    /// <summary>Frames per second while the picture stays the same and no input comes, or the window is hidden; 0: as many as moving.</summary>
    public double IdleFps { get; init; } = 30;
    /// <summary>The UI font (TrueType or OpenType).</summary>
    public required string FontPath { get; init; }
    /// <summary>Fonts for the characters the UI font cannot draw, tried in order.</summary>
    public IReadOnlyList<string> FallbackFontPaths { get; init; } = [];
}
