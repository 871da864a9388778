namespace Tollmere.LearningService;

/// <summary>
/// Everything the class page, the kind grid, the question page and the exports show of one class, read at once:
/// the pupils, the kinds of question they met (in the order of the question table), and per question and pupil the
/// judgements.
/// </summary>
public sealed record ClassSnapshot(SchoolClass Class, long NowMs, IReadOnlyList<PupilSummary> Pupils, IReadOnlyList<string> Kinds,
    IReadOnlyList<CodeTally> Codes)
{
    public const long DayMs = 86_400_000;
    public const int WeekDays = 7;

    /// <summary>The start of the last seven days.</summary>
    public long WeekStartMs => NowMs - WeekDays * DayMs;

    /// <summary>The class's share right in one kind, over every pupil's judgements of it.</summary>
    public KindTally KindOfClass(string kind) => new(kind,
        Pupils.Sum(p => p.Kinds.GetValueOrDefault(kind)?.Right ?? 0), Pupils.Sum(p => p.Kinds.GetValueOrDefault(kind)?.Total ?? 0));
}
