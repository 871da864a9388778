namespace Tollmere.LearningService;

/// <summary>A demo pupil created on first start, with optional progress so the "continue where you left off" path can be tried.</summary>
public sealed class SeedAccount
{
    public string LoginId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Password { get; set; } = "";
    public List<SeedProgress> Progress { get; set; } = [];
}
