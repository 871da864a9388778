using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tollmere.Rules.Questions;

namespace Vell.Tollmere;

/// <summary>
/// A teacher's assignment as the learning service hands it to the pupil: its id, title, due date, the stage whose
/// gate it is played at (0: the pupil's current stage), its goal (rounds to play, or a share to judge right in one
/// round) and the pupil's progress, with the questions its visitors carry. Everything in it is data from outside:
/// <see cref="Read"/> accepts only what the game can show as plain text, within bounds.
/// </summary>
public sealed partial class TmAssignment
{
    public const int MaxTitleLength = 60;
    public const int MaxQuestions = 50;
    public const int MaxQuestionLength = 300;
    public const int MaxExplanationLength = 300;
    public const int MaxGoalRounds = 20;

    public long Id;
    public string Title = "";
    /// <summary>The due date, "yyyy-MM-dd".</summary>
    public string Due = "";
    public int Stage;
    public int GoalRounds;
    public int GoalPercent;
    /// <summary>Rounds the pupil has played, and of them those that count toward the goal.</summary>
    public int Rounds, Counted;
    public bool Done;
    public List<TmNetData_Quiz> Questions = new();

    /// <summary>Rounds the goal asks for: the rounds to play, or one round at the share.</summary>
    public int GoalCount => GoalPercent > 0 ? 1 : Math.Max(1, GoalRounds);

