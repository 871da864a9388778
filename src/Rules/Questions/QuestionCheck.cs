using System.Globalization;

namespace Tollmere.Rules.Questions;

/// <summary>
/// The rules every question of the bank keeps, whoever wrote it: the authoring workbook's check and the learning
/// service's check of a teacher's own questions both decide by them. <see cref="Form"/> holds for any row a table is
/// built from; <see cref="Content"/> holds for a question a pupil is shown.
/// </summary>
public static class QuestionCheck
{
    public const int MinGrade = 3, MaxGrade = 6;
    public const int MinDifficulty = 1, MaxDifficulty = 3;

    /// <summary>The grade, the answer and the question's "header#body" form.</summary>
    public static List<QuestionProblem> Form(QuestionRow row)
    {
        var problems = new List<QuestionProblem>();
        if (ParseGrade(row.Grade) == null) problems.Add(new(QuestionFault.BadGrade, QuestionColumns.Grade, row.Grade));
        if (ParseAnswer(row.Answer) == null) problems.Add(new(QuestionFault.BadAnswer, QuestionColumns.Answer, row.Answer));
        if (row.Question.Length == 0) problems.Add(new(QuestionFault.EmptyQuestion, QuestionColumns.Question));
        else if (!row.Question.Contains('#')) problems.Add(new(QuestionFault.NoHeader, QuestionColumns.Question));
        return problems;
    }

    /// <summary>
    /// Difficulty; type, title and header of one kind; the body free of a Latin O or X, of mark-up characters and of
    /// "띄어쓰기"; the body within the quiz panel's lines (when a panel is given); the rule or source (when
    /// <paramref name="requireRule"/>) and the explanation filled.
    /// </summary>
    public static List<QuestionProblem> Content(QuestionRow row, QuizPanelFit? panel, bool requireRule = true)
    {
        var problems = new List<QuestionProblem>();
        if (ParseDifficulty(row.Difficulty) == null) problems.Add(new(QuestionFault.BadDifficulty, QuestionColumns.Difficulty, row.Difficulty));

        var question = row.Question;
        bool hasHeader = question.Contains('#');
        var kind = KindOf(row.Type);
        if (kind == null) problems.Add(new(QuestionFault.UnknownKind, QuestionColumns.Type, row.Type));
        else
        {
            if (row.Title != kind.Title) problems.Add(new(QuestionFault.WrongTitle, QuestionColumns.Title, row.Title, kind));
            if (hasHeader && !kind.Headers.Contains(QuestionText.Header(question)))
                problems.Add(new(QuestionFault.WrongHeader, QuestionColumns.Question, Kind: kind));
        }

        var body = QuestionText.Body(question);
        if (body.Contains('O') || body.Contains('X')) problems.Add(new(QuestionFault.LatinOX, QuestionColumns.Question));
        if (question.IndexOfAny(MarkupCharacters) >= 0) problems.Add(new(QuestionFault.Markup, QuestionColumns.Question));
        if (body.Contains(QuestionText.SpacingWord, StringComparison.Ordinal)) problems.Add(new(QuestionFault.SpacingWordInBody, QuestionColumns.Question));
        if (panel != null && hasHeader)
        {
            int lines = panel.BodyLines(question);
            if (lines > panel.MaxLines) problems.Add(new(QuestionFault.TooLong, QuestionColumns.Question, Lines: lines, MaxLines: panel.MaxLines));
        }
        if (requireRule && row.Rule.Length == 0) problems.Add(new(QuestionFault.NoRule, QuestionColumns.Rule));
        if (row.Explanation.Length == 0) problems.Add(new(QuestionFault.NoExplanation, QuestionColumns.Explanation));
        return problems;
    }

    /// <summary>
    /// The bank's rules on an explanation (<see cref="QuestionExplanation"/>): it gives the reason, neither the statement
    /// again nor only the right form, and in the pupil's words.
    /// </summary>
    public static List<QuestionProblem> Explanation(QuestionRow row) => QuestionExplanation.Check(row);

    /// <summary>The characters of the game's mark-up a question must not hold.</summary>
    public static readonly char[] MarkupCharacters = ['^', '<', '>'];

    public static int? ParseGrade(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int g) && g >= MinGrade && g <= MaxGrade ? g : null;

    public static int? ParseDifficulty(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d >= MinDifficulty && d <= MaxDifficulty ? d : null;

    /// <summary>0 (O) or 1 (X); null for anything else.</summary>
    public static int? ParseAnswer(string text) => text switch { QuestionRow.AnswerO => 0, QuestionRow.AnswerX => 1, _ => null };

    public static QuizKind? KindOf(string typeText) =>
        int.TryParse(typeText, NumberStyles.None, CultureInfo.InvariantCulture, out int type) ? QuizKinds.Of(type) : null;
}
