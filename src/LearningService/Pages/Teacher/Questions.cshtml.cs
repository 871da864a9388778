using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class QuestionsModel(TeacherStore teachers, JudgementStore judgements, QuizCatalog quizzes) : PageModel
{
    public const int Shown = 20;

    public SchoolClass Class { get; private set; } = null!;
    public IReadOnlyList<(JudgementStore.Misjudged Counts, QuizInfo? Quiz)> Rows { get; private set; } = [];

    public IActionResult OnGet(long classNo)
    {
        if (teachers.ClassOf(Dashboard.TeacherNo(User), classNo) is not { } found) return NotFound();
        Class = found;
        Rows = judgements.MostMisjudged(classNo, Shown).Select(m => (m, quizzes.Find(m.Code))).ToList();
        return Page();
    }
}
