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
    private readonly int _lessonLevels;
    private int _outside;
    private bool _inPart;
    private BenchStats _levelStats = new();

    /// <param name="frames">Frames of the part to measure (0 with a lesson: every frame of its levels).</param>
    /// <param name="lessonLevels">Levels of a lesson run, each reported on its end; 0 for a run of one part.</param>
    public BenchRun(int frames, int lessonLevels = 0)
    {
        _frames = frames > 0 ? frames : int.MaxValue;
        _lessonLevels = lessonLevels;
        Part = Settings.Get("Cli.autoplay") != null || lessonLevels > 0 ? "level" : "scene";
        // Outside the self-playing mode the start scene is what runs: it is measured from its load on.
        if (Part == "scene") MeasuredPart.Begin(Part);
    }

    /// <summary>Levels of the lesson finished so far.</summary>
    public int LevelsDone { get; private set; }

    /// <summary>Resident memory at its highest while a part ran (MB).</summary>
    public double PeakInPartMb { get; private set; }

    /// <summary>Describes what the window's textures take (null headless); read when the resident size peaks in the part.</summary>
    public Func<string>? Textures { get; set; }
    private string? _texturesAtPeak;

    /// <summary>Receives the line printed at the end of each level of a lesson.</summary>
    public Action<string> LessonLine { get; init; } = Console.Out.WriteLine;

    /// <summary>The name of the part measured.</summary>
    public string Part { get; }

    public BenchStats Stats { get; } = new();

    public bool Done => Stats.Count >= _frames || _outside >= MaxOutsideFrames || (_lessonLevels > 0 && LevelsDone >= _lessonLevels);

    /// <summary>Adds the frame just run; it counts when it ran inside the part, past its first second.</summary>
    public void Add(double frameMs, double engineMs, long bytes, int vertices = -1, int drawCalls = -1)
    {
        bool inPart = MeasuredPart.Name == Part;
        if (_inPart && !inPart && _lessonLevels > 0) EndLevel();
        _inPart = inPart;
        if (inPart && MeasuredPart.Seconds >= SettleSeconds)
        {
            Stats.Add(frameMs, engineMs, bytes, vertices, drawCalls, MeasuredPart.Seconds);
            if (_lessonLevels > 0) _levelStats.Add(frameMs, engineMs, bytes, vertices, drawCalls, MeasuredPart.Seconds);
            // Reading the resident size costs a file read: every thirtieth frame is close enough for a peak.
            if (Stats.Count % 30 == 1)
            {
                double resident = MemoryReading.Now().ResidentMb;
                if (resident > PeakInPartMb)
                {
                    PeakInPartMb = resident;
                    var gc = GC.GetGCMemoryInfo();
                    _texturesAtPeak = $"{MemoryReading.Mb(resident)} MB resident: managed heap {MemoryReading.Mb(gc.HeapSizeBytes / 1048576.0)} MB " +
                                      $"({MemoryReading.Mb(gc.TotalCommittedBytes / 1048576.0)} MB committed)" + (Textures != null ? $", {Textures()}" : "");
                }
            }
            return;
        }
        // Frames between the levels of a lesson are its loads and choices, not the lobby before the first one.
        _outside = _lessonLevels > 0 && LevelsDone > 0 ? 0 : _outside + 1;
        Stats.AddOutside(frameMs, bytes);
    }

    /// <summary>At the end of the run: a lesson's last level, still on its result, is reported too.</summary>
    public void Finish()
    {
        if (_lessonLevels > 0 && LevelsDone < _lessonLevels && _levelStats.Count > 0) EndLevel();
    }

    private void EndLevel()
    {
        LevelsDone++;
        // The live heap after a full collection: what the game keeps, not what it has yet to collect.
        var m = MemoryReading.Now(collect: true);
        string F(double v) => v.ToString(v < 10 ? "0.000" : "0.0", System.Globalization.CultureInfo.InvariantCulture);
        LessonLine($"bench: lesson level {LevelsDone}: {_levelStats.Count} frames, median {F(_levelStats.Median)} ms, p99 {F(_levelStats.P99)} ms, " +
                   $"max {F(_levelStats.Max)} ms; resident {MemoryReading.Mb(m.ResidentMb)} MB (peak {MemoryReading.Mb(m.PeakResidentMb)} MB) heap {MemoryReading.Mb(m.HeapMb)} MB");
        _levelStats = new BenchStats();
    }

    /// <summary>The memory lines of the report: peak and final resident size, the managed heap (live after a collection).</summary>
    public string MemoryReport()
    {
        var m = MemoryReading.Now(collect: true);
        return $"bench: memory       peak resident {MemoryReading.Mb(m.PeakResidentMb)} MB   in the {Part} at most {MemoryReading.Mb(PeakInPartMb)} MB   " +
               $"final resident {MemoryReading.Mb(m.ResidentMb)} MB   managed heap {MemoryReading.Mb(m.HeapMb)} MB live ({MemoryReading.Mb(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0)} MB committed), {MemoryReading.Mb(GC.GetTotalAllocatedBytes() / 1048576.0)} MB allocated in all" +
               (_texturesAtPeak != null ? $"{Environment.NewLine}bench: at the peak  {_texturesAtPeak}" : "");
    }
}
