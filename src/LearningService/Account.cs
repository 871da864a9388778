/*
 * Holds one account's data as an immutable record, its password as a hash.
 */
namespace Tollmere.LearningService;

public sealed record Account(
    long UserNo,
    string LoginId,
    string Name,
    string PasswordHash,
    bool IsGuest,
    long CreatedMs);
