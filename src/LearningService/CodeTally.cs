namespace Tollmere.LearningService;

/// <summary>
/// One pupil's judgements of one question: right and total in all, in the last seven days and in the seven days
/// before.
/// </summary>
public sealed record CodeTally(long UserNo, string Code, long Right, long Total, long RightWeek, long TotalWeek, long RightBefore, long TotalBefore);
