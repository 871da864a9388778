using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class PupilModel(TeacherStore teachers, DashboardData data) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public ClassPupil Pupil { get; private set; } = null!;
    public IReadOnlyList<LevelCell> Levels { get; private set; } = [];
    public IReadOnlyList<(DateOnly Day, long Ms)> Days { get; private set; } = [];
    public IReadOnlyList<KindMistakes> Kinds { get; private set; } = [];

    public IActionResult OnGet(long classNo, long userNo)
    {
        // Another teacher's class, or a pupil outside this class, does not exist as far as this teacher can tell.
        if (teachers.ClassOf(Dashboard.TeacherNo(User), classNo) is not { } found) return NotFound();
        if (teachers.PupilsOf(classNo).FirstOrDefault(p => p.UserNo == userNo) is not { } pupil) return NotFound();
        Class = found;
        Pupil = pupil;
        Levels = data.Levels(pupil);
        Days = data.DailyPlay(userNo);
        Kinds = data.MistakesByKind(userNo);
        return Page();
    }
}
