using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>The class list: add one pupil, and every pupil with a new password, a move or a removal a click away.</summary>
public sealed class RosterPageModel(TeacherStore teachers, Roster roster, ILogger<RosterPageModel> log) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public IReadOnlyList<ClassPupil> Pupils { get; private set; } = [];
    public IReadOnlyList<ClassPupil> Removed { get; private set; } = [];
    public string? Error { get; private set; }

    [BindProperty] public string? NewLoginId { get; set; }
    [BindProperty] public string? NewName { get; set; }
    [BindProperty] public int NewGrade { get; set; }
    [BindProperty] public int? NewNumber { get; set; }

    private async Task<bool> LoadAsync(long classNo)
    {
        var ct = HttpContext.RequestAborted;
        if (await teachers.ClassOfAsync(Dashboard.TeacherNo(User), classNo, ct) is not { } found) return false;
        Class = found;
        Pupils = await teachers.PupilsOfAsync(classNo, ct);
        Removed = await teachers.RemovedPupilsOfAsync(classNo, ct);
        return true;
    }

    public async Task<IActionResult> OnGetAsync(long classNo)
    {
        if (!await LoadAsync(classNo)) return NotFound();
        NewGrade = Pupils.Select(p => p.Grade).OfType<int>().GroupBy(g => g).MaxBy(g => g.Count())?.Key ?? 3;
        return Page();
    }

    public async Task<IActionResult> OnPostAddAsync(long classNo)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!await LoadAsync(classNo)) return NotFound();
        // The pupil and the slip of the first password are made together, whether or not the browser still waits.
        var result = await roster.AddPupilAsync(teacherNo, Class, NewLoginId, NewName, NewGrade, NewNumber);
        if (result.SlipId == null)
        {
            Error = result.Error;
            return Page();
        }
        log.PupilAdded(teacherNo, classNo);
        return Redirect(SlipsModel.PathOf(result.SlipId));
    }
}
