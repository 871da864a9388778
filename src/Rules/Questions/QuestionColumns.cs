namespace Tollmere.Rules.Questions;

/// <summary>
/// The columns of a question row of the authoring workbook (counted from 0), the same in its tab-separated sources
/// and in a teacher's upload.
/// </summary>
public static class QuestionColumns
{
    public const int Code = 0, Grade = 1, Difficulty = 3, Type = 4, Title = 5, Question = 6, Rule = 7, Explanation = 8, Answer = 11;
    /// <summary>How many columns a row may have.</summary>
    public const int Count = 12;

    /// <summary>The header row as the shipped workbook writes it.</summary>
    public static IReadOnlyList<string> Header { get; } =
        ["QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer"];

    /// <summary>The name of a column as the header row gives it ("" for an unused one).</summary>
    public static string Name(int column) => column >= 0 && column < Header.Count ? Header[column] : "";
}
