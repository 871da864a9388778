namespace Tollmere.LearningService;

/// <summary>Judgements of one question kind: how many were right of how many.</summary>
public sealed record KindTally(string Kind, long Right, long Total)
{
    public long Wrong => Total - Right;

    /// <summary>The share right, 0 to 1; null without judgements.</summary>
    public double? Share => Total == 0 ? null : (double)Right / Total;
}
