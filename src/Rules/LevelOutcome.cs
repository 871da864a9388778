namespace Tollmere.Rules;

/// <summary>
/// How a level ended: kept (at least one star) or failed (no star); and, within a level, how one judgement came out
/// (right or wrong), which decides its score, its penalty, its effect and its sound.
/// </summary>
public enum LevelOutcome
{
    Fail,
    Success,
}
