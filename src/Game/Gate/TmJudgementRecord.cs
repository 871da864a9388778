namespace Vell.Tollmere;

/// <summary>
/// One judgement of a level: the visitor's quizzes (all of them, in the order shown), what the pupil did, what the
/// visitor really was and how long the pupil looked at the answer before deciding.
/// </summary>
public sealed record TmJudgementRecord(IReadOnlyList<TmNetData_Quiz> Quizzes, bool IsMonster, bool Approved, float Seconds)
{
    /// <summary>Citizens must pass and monsters be arrested.</summary>
    public bool Right => IsMonster != Approved;

    /// <summary>"pass" or "arrest", as reports and the self-playing mode name the action.</summary>
    public string Action => Approved ? "pass" : "arrest";

    /// <summary>"citizen" or "monster".</summary>
    public string Visitor => IsMonster ? "monster" : "citizen";

    /// <summary>The table codes of the quizzes shown (one per quiz; empty where a quiz has no code).</summary>
    public IEnumerable<string> QuizCodes => Quizzes.Select(q => q.QuestionCode);

    /// <summary>The answer the visitor gave to a quiz: monsters always give the wrong one.</summary>
    public string VisitorAnswer(TmNetData_Quiz quiz) => IsMonster ? quiz.WrongAnswer : quiz.Answer;

    public static string Mark(string answer) => answer == "0" ? "O" : "X";
}
