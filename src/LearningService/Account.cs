namespace Tollmere.LearningService;

public sealed record Account(
    long UserNo,
    string LoginId,
    string Name,
    string PasswordHash,
    bool IsGuest,
    int FailedLogins,
    long? LockedUntilMs,
    long CreatedMs);
