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

    private bool Find(long classNo, long userNo)
    {
        // Another teacher's class, or a pupil outside this class, does not exist as far as this teacher can tell.
        if (teachers.ClassOf(Dashboard.TeacherNo(User), classNo) is not { } found) return false;
        var pupil = teachers.PupilsOf(classNo).FirstOrDefault(p => p.UserNo == userNo);
        IsRemoved = pupil == null;
        pupil ??= teachers.RemovedPupilsOf(classNo).FirstOrDefault(p => p.UserNo == userNo);
        if (pupil == null) return false;
        Class = found;
        Pupil = pupil;
        return true;
    }

    public IActionResult OnGet(long classNo, long userNo)
    {
        if (!Find(classNo, userNo)) return NotFound();
        Levels = data.Levels(Pupil);
        Days = data.DailyPlay(userNo);
        Kinds = data.KindsOf(userNo);
        if (!IsRemoved)
            Reasons = data.Snapshot(Class, teachers.PupilsOf(classNo)).Pupils.First(p => p.Pupil.UserNo == userNo).Reasons;
        OtherClasses = teachers.ClassesOf(Dashboard.TeacherNo(User)).Where(c => c.ClassNo != classNo).ToList();
        return Page();
    }

    public IActionResult OnPostMove(long classNo, long userNo, long toClass)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!Find(classNo, userNo)) return NotFound();
        if (!roster.Move(teacherNo, classNo, userNo, toClass)) return NotFound();
        log.LogInformation("Teacher {TeacherNo} moved user {UserNo} to class {ClassNo}", teacherNo, userNo, toClass);
        return Redirect($"/teacher/classes/{toClass}/pupils/{userNo}");
    }

    public IActionResult OnPostRemove(long classNo, long userNo, bool confirm)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!Find(classNo, userNo)) return NotFound();
        if (confirm && roster.Remove(teacherNo, classNo, userNo))
            log.LogInformation("Teacher {TeacherNo} took user {UserNo} off class {ClassNo}", teacherNo, userNo, classNo);
        return Redirect($"/teacher/classes/{classNo}/pupils/{userNo}");
    }

    public IActionResult OnPostReset(long classNo, long userNo)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (!Find(classNo, userNo) || IsRemoved) return NotFound();
        var slip = roster.ResetPassword(teacherNo, Class, Pupil);
        log.LogInformation("Teacher {TeacherNo} reset the password of user {UserNo}", teacherNo, userNo);
        return Redirect(SlipsModel.PathOf(slip));
    }
}
