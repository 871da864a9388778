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
    public string ResetPassword(long teacherNo, SchoolClass schoolClass, ClassPupil pupil)
    {
        var password = ClassImport.NewPassword();
        var hash = hasher.Hash(password);
        db.InTransaction((connection, transaction) =>
        {
            foreach (var sql in new[]
                     {
                         "UPDATE accounts SET password_hash = $hash WHERE user_no = $no AND is_guest = 0;",
                         "DELETE FROM sessions WHERE user_no = $no;",
                         "DELETE FROM renewal_tokens WHERE user_no = $no;",
                     })
            {
                using var command = LearningDatabase.Command(connection, sql, ("$hash", hash), ("$no", pupil.UserNo));
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            return 0;
        });
        return slips.Seal(teacherNo, new Slips($"{pupil.Name} 학생의 비밀번호를 새로 만들었어요", clock.NowMs,
            [new SlipEntry(pupil.Name, pupil.LoginId, password, schoolClass.Name, pupil.Grade)],
            ["예전 비밀번호로는 이제 로그인할 수 없어요. 게임을 켜 둔 컴퓨터에서도 다시 로그인해야 해요."]));
    }

    public sealed record AddResult(string? SlipId, string? Error);

    /// <summary>Adds one pupil to the class; an empty login id is made from grade, class and number as an import makes it.</summary>
    public AddResult AddPupil(long teacherNo, SchoolClass schoolClass, string? loginId, string? name, int grade, int? number)
    {
        // A field left empty in the form comes as null.
        name = (name ?? "").Trim();
        loginId = (loginId ?? "").Trim();
        if (name.Length is 0 or > ClassImport.MaxNameLength) return new(null, $"이름은 1~{ClassImport.MaxNameLength}자로 써 주세요.");
        if (grade is < 3 or > 6) return new(null, "학년은 3~6 가운데에서 골라 주세요.");
        if (loginId.Length == 0)
        {
            if (number is not (>= 1 and <= 99)) return new(null, "아이디를 비워 두려면 번호(1~99)를 써 주세요. 번호로 아이디를 만들어요.");
            loginId = LoginIds.Unique(LoginIds.FromNumbers(grade, LoginIds.ClassNumber(schoolClass.Name), number.Value), Taken);
        }
        else if (!AccountRules.IsValidLoginId(loginId)) return new(null, $"아이디는 빈칸 없이 {AccountRules.MaxLoginIdLength}자 이내로 써 주세요.");
        if (Taken(loginId)) return new(null, $"아이디 {loginId}: 이미 있는 아이디예요. 다른 아이디를 써 주세요.");
        var password = ClassImport.NewPassword();
        var userNo = accounts.Create(loginId, name, hasher.Hash(password), false, clock.NowMs);
        if (userNo == null) return new(null, $"아이디 {loginId}: 이미 있는 아이디예요. 다른 아이디를 써 주세요.");
        teachers.PlacePupil(userNo.Value, schoolClass.ClassNo, grade);
        return new(slips.Seal(teacherNo, new Slips($"{name} 학생을 {schoolClass.Name}에 넣었어요", clock.NowMs,
            [new SlipEntry(name, loginId, password, schoolClass.Name, grade)], [])), null);
    }

    private bool Taken(string loginId) =>
        accounts.FindByLoginId(loginId) != null || (options.GuestId != null && string.Equals(loginId, options.GuestId, StringComparison.OrdinalIgnoreCase));

    /// <summary>Moves a pupil of one of the teacher's classes into another of hers; false when either is not hers.</summary>
    public bool Move(long teacherNo, long fromClassNo, long userNo, long toClassNo)
    {
        if (teachers.ClassOf(teacherNo, fromClassNo) == null || teachers.ClassOf(teacherNo, toClassNo) == null) return false;
        return db.Write("UPDATE accounts SET class_no = $to WHERE user_no = $no AND class_no = $from AND removed_at IS NULL AND is_guest = 0;",
            ("$to", toClassNo), ("$no", userNo), ("$from", fromClassNo)) == 1;
    }

    /// <summary>Takes a pupil off the class: marked, no longer able to log in, the history kept.</summary>
    public bool Remove(long teacherNo, long classNo, long userNo)
    {
        if (teachers.ClassOf(teacherNo, classNo) == null) return false;
        return db.InTransaction((connection, transaction) =>
        {
            using var mark = LearningDatabase.Command(connection,
                "UPDATE accounts SET removed_at = $now, password_hash = $none WHERE user_no = $no AND class_no = $class AND removed_at IS NULL AND is_guest = 0;",
                ("$now", clock.NowMs), ("$none", NoPassword), ("$no", userNo), ("$class", classNo));
            mark.Transaction = transaction;
            if (mark.ExecuteNonQuery() != 1) return false;
            foreach (var sql in new[] { "DELETE FROM sessions WHERE user_no = $no;", "DELETE FROM renewal_tokens WHERE user_no = $no;" })
            {
                using var end = LearningDatabase.Command(connection, sql, ("$no", userNo));
                end.Transaction = transaction;
                end.ExecuteNonQuery();
            }
            return true;
        });
    }
}
