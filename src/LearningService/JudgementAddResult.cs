namespace Tollmere.LearningService;

/// <summary>What became of a level's judgements report.</summary>
public enum JudgementAddResult
{
    /// <summary>Stored beside its level report.</summary>
    Stored,
    /// <summary>Its report id was stored before: nothing added.</summary>
    Known,
    /// <summary>No level report of that level waits for its judgements (not arrived yet, or each has its own): nothing added.</summary>
    NoLevelReport,
}
