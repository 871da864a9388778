using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class PupilModel(TeacherStore teachers, DashboardData data, Roster roster, ILogger<PupilModel> log) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public ClassPupil Pupil { get; private set; } = null!;
    public bool IsRemoved { get; private set; }
    public IReadOnlyList<SchoolClass> OtherClasses { get; private set; } = [];
    public IReadOnlyList<LevelStat> Levels { get; private set; } = [];
    public IReadOnlyList<(DateOnly Day, long Ms)> Days { get; private set; } = [];
    public IReadOnlyList<KindTally> Kinds { get; private set; } = [];
    public IReadOnlyList<AttentionReason> Reasons { get; private set; } = [];

    /// <summary>The stages and levels of the game, a row and a column of the table each.</summary>
    public Tollmere.Rules.LevelGrid Grid => data.Grid;

    private async Task<bool> FindAsync(long classNo, long userNo)
    {
        var ct = HttpContext.RequestAborted;
        // Another teacher's class, or a pupil outside this class, does not exist as far as this teacher can tell.
        if (await teachers.ClassOfAsync(Dashboard.TeacherNo(User), classNo, ct) is not { } found) return false;
        var pupil = (await teachers.PupilsOfAsync(classNo, ct)).FirstOrDefault(p => p.UserNo == userNo);
        IsRemoved = pupil == null;
        pupil ??= (await teachers.RemovedPupilsOfAsync(classNo, ct)).FirstOrDefault(p => p.UserNo == userNo);
        if (pupil == null) return false;
        Class = found;
        Pupil = pupil;
        return true;
    }

    public async Task<IActionResult> OnGetAsync(long classNo, long userNo)
    {
        if (!await FindAsync(classNo, userNo)) return NotFound();
        var ct = HttpContext.RequestAborted;
        Levels = await data.LevelsAsync(Pupil, ct);
        Days = await data.DailyPlayAsync(userNo, ct);
        Kinds = await data.KindsOfAsync(userNo, ct);
        if (!IsRemoved)
            Reasons = (await data.SnapshotAsync(Class, await teachers.PupilsOfAsync(classNo, ct), ct)).Pupils.First(p => p.Pupil.UserNo == userNo).Reasons;
        OtherClasses = (await teachers.ClassesOfAsync(Dashboard.TeacherNo(User), ct)).Where(c => c.ClassNo != classNo).ToList();
        return Page();
    }

    public async Task<IActionResult> OnPostMoveAsync(long classNo, long userNo, long toClass)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!await FindAsync(classNo, userNo)) return NotFound();
        if (!await roster.MoveAsync(teacherNo, classNo, userNo, toClass, HttpContext.RequestAborted)) return NotFound();
        log.PupilMoved(teacherNo, userNo, toClass);
        return Redirect($"/teacher/classes/{toClass}/pupils/{userNo}");
    }

    public async Task<IActionResult> OnPostRemoveAsync(long classNo, long userNo, bool confirm)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!await FindAsync(classNo, userNo)) return NotFound();
        if (confirm && await roster.RemoveAsync(teacherNo, classNo, userNo, HttpContext.RequestAborted))
            log.PupilTakenOff(teacherNo, userNo, classNo);
        return Redirect($"/teacher/classes/{classNo}/pupils/{userNo}");
    }

    public async Task<IActionResult> OnPostResetAsync(long classNo, long userNo)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!await FindAsync(classNo, userNo) || IsRemoved) return NotFound();
        // The new password and the slip that shows it are made together, whether or not the browser still waits.
        var slip = await roster.ResetPasswordAsync(teacherNo, Class, Pupil);
        log.PupilPasswordReset(teacherNo, userNo);
        return Redirect(SlipsModel.PathOf(slip));
    }
}
