namespace Tollmere.LearningService;

/// <summary>
/// One pupil of a class as the class page shows it: the grade played last, every level of that grade, play time and
/// judgements by kind, and the reasons to look at the pupil first.
/// </summary>
public sealed record PupilSummary(
    ClassPupil Pupil,
    int Grade,
    long? LastPlayedMs,
    IReadOnlyList<LevelStat> Levels,
    long WeekPlayMs,
    long TotalPlayMs,
    IReadOnlyDictionary<string, KindTally> Kinds,
    long RightWeek, long TotalWeek, long RightBefore, long TotalBefore)
{
    public List<AttentionReason> Reasons { get; } = [];

    public int Cleared => Levels.Count(l => l.Cleared);
    public int Stars => Levels.Sum(l => l.Best ?? 0);
    public int Tries => Levels.Sum(l => l.Tries);
    public long Right => Kinds.Values.Sum(k => k.Right);
    public long Judged => Kinds.Values.Sum(k => k.Total);

    /// <summary>The share of all the pupil's judgements that were right, 0 to 1; null without judgements.</summary>
    public double? RightShare => Judged == 0 ? null : (double)Right / Judged;
}
