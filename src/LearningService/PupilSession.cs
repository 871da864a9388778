namespace Tollmere.LearningService;

public sealed record PupilSession(
    long SessionId,
    long UserNo,
    long CreatedMs,
    long LastSeenMs,
    long? InfoMs,
    long? LastReportMs,
    long PlayMs,
    int Reports);
