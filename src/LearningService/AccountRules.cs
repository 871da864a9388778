namespace Tollmere.LearningService;

/// <summary>What a login id and a password may look like; enforced when accounts are made and before a login is checked.</summary>
public static class AccountRules
{
    public const int MaxLoginIdLength = 64;
    public const int MaxPasswordLength = 128;

    public static bool IsValidLoginId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxLoginIdLength && !id.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    public static bool IsValidPassword(string? password) =>
        !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;
}

/// <summary>What a teacher's password must be: longer than a pupil's, since it opens a whole class's records.</summary>
public static class TeacherRules
{
    public const int MinPasswordLength = 8;
}
