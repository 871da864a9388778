namespace Tollmere.LearningService;

/// <summary>
/// Work a teacher gives a class, or some of its pupils: a title, a due date, the questions (shipped codes or her own),
/// the stage whose gate the round is played at (null: the pupil's current stage) and a goal: a number of rounds to
/// play, or a share of the questions to judge right in one round (in per cent).
/// </summary>
public sealed record Assignment(long AssignmentNo, long TeacherNo, long ClassNo, string Title, DateOnly Due, int? Stage,
    int? GoalRounds, int? GoalPercent, long CreatedMs, IReadOnlyList<string> Codes, IReadOnlyList<long> Pupils)
{
    public const int MaxTitleLength = 60;
    public const int MaxQuestions = 50;
    public const int MaxRounds = 20;

    /// <summary>Rounds the goal asks for: the rounds to play, or one round at the share.</summary>
    public int GoalCount => GoalPercent is > 0 ? 1 : Math.Max(1, GoalRounds ?? 1);

    /// <summary>How many of a pupil's rounds count toward the goal: every round, or each round at the share or above.</summary>
    public int Counted(IEnumerable<(int Judged, int Right)> rounds) =>
        GoalPercent is > 0 and var p
            ? rounds.Count(r => r.Judged > 0 && 100L * r.Right >= (long)p * r.Judged)
            : rounds.Count();

    public bool IsDone(IEnumerable<(int Judged, int Right)> rounds) => Counted(rounds) >= GoalCount;

    public bool IsFor(long userNo) => Pupils.Count == 0 || Pupils.Contains(userNo);

    /// <summary>The goal in words: "2번 하기" or "한 번에 80% 이상 맞히기".</summary>
    public string GoalText => GoalPercent is > 0 and var p ? $"한 번에 {p}% 이상 맞히기" : $"{GoalCount}번 하기";
}
