using System.Globalization;
using Tollmere.Rules.Questions;

namespace Tollmere.LearningService;

/// <summary>
/// Checks a teacher's questions by the shared rules of the bank (the quiz panel's two lines with the game's UI font,
/// the answer O or X, no mark-up characters, an explanation, type, title and header of one kind), plus bounded
/// lengths and no question or statement twice among the rows and her stored questions. Only when every row is
/// right does it give the questions to store.
/// </summary>
public sealed class QuestionIntake(QuizPanelFit panel)
{
    public const int MaxQuestionLength = 300, MaxRuleLength = 200, MaxExplanationLength = 300;

    /// <summary>The game's quiz panel measured with the game's UI font (the dashboard's bold font is the same file).</summary>
    public static QuestionIntake ForGamePanel()
    {
        using var stream = typeof(QuestionIntake).Assembly.GetManifestResourceStream("dashboard-font-bold.ttf")
                           ?? throw new InvalidOperationException("The UI font is not embedded in the service.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new QuestionIntake(QuizPanelFit.Game(FontAdvances.Read(copy.ToArray())));
    }

    public QuizPanelFit Panel => panel;

    public sealed record Result(IReadOnlyList<OwnQuestionStore.Draft> Drafts, IReadOnlyList<QuestionIssue> Issues)
    {
        public bool Ok => Issues.Count == 0 && Drafts.Count > 0;
    }

    /// <summary>The rows of a sheet; <paramref name="stored"/> are the teacher's questions already kept.</summary>
    public Result CheckRows(IReadOnlyList<SheetRow> rows, IEnumerable<OwnQuestion> stored)
    {
        var duplicates = Seen(stored);
        var drafts = new List<OwnQuestionStore.Draft>();
        var issues = new List<QuestionIssue>();
        foreach (var sheetRow in rows)
        {
            var row = QuestionRow.FromCells(sheetRow.Cells);
            var found = Problems(row, duplicates, $"{sheetRow.Number}행");
            issues.AddRange(found.Select(p => new QuestionIssue(sheetRow.Number, p.Column, QuestionProblemText.Of(p))));
            if (found.Count == 0) drafts.Add(DraftOf(row));
        }
        return new Result(issues.Count == 0 ? drafts : [], issues);
    }

    /// <summary>
    /// One question of the form: the statement (its header is the kind's first one), O or X, the kind, grade,
    /// difficulty and explanation. <paramref name="except"/> is the question being changed, left out of the
    /// repetition check.
    /// </summary>
    public Result CheckForm(string statement, string answer, string type, string grade, string difficulty, string explanation,
        IEnumerable<OwnQuestion> stored, string? except = null)
    {
        var kind = QuestionCheck.KindOf(type.Trim());
        var body = statement.Trim().ReplaceLineEndings("#");
        var question = kind == null || body.Length == 0 ? body : kind.Headers[0] + "#" + body;
        var answerCell = answer.Trim() switch { "O" or "o" or "0" => QuestionRow.AnswerO, "X" or "x" or "1" => QuestionRow.AnswerX, var other => other };
        var row = new QuestionRow("", grade.Trim(), difficulty.Trim(), type.Trim(), kind?.Title ?? "", question, "", explanation.Trim(), answerCell);
        var found = Problems(row, Seen(stored.Where(q => q.Code != except)), "이 문제");
        if (kind == null) found.RemoveAll(p => p.Fault == QuestionFault.NoHeader);
        var issues = found.Select(p => new QuestionIssue(null, p.Column, QuestionProblemText.Of(p))).ToList();
        return new Result(issues.Count == 0 ? [DraftOf(row)] : [], issues);
    }

    private static QuestionDuplicates Seen(IEnumerable<OwnQuestion> stored)
    {
        var duplicates = new QuestionDuplicates();
        foreach (var q in stored) duplicates.Add(q.Question, $"저장된 문제 {q.Code}");
        return duplicates;
    }

    private List<QuestionProblem> Problems(QuestionRow row, QuestionDuplicates duplicates, string place)
    {
        var problems = new List<QuestionProblem>();
        void Bound(string text, int column, int max)
        {
            if (text.Length > max) problems.Add(new QuestionProblem(QuestionFault.TooLongText, column, Lines: text.Length, MaxLines: max));
        }
        Bound(row.Question, QuestionColumns.Question, MaxQuestionLength);
        Bound(row.Rule, QuestionColumns.Rule, MaxRuleLength);
        Bound(row.Explanation, QuestionColumns.Explanation, MaxExplanationLength);
        problems.AddRange(QuestionCheck.Form(row));
        problems.AddRange(QuestionCheck.Content(row, panel, requireRule: false));
        problems.AddRange(duplicates.Add(row.Question, place));
        return problems;
    }

    private static OwnQuestionStore.Draft DraftOf(QuestionRow row) => new(
        QuestionCheck.ParseGrade(row.Grade)!.Value,
        QuestionCheck.ParseDifficulty(row.Difficulty)!.Value,
        int.Parse(row.Type, NumberStyles.None, CultureInfo.InvariantCulture),
        row.Question, row.Rule, row.Explanation,
        QuestionCheck.ParseAnswer(row.Answer)!.Value);
}
