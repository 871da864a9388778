using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>The class × kind grid: each pupil's share right per kind of question, and the class's per kind.</summary>
public sealed class KindsModel(TeacherStore teachers, DashboardData data) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public ClassSnapshot Snapshot { get; private set; } = null!;
    [BindProperty(SupportsGet = true)] public bool Names { get; set; }

    public async Task<IActionResult> OnGetAsync(long classNo)
    {
        if (await data.SnapshotOfAsync(teachers, Dashboard.TeacherNo(User), classNo, HttpContext.RequestAborted) is not { } snapshot) return NotFound();
        (Class, Snapshot) = (snapshot.Class, snapshot);
        return Page();
    }

    /// <summary>The cell's shade step (0 to 4), also written as its number so that it reads without colour.</summary>
    public static int Step(double? share) => share switch
    {
        null => 0,
        < 0.5 => 1,
        < 0.7 => 2,
        < 0.9 => 3,
        _ => 4,
    };
}
