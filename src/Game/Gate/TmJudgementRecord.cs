namespace Vell.Tollmere;

/// <summary>One wrong judgement of a level, for the review shown with the result.</summary>
public sealed record TmJudgementRecord(TmNetData_Quiz? Quiz, bool IsMonster, bool Approved)
{
    /// <summary>The answer the visitor gave: monsters always give the wrong one.</summary>
    public string VisitorAnswer => Quiz == null ? "" : IsMonster ? Quiz.WrongAnswer : Quiz.Answer;
    public string RightAnswer => Quiz?.Answer ?? "";

    public static string Mark(string answer) => answer == "0" ? "O" : "X";
}
