namespace Tollmere.Platform.Hosting;

/// <summary>
/// When a window host runs its next frame, and whether it draws it. While something moves, frames follow each other
/// at most at <see cref="MaxFps"/> (a driver may ignore vsync, and nothing else would keep the game from taking every
/// core it can on a screen that shows sixty pictures a second anyway). Once the picture has stayed the same for
/// <see cref="SettleSeconds"/> with no input meanwhile, the game is idle: its frames run at <see cref="IdleFps"/>
/// and only look whether the picture would change, drawing nothing, except for one drawn frame every
/// <see cref="RefreshSeconds"/>; the host watches the input while it waits, so a click or a key runs the next frame
/// at once, drawn. A hidden or minimised window is idle whatever it shows and draws nothing. Times are seconds on any
/// steady clock.
/// </summary>
public sealed class FramePacer
{
    /// <param name="maxFps">Frames per second at most while something moves; 0 or less: no cap.</param>
    /// <param name="idleFps">Frames per second while nothing changes; 0 or less: never idle (only the cap holds).</param>
    public FramePacer(double maxFps, double idleFps)
    {
        MaxFps = maxFps;
        IdleFps = idleFps;
    }

    public double MaxFps { get; }
    public double IdleFps { get; }

    /// <summary>How long the picture stays the same, without input, before the game counts as idle.</summary>
    public double SettleSeconds { get; init; } = 0.5;

    /// <summary>While idle and seen, a frame is drawn at least this often (a desktop may have lost the window's picture).</summary>
    public double RefreshSeconds { get; init; } = 1.0;

    private double _lastStart = double.NaN;
    private double _lastChange = double.NegativeInfinity;
    private double _lastDrawn = double.NegativeInfinity;
    private bool _hidden;

    /// <summary>True while the game runs at the idle rate: the host then watches the input while it waits.</summary>
    public bool Idle { get; private set; }

    /// <summary>
    /// Notes a frame that started at <paramref name="startedAt"/>: whether it was drawn, whether its picture differed
    /// from the one shown before, whether input arrived for it, and whether the window could be seen.
    /// </summary>
    public void FrameRan(double startedAt, bool drawn, bool pictureChanged, bool input, bool hidden)
    {
        _lastStart = startedAt;
        if (drawn) _lastDrawn = startedAt;
        if (hidden != _hidden) _lastChange = startedAt;
        _hidden = hidden;
        if (input || (pictureChanged && !hidden)) _lastChange = startedAt;
        Idle = IdleFps > 0 && (hidden || startedAt - _lastChange >= SettleSeconds);
    }

    /// <summary>Input arrived while waiting: the next frame runs at once, drawn, and the game is no longer idle.</summary>
    public void Woken(double at)
    {
        _lastChange = at;
        Idle = false;
    }

    /// <summary>Whether the frame starting at <paramref name="now"/> is drawn, or only looks whether the picture would change.</summary>
    public bool ShouldDraw(double now) => !Idle || (!_hidden && now - _lastDrawn >= RefreshSeconds);

    /// <summary>When the next frame is due (the start of the last frame plus the interval of the current rate).</summary>
    public double NextFrameAt
    {
        get
        {
            if (double.IsNaN(_lastStart)) return double.NegativeInfinity;
            double fps = Idle ? IdleFps : MaxFps;
            return fps > 0 ? _lastStart + 1.0 / fps : _lastStart;
        }
    }
}
