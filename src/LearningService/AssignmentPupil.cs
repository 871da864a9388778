namespace Tollmere.LearningService;

/// <summary>A pupil's rounds of one assignment: how many, the judgements over all of them, and whether the goal is met.</summary>
public sealed record AssignmentPupil(ClassPupil Pupil, int Rounds, int Counted, long Judged, long Right, bool Done)
{
    /// <summary>The share of the pupil's judgements that were right, in whole per cent; null before the first round.</summary>
    public int? RightPercent => Judged > 0 ? (int)Math.Round(100.0 * Right / Judged, MidpointRounding.AwayFromZero) : null;
}
