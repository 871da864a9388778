namespace Tollmere.LearningService;

public sealed record ProgressRecord(long ProgressNo, long UserNo, int Grade, int Stage, int Level, long FinishedMs);
