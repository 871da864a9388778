using System.Data.Common;

namespace Tollmere.LearningService;

public sealed record Teacher(long TeacherNo, string LoginId, string Name, string PasswordHash);

public sealed record SchoolClass(long ClassNo, long TeacherNo, string Name, long Pupils);

public sealed record ClassPupil(long UserNo, string LoginId, string Name, int? Grade);

/// <summary>Teacher accounts and their classes. A pupil belongs to at most one class; a teacher may have several.</summary>
public sealed class TeacherStore(LearningDatabase db)
{
    public async Task<long?> CreateAsync(string loginId, string name, string passwordHash, long nowMs, CancellationToken ct = default) =>
        await db.InTransactionAsync(work => work.ScalarAsync(
            db.Sql(
                "INSERT INTO teachers (login_id, name, password_hash, created_at) VALUES ($id, $name, $hash, $now) ON CONFLICT(login_id) DO NOTHING RETURNING teacher_no;",
                "INSERT INTO teachers (login_id, name, password_hash, created_at) VALUES ($id, $name, $hash, $now) ON CONFLICT ((lower(login_id))) DO NOTHING RETURNING teacher_no;"),
            ("$id", loginId), ("$name", name), ("$hash", passwordHash), ("$now", nowMs)), ct) is long no ? no : null;

    public Task<Teacher?> FindByLoginIdAsync(string loginId, CancellationToken ct = default) => OneAsync(db.Sql(
        "SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE login_id = $v;",
        "SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE lower(login_id) = lower($v);"), loginId, ct);

    public Task<Teacher?> FindAsync(long teacherNo, CancellationToken ct = default) =>
        OneAsync("SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE teacher_no = $v;", teacherNo, ct);

    /// <summary>A new password chosen for the teacher (changed or reset): every dashboard session of hers ends with the old one.</summary>
    public Task ChangePasswordAsync(long teacherNo, string hash, CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync("UPDATE teachers SET password_hash = $hash WHERE teacher_no = $no;", ("$hash", hash), ("$no", teacherNo));
            await work.ExecuteAsync("DELETE FROM teacher_sessions WHERE teacher_no = $no;", ("$no", teacherNo));
        }, ct);

    /// <summary>The same password hashed anew (a higher work factor); the teacher's sessions go on.</summary>
    public Task SetPasswordHashAsync(long teacherNo, string hash, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("UPDATE teachers SET password_hash = $hash WHERE teacher_no = $no;",
            ("$hash", hash), ("$no", teacherNo)), ct);

    public async Task<IReadOnlyList<SchoolClass>> ClassesOfAsync(long teacherNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync("""
            SELECT c.class_no, c.teacher_no, c.name, (SELECT COUNT(*) FROM accounts a WHERE a.class_no = c.class_no AND a.removed_at IS NULL)
            FROM classes c WHERE c.teacher_no = $no ORDER BY c.name, c.class_no;
            """, r => new SchoolClass(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3)), ("$no", teacherNo)), ct);

    /// <summary>The class, only when it is the teacher's own.</summary>
    public async Task<SchoolClass?> ClassOfAsync(long teacherNo, long classNo, CancellationToken ct = default) =>
        (await ClassesOfAsync(teacherNo, ct)).FirstOrDefault(c => c.ClassNo == classNo);

    /// <summary>The teacher's class of that name, made when missing, within the caller's write transaction.</summary>
    public static async Task<long> EnsureClassAsync(DbWork work, long teacherNo, string name, long nowMs) =>
        await work.CountAsync("""
            INSERT INTO classes (teacher_no, name, created_at) VALUES ($t, $name, $now) ON CONFLICT(teacher_no, name) DO NOTHING;
            SELECT class_no FROM classes WHERE teacher_no = $t AND name = $name;
            """, ("$t", teacherNo), ("$name", name), ("$now", nowMs));

    public Task<long> EnsureClassAsync(long teacherNo, string name, long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => EnsureClassAsync(work, teacherNo, name, nowMs), ct);

    public async Task<IReadOnlyList<ClassPupil>> PupilsOfAsync(long classNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(
            db.Sql("SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NULL ORDER BY login_id;",
                "SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NULL ORDER BY lower(login_id) COLLATE \"C\", login_id COLLATE \"C\";"),
            ReadPupil, ("$c", classNo)), ct);

    /// <summary>The pupils taken off the class, whose history stays.</summary>
    public async Task<IReadOnlyList<ClassPupil>> RemovedPupilsOfAsync(long classNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(
            "SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NOT NULL ORDER BY removed_at DESC, user_no;",
            ReadPupil, ("$c", classNo)), ct);

    private static ClassPupil ReadPupil(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetInt32(3));

    /// <summary>Puts an existing pupil into a class (the demo class, the accounts command).</summary>
    public Task PlacePupilAsync(long userNo, long classNo, int? grade, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(
            "UPDATE accounts SET class_no = $c, grade = COALESCE($g, grade) WHERE user_no = $no AND is_guest = 0;", ("$c", classNo), ("$g", grade), ("$no", userNo)), ct);

    private Task<Teacher?> OneAsync(string sql, object value, CancellationToken ct) =>
        db.ReadAsync(work => work.FirstAsync(sql, r => new Teacher(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$v", value)), ct);
}
