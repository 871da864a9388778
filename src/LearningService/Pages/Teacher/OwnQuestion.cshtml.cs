/*
 * Shows one question of the signed-in teacher and lets her change or delete it. Every handler
 * first calls LoadAsync, which fills Question, and answers 404 if it finds none. Saving checks the
 * typed fields with the same intake as a new question and then asks the store to update; the store
 * has the last word and refuses by returning false, which becomes Refusal on the same page.
 * Success leads back to the list of questions.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Tollmere.Rules.Questions;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>One of the teacher's own questions, to change or delete while no pupil has met it.</summary>
public sealed class OwnQuestionModel(OwnQuestionStore store, QuestionIntake intake) : PageModel
{
    /// <summary>
    /// Filled from the stored question on GET and from the form on a post.
    /// </summary>
    [BindProperty] public QuestionFields Fields { get; set; } = new();

    /// <summary>
    /// Null until LoadAsync has returned true; Preview must not be read before that.
    /// </summary>
    public OwnQuestion Question { get; private set; } = null!;
    public IReadOnlyList<QuestionIssue> Issues { get; private set; } = [];
    /// <summary>
    /// Built anew at each read from the stored Question, not from what is typed in Fields.
    /// </summary>
    public QuizPreview Preview => QuizPreview.Of(Question, intake.Panel);
    public string? Refusal { get; private set; }

    private async Task<bool> LoadAsync(string code)
    {
        if (await store.FindAsync(Dashboard.TeacherNo(User), code, HttpContext.RequestAborted) is not { } q) return false;
        Question = q;
        return true;
    }

    public async Task<IActionResult> OnGetAsync(string code)
    {
        if (!await LoadAsync(code)) return NotFound();
        Fields = new QuestionFields
        {
            Statement = QuestionText.Body(Question.Question),
            Answer = Question.AnswerIsO ? "O" : "X",
            Type = Question.Type.ToString(CultureInfo.InvariantCulture),
            Grade = Question.Grade.ToString(CultureInfo.InvariantCulture),
            Difficulty = Question.Difficulty.ToString(CultureInfo.InvariantCulture),
            Explanation = Question.Explanation,
        };
        return Page();
    }

    public async Task<IActionResult> OnPostSaveAsync(string code)
    {
        if (!await LoadAsync(code)) return NotFound();
        var teacherNo = Dashboard.TeacherNo(User);
        var ct = HttpContext.RequestAborted;
        // Missing fields are checked as empty text. The teacher's other questions go along for
        // comparison, and the one being edited is excepted so that it does not clash with itself.
        var result = intake.CheckForm(Fields.Statement ?? "", Fields.Answer ?? "", Fields.Type ?? "", Fields.Grade ?? "", Fields.Difficulty ?? "",
            Fields.Explanation ?? "", await store.OfAsync(teacherNo, ct), except: code);
        Issues = result.Issues;
        if (!result.Ok) return Page();
        // The form yields one draft. It has no field for Rule, so the stored one is carried over;
        // without that, saving would replace it with the draft's.
        if (!await store.UpdateAsync(teacherNo, code, result.Drafts[0] with { Rule = Question.Rule }, ct))
        {
            Refusal = "학생이 이미 이 문제를 받아서 고칠 수 없습니다.";
            // Read again so that the page shows the question as it is stored now, beside the
            // teacher's typed Fields.
            await LoadAsync(code);
            return Page();
        }
        return LocalRedirect("/teacher/my-questions");
    }

    public async Task<IActionResult> OnPostDeleteAsync(string code)
    {
        if (!await LoadAsync(code)) return NotFound();
        if (!await store.DeleteAsync(Dashboard.TeacherNo(User), code, HttpContext.RequestAborted))
        {
            Refusal = "학생이 이미 받았거나 과제에 들어 있는 문제는 지울 수 없습니다.";
            return Page();
        }
        return LocalRedirect("/teacher/my-questions");
    }
}
