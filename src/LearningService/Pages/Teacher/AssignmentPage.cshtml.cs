using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>One assignment: who has done it, each pupil's rounds and share right, and the questions missed most.</summary>
public sealed class AssignmentPageModel(
    TeacherStore teachers, AssignmentStore assignments, QuizCatalog catalog, OwnQuestionStore own, QuestionIntake intake,
    DashboardData data, ServiceClock clock) : PageModel
{
    public const int MissedShown = 10;

    public Assignment Assignment { get; private set; } = null!;
    public SchoolClass Class { get; private set; } = null!;
    public IReadOnlyList<AssignmentPupil> Pupils { get; private set; } = [];
    public IReadOnlyList<(AssignmentStore.Missed Counts, QuizInfo? Quiz)> Missed { get; private set; } = [];
    public IReadOnlyList<QuizInfo?> Questions { get; private set; } = [];
    public DateOnly Today => DateOnly.FromDateTime(data.LocalTime(clock.NowMs).DateTime);
    public bool PastDue => Assignment.Due < Today;

    public QuizPreview Preview(QuizInfo q) =>
        QuizPreview.Of(q.Header.Length > 0 ? q.Header + "#" + q.Body : q.Body, q.AnswerIsO, q.Kind, q.Explanation, intake.Panel);

    public async Task<IActionResult> OnGetAsync(long assignmentNo)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        var ct = HttpContext.RequestAborted;
        if (await assignments.FindAsync(teacherNo, assignmentNo, ct) is not { } a || await teachers.ClassOfAsync(teacherNo, a.ClassNo, ct) is not { } c)
            return NotFound();
        Assignment = a;
        Class = c;
        Pupils = await assignments.PupilsAsync(a, await teachers.PupilsOfAsync(c.ClassNo, ct), ct);
        var ownByCode = await own.ByCodesAsync(a.Codes, ct);
        QuizInfo? Find(string code) => catalog.Find(code) ?? (ownByCode.TryGetValue(code, out var o) && o.TeacherNo == teacherNo ? o.ToQuizInfo() : null);
        Questions = a.Codes.Select(Find).ToList();
        Missed = (await assignments.MostMissedAsync(a.AssignmentNo, MissedShown, ct)).Select(m => (m, Find(m.Code))).ToList();
        return Page();
    }
}
