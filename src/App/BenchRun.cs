using Tollmere.Platform;
using Tollmere.Platform.Hosting;

namespace Tollmere.App;

/// <summary>
/// Sorts the frames of a --bench-frames run: with the self-playing mode the level is measured (the game marks it as
/// the "level" part), otherwise the start scene; either from one second after it began, until the asked number of
/// frames has been measured.
/// </summary>
public sealed class BenchRun
{
    /// <summary>Seconds of the measured part left out at its start: the first frames load content and compile code.</summary>
    public const double SettleSeconds = 1.0;

    /// <summary>A run that never reaches its part ends after this many frames outside it.</summary>
    public const int MaxOutsideFrames = 20_000;

    private readonly int _frames;
    private int _outside;

    public BenchRun(int frames)
    {
        _frames = frames;
        Part = Settings.Get("Cli.autoplay") != null ? "level" : "scene";
        // Outside the self-playing mode the start scene is what runs: it is measured from its load on.
        if (Part == "scene") MeasuredPart.Begin(Part);
    }

    /// <summary>The name of the part measured.</summary>
    public string Part { get; }

    public BenchStats Stats { get; } = new();

    public bool Done => Stats.Count >= _frames || _outside >= MaxOutsideFrames;

    /// <summary>Adds the frame just run; it counts when it ran inside the part, past its first second.</summary>
    public void Add(double frameMs, double engineMs, long bytes, int vertices = -1, int drawCalls = -1)
    {
        if (MeasuredPart.Name == Part && MeasuredPart.Seconds >= SettleSeconds)
        {
            Stats.Add(frameMs, engineMs, bytes, vertices, drawCalls, MeasuredPart.Seconds);
            return;
        }
        _outside++;
        Stats.AddOutside(frameMs, bytes);
    }
}
