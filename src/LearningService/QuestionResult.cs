namespace Tollmere.LearningService;

/// <summary>A question the class met: how often it was answered, how often right, and the pupils who missed it (with how often).</summary>
public sealed record QuestionResult(string Code, string Kind, QuizInfo? Quiz, long Right, long Total, IReadOnlyList<(string Name, string LoginId, long Wrong)> Missed)
{
    public double Share => Total == 0 ? 0 : (double)Right / Total;
}
