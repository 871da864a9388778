namespace Tollmere.LearningService;

/// <summary>
/// One play of a level as its judgements report tells it: when, the judgements (judged, right) and the game's own
/// result. <see cref="Stars"/> are the game's stars; a report of an older game without them is rated by the game's
/// rule on its judgements, and has none when it has no judgements either.
/// </summary>
public sealed record LevelAttempt(long UserNo, int Grade, int Stage, int Level, long AtMs, int Judged, int RightJudged, LevelResult? Result)
{
    public int? Stars => Result?.Stars ?? (Judged > 0 ? Tollmere.Rules.StarRule.Stars(RightJudged, Judged) : null);
}
