namespace Tollmere.Rules;

/// <summary>How a level ended: kept (at least one star) or failed (no star).</summary>
public enum LevelOutcome
{
    Fail,
    Success,
}
