namespace Tollmere.Rules.Questions;

/// <summary>
/// Finds a question or a statement that stands twice among the rows given to it: the same question text, or the
/// same body once line breaks and runs of blanks read as one blank. Each row is named by the place its caller gives.
/// </summary>
public sealed class QuestionDuplicates
{
    private readonly Dictionary<string, string> _questions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _statements = new(StringComparer.Ordinal);

    /// <summary>Counts one row's question. Returns the place of the same question, or null.</summary>
    public string? AddQuestion(string question, string place)
    {
        if (question.Length == 0 || _questions.TryAdd(question, place)) return null;
        return _questions[question];
    }

    /// <summary>
    /// Counts one row's statement. Returns the place of the same statement, or null (also when the whole question
    /// already stood there: <paramref name="repeatedQuestion"/>, reported once as the same question).
    /// </summary>
    public string? AddStatement(string question, string place, bool repeatedQuestion)
    {
        var statement = QuestionText.Statement(question);
        if (statement.Length == 0 || _statements.TryAdd(statement, place) || repeatedQuestion) return null;
        return _statements[statement];
    }

    /// <summary>Both checks for one row, as problems of its question column.</summary>
    public List<QuestionProblem> Add(string question, string place)
    {
        var problems = new List<QuestionProblem>();
        var sameQuestion = AddQuestion(question, place);
        if (sameQuestion != null) problems.Add(new QuestionProblem(QuestionFault.RepeatedQuestion, QuestionColumns.Question, OtherPlace: sameQuestion));
        var sameStatement = AddStatement(question, place, sameQuestion != null);
        if (sameStatement != null) problems.Add(new QuestionProblem(QuestionFault.RepeatedStatement, QuestionColumns.Question, OtherPlace: sameStatement));
        return problems;
    }
}
