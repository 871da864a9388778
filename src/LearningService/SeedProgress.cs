namespace Tollmere.LearningService;

public sealed class SeedProgress
{
    public int Grade { get; set; }
    public int Stage { get; set; }
    public int Level { get; set; }
}