    public DateOnly DueDate => DateOnly.ParseExact(Due, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    [GeneratedRegex("^[A-Za-z0-9-]{1,16}$")]
    private static partial Regex CodePattern();

    /// <summary>
    /// Reads one assignment of the service's reply or of the pupil's profile; null, with the reason, for anything the
    /// game cannot show safely: a missing or out-of-range field, a text too long or holding mark-up or control
    /// characters, no usable question.
    /// </summary>
    public static TmAssignment? Read(JsonNode? node, out string problem)
    {
        problem = "";
        if (node is not JsonObject o) { problem = "it is not an object"; return null; }
        try
        {
            var a = new TmAssignment
            {
                Id = Long(o, "id"),
                Title = Str(o, "title"),
                Due = Str(o, "due"),
                Stage = (int)Long(o, "stage"),
                GoalRounds = (int)Long(o, "goalRounds"),
                GoalPercent = (int)Long(o, "goalPercent"),
                Rounds = (int)Long(o, "rounds"),
                Counted = (int)Long(o, "counted"),
                Done = o["done"] is JsonValue d && d.GetValueKind() == System.Text.Json.JsonValueKind.True,
            };
            if (a.Id <= 0) problem = "its id is not a positive number";
            else if (a.Title.Trim().Length == 0 || a.Title.Length > MaxTitleLength || a.Title.Any(char.IsControl))
                problem = $"its title is empty, longer than {MaxTitleLength} characters or holds control characters";
            else if (!DateOnly.TryParseExact(a.Due, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) problem = "its due date is not yyyy-MM-dd";
            else if (a.Stage is < 0 or > 6) problem = "its stage is not 0 to 6";
            else if (a.GoalRounds is < 0 or > MaxGoalRounds || a.GoalPercent is < 0 or > 100 || a.Rounds < 0 || a.Counted < 0) problem = "its goal or progress is out of range";
            else if (o["questions"] is not JsonArray questions || questions.Count == 0 || questions.Count > MaxQuestions)
                problem = $"it has no list of 1 to {MaxQuestions} questions";
            else
            {
                foreach (var q in questions)
                {
                    var quiz = ReadQuestion(q, out var why);
                    if (quiz == null) { problem = "a question " + why; break; }
                    if (a.Questions.Any(x => x.QuestionCode == quiz.QuestionCode)) { problem = $"the question {quiz.QuestionCode} stands twice"; break; }
                    a.Questions.Add(quiz);
                }
            }
            return problem.Length == 0 ? a : null;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static TmNetData_Quiz? ReadQuestion(JsonNode? node, out string problem)
    {
        problem = "";
        if (node is not JsonObject o) { problem = "is not an object"; return null; }
        var code = Str(o, "code");
        var question = Str(o, "question");
        var explanation = Str(o, "explanation");
        var title = Str(o, "title");
        var grade = (int)Long(o, "grade");
        var answer = Long(o, "answer");
        var difficulty = (int)Long(o, "difficulty");
        if (!CodePattern().IsMatch(code)) problem = "has no usable code";
        else if (grade is < QuestionCheck.MinGrade or > QuestionCheck.MaxGrade) problem = $"{code} has no grade 3 to 6";
        else if (answer is not (0 or 1)) problem = $"{code} has no answer 0 or 1";
        else if (question.Length is 0 or > MaxQuestionLength || !question.Contains('#')) problem = $"{code} has no text of the form header#body within {MaxQuestionLength} characters";
        // The quiz panel reads mark-up: a question holding any is refused rather than shown as something else.
        else if (question.IndexOfAny(QuestionCheck.MarkupCharacters) >= 0 || question.Any(char.IsControl)) problem = $"{code} holds mark-up or control characters";
        else if (explanation.Length > MaxExplanationLength || explanation.IndexOfAny(QuestionCheck.MarkupCharacters) >= 0 || explanation.Any(char.IsControl))
            problem = $"{code} has an explanation too long or with mark-up";
        else if (title.Length > 40 || title.IndexOfAny(QuestionCheck.MarkupCharacters) >= 0) problem = $"{code} has a kind name too long or with mark-up";
        if (problem.Length > 0) return null;
        return new TmNetData_Quiz
        {
            QuestionCode = code,
            Kind = title,
            Question = question,
            Grade = grade,
            Stage = 1,
            Answer = answer == 0 ? "0" : "1",
            WrongAnswer = answer == 0 ? "1" : "0",
            Explanation = explanation,
            Difficulty = Math.Clamp(difficulty, 1, 3),
        };
    }

    public JsonObject ToJson()
    {
        var questions = new JsonArray();
        foreach (var q in Questions) questions.Add(QuestionJson(q));
        return new JsonObject
        {
            ["id"] = Id,
            ["title"] = Title,
            ["due"] = Due,
            ["stage"] = Stage,
            ["goalRounds"] = GoalRounds,
            ["goalPercent"] = GoalPercent,
            ["rounds"] = Rounds,
            ["counted"] = Counted,
            ["done"] = Done,
            ["questions"] = questions,
        };
    }

    public static JsonObject QuestionJson(TmNetData_Quiz q) => new()
    {
        ["code"] = q.QuestionCode,
        ["grade"] = q.Grade,
        ["difficulty"] = q.Difficulty,
        ["title"] = q.Kind,
        ["question"] = q.Question,
        ["answer"] = q.Answer == "0" ? 0 : 1,
        ["explanation"] = q.Explanation,
    };

    /// <summary>Reads a question kept in the profile (one of a teacher's own that waits in the review deck).</summary>
    public static TmNetData_Quiz? ReadKeptQuestion(JsonNode? node) => ReadQuestion(node, out _);

    /// <summary>Counts a round the pupil has just played: whether it meets a share goal, and whether the goal is met now.</summary>
    public void RecordRound(int judged, int right)
    {
        Rounds++;
        if (GoalPercent <= 0 || (judged > 0 && 100L * right >= (long)GoalPercent * judged)) Counted++;
        if (Counted >= GoalCount) Done = true;
    }

    /// <summary>The progress in words: "0/2번" for a rounds goal, "목표 80%" until a round reaches it.</summary>
    public string ProgressText => Done
        ? "다 했어요"
        : GoalPercent > 0
            ? string.Format(CultureInfo.InvariantCulture, "한 번에 {0}% 맞히기", GoalPercent)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}번", Counted, GoalCount);

    /// <summary>The due date in words: "1월 12일까지".</summary>
    public string DueText
    {
        get
        {
            var d = DueDate;
            return string.Format(CultureInfo.InvariantCulture, "{0}월 {1}일까지", d.Month, d.Day);
        }
    }

    private static string Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : "";

    private static long Long(JsonObject o, string name)
    {
        var n = o[name];
        if (n == null) return 0;
        if (n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && long.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
        throw new FormatException($"\"{name}\" is not a whole number");
    }
}
