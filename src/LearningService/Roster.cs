namespace Tollmere.LearningService;

/// <summary>
/// What a teacher changes in her class list on the dashboard: a pupil's new password, one pupil added, a pupil moved
/// to another of her classes, a pupil taken off the class (the account can no longer log in; the history stays and
/// the class page lists the pupil apart). Every change that makes a password seals it for the slip page.
/// </summary>
public sealed class Roster(LearningDatabase db, AccountStore accounts, TeacherStore teachers, PasswordHasher hasher, SlipStore slips,
    ServiceOptions options, ServiceClock clock)
{
    /// <summary>A password hash no password matches: the account of a pupil taken off a class cannot log in.</summary>
    public const string NoPassword = "removed";

    /// <summary>A new first password for the pupil; the pupil's game sessions and renewals end. Gives the slip id.</summary>
    public async Task<string> ResetPasswordAsync(long teacherNo, SchoolClass schoolClass, ClassPupil pupil, CancellationToken ct = default)
    {
        var password = ClassImport.NewPassword();
        var hash = hasher.Hash(password);
        await AccountStore.NewPasswordAsync(db, pupil.UserNo, hash, "UPDATE accounts SET password_hash = $hash WHERE user_no = $no AND is_guest = 0;", ct);
        return await slips.SealAsync(teacherNo, new Slips($"{pupil.Name} 학생의 비밀번호를 새로 만들었어요", clock.NowMs,
            [new SlipEntry(pupil.Name, pupil.LoginId, password, schoolClass.Name, pupil.Grade)],
            ["예전 비밀번호로는 이제 로그인할 수 없어요. 게임을 켜 둔 컴퓨터에서도 다시 로그인해야 해요."]), ct);
    }

    public sealed record AddResult(string? SlipId, string? Error);

    /// <summary>Adds one pupil to the class; an empty login id is made from grade, class and number as an import makes it.</summary>
    public async Task<AddResult> AddPupilAsync(long teacherNo, SchoolClass schoolClass, string? loginId, string? name, int grade, int? number,
        CancellationToken ct = default)
    {
        // A field left empty in the form comes as null.
        name = (name ?? "").Trim();
        loginId = (loginId ?? "").Trim();
        if (name.Length is 0 or > ClassImport.MaxNameLength) return new(null, $"이름은 1~{ClassImport.MaxNameLength}자로 써 주세요.");
        if (grade is < 3 or > 6) return new(null, "학년은 3~6 가운데에서 골라 주세요.");
        if (loginId.Length == 0)
        {
            if (number is not (>= 1 and <= 99)) return new(null, "아이디를 비워 두려면 번호(1~99)를 써 주세요. 번호로 아이디를 만들어요.");
            loginId = await LoginIds.UniqueAsync(LoginIds.FromNumbers(grade, LoginIds.ClassNumber(schoolClass.Name), number.Value), id => IsTakenAsync(id, ct));
        }
        else if (!AccountRules.IsValidLoginId(loginId)) return new(null, $"아이디는 빈칸 없이 {AccountRules.MaxLoginIdLength}자 이내로 써 주세요.");
        if (await IsTakenAsync(loginId, ct)) return new(null, $"아이디 {loginId}: 이미 있는 아이디예요. 다른 아이디를 써 주세요.");
        var password = ClassImport.NewPassword();
        var userNo = await accounts.CreateAsync(loginId, name, hasher.Hash(password), false, clock.NowMs, ct);
        if (userNo == null) return new(null, $"아이디 {loginId}: 이미 있는 아이디예요. 다른 아이디를 써 주세요.");
        await teachers.PlacePupilAsync(userNo.Value, schoolClass.ClassNo, grade, ct);
        return new(await slips.SealAsync(teacherNo, new Slips($"{name} 학생을 {schoolClass.Name}에 넣었어요", clock.NowMs,
            [new SlipEntry(name, loginId, password, schoolClass.Name, grade)], []), ct), null);
    }

    private async Task<bool> IsTakenAsync(string loginId, CancellationToken ct) =>
        (options.GuestId != null && string.Equals(loginId, options.GuestId, StringComparison.OrdinalIgnoreCase))
        || await accounts.FindByLoginIdAsync(loginId, ct) != null;

    /// <summary>Moves a pupil of one of the teacher's classes into another of hers; false when either is not hers.</summary>
    public async Task<bool> MoveAsync(long teacherNo, long fromClassNo, long userNo, long toClassNo, CancellationToken ct = default)
    {
        if (await teachers.ClassOfAsync(teacherNo, fromClassNo, ct) == null || await teachers.ClassOfAsync(teacherNo, toClassNo, ct) == null) return false;
        return await db.InTransactionAsync(work => work.ExecuteAsync(
            "UPDATE accounts SET class_no = $to WHERE user_no = $no AND class_no = $from AND removed_at IS NULL AND is_guest = 0;",
            ("$to", toClassNo), ("$no", userNo), ("$from", fromClassNo)), ct) == 1;
    }

    /// <summary>Takes a pupil off the class: marked, no longer able to log in, the history kept.</summary>
    public async Task<bool> RemoveAsync(long teacherNo, long classNo, long userNo, CancellationToken ct = default)
    {
        if (await teachers.ClassOfAsync(teacherNo, classNo, ct) == null) return false;
        return await db.InTransactionAsync(async work =>
        {
            if (await work.ExecuteAsync(
                    "UPDATE accounts SET removed_at = $now, password_hash = $none WHERE user_no = $no AND class_no = $class AND removed_at IS NULL AND is_guest = 0;",
                    ("$now", clock.NowMs), ("$none", NoPassword), ("$no", userNo), ("$class", classNo)) != 1)
                return false;
            await work.ExecuteAsync("DELETE FROM sessions WHERE user_no = $no;", ("$no", userNo));
            await work.ExecuteAsync("DELETE FROM renewal_tokens WHERE user_no = $no;", ("$no", userNo));
            return true;
        }, ct);
    }
}
