namespace Tollmere.LearningService;

/// <summary>
/// A level as one pupil played it: the tries (every level report counts), the best and the latest stars (null when
/// no try was rated: not tried, or played by an older game that sent no judgements), the stars of the last few tries
/// oldest first, and the tries and best stars of the last seven days.
/// </summary>
public sealed record LevelStat(int Grade, int Stage, int Level, int Tries, int? Best, int? Latest, IReadOnlyList<int?> Recent,
    long? LastMs, int RecentTries, int? RecentBest)
{
    public const int RecentShown = 6;

    public bool Tried => Tries > 0;

    /// <summary>Kept with at least one star; a try without a star is an attempt, not a clear.</summary>
    public bool Cleared => Best > 0;

    /// <summary>Tried, but by a game that did not say how it went.</summary>
    public bool Unrated => Tries > 0 && Best == null;

    public static LevelStat NotTried(int grade, int stage, int level) => new(grade, stage, level, 0, null, null, [], null, 0, null);
}
