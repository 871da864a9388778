using System.Data.Common;

namespace Tollmere.LearningService;

public sealed record Teacher(long TeacherNo, string LoginId, string Name, string PasswordHash);

public sealed record SchoolClass(long ClassNo, long TeacherNo, string Name, long Pupils);

public sealed record ClassPupil(long UserNo, string LoginId, string Name, int? Grade);

/// <summary>Teacher accounts and their classes. A pupil belongs to at most one class; a teacher may have several.</summary>
public sealed class TeacherStore(LearningDatabase db)
{
    public long? Create(string loginId, string name, string passwordHash, long nowMs)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            db.Sql(
                "INSERT INTO teachers (login_id, name, password_hash, created_at) VALUES ($id, $name, $hash, $now) ON CONFLICT(login_id) DO NOTHING RETURNING teacher_no;",
                "INSERT INTO teachers (login_id, name, password_hash, created_at) VALUES ($id, $name, $hash, $now) ON CONFLICT ((lower(login_id))) DO NOTHING RETURNING teacher_no;"),
            ("$id", loginId), ("$name", name), ("$hash", passwordHash), ("$now", nowMs));
        return command.ExecuteScalar() is long no ? no : null;
    }

    public Teacher? FindByLoginId(string loginId) => One(db.Sql(
        "SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE login_id = $v;",
        "SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE lower(login_id) = lower($v);"), loginId);

    public Teacher? Find(long teacherNo) => One("SELECT teacher_no, login_id, name, password_hash FROM teachers WHERE teacher_no = $v;", teacherNo);

    /// <summary>A new password chosen for the teacher (changed or reset): every dashboard session of hers ends with the old one.</summary>
    public void ChangePassword(long teacherNo, string hash)
    {
        db.InTransaction((connection, transaction) =>
        {
            foreach (var sql in new[]
                     {
                         "UPDATE teachers SET password_hash = $hash WHERE teacher_no = $no;",
                         "DELETE FROM teacher_sessions WHERE teacher_no = $no;",
                     })
            {
                using var command = LearningDatabase.Command(connection, sql, ("$hash", hash), ("$no", teacherNo));
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            return 0;
        });
    }

    /// <summary>The same password hashed anew (a higher work factor); the teacher's sessions go on.</summary>
    public void SetPasswordHash(long teacherNo, string hash)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, "UPDATE teachers SET password_hash = $hash WHERE teacher_no = $no;", ("$hash", hash), ("$no", teacherNo));
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<SchoolClass> ClassesOf(long teacherNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, """
            SELECT c.class_no, c.teacher_no, c.name, (SELECT COUNT(*) FROM accounts a WHERE a.class_no = c.class_no AND a.removed_at IS NULL)
            FROM classes c WHERE c.teacher_no = $no ORDER BY c.name, c.class_no;
            """, ("$no", teacherNo));
        using var reader = command.ExecuteReader();
        var list = new List<SchoolClass>();
        while (reader.Read()) list.Add(new SchoolClass(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));
        return list;
    }

    /// <summary>The class, only when it is the teacher's own.</summary>
    public SchoolClass? ClassOf(long teacherNo, long classNo) => ClassesOf(teacherNo).FirstOrDefault(c => c.ClassNo == classNo);

    /// <summary>The teacher's class of that name, made when missing.</summary>
    public long EnsureClass(DbConnection connection, DbTransaction transaction, long teacherNo, string name, long nowMs)
    {
        using var command = LearningDatabase.Command(connection, """
            INSERT INTO classes (teacher_no, name, created_at) VALUES ($t, $name, $now) ON CONFLICT(teacher_no, name) DO NOTHING;
            SELECT class_no FROM classes WHERE teacher_no = $t AND name = $name;
            """, ("$t", teacherNo), ("$name", name), ("$now", nowMs));
        command.Transaction = transaction;
        return (long)command.ExecuteScalar()!;
    }

    public long EnsureClass(long teacherNo, string name, long nowMs) => db.InTransaction((c, t) => EnsureClass(c, t, teacherNo, name, nowMs));

    public IReadOnlyList<ClassPupil> PupilsOf(long classNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            db.Sql("SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NULL ORDER BY login_id;",
                "SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NULL ORDER BY lower(login_id) COLLATE \"C\", login_id COLLATE \"C\";"),
            ("$c", classNo));
        using var reader = command.ExecuteReader();
        var list = new List<ClassPupil>();
        while (reader.Read()) list.Add(new ClassPupil(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetInt32(3)));
        return list;
    }

    /// <summary>The pupils taken off the class, whose history stays.</summary>
    public IReadOnlyList<ClassPupil> RemovedPupilsOf(long classNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT user_no, login_id, name, grade FROM accounts WHERE class_no = $c AND removed_at IS NOT NULL ORDER BY removed_at DESC, user_no;", ("$c", classNo));
        using var reader = command.ExecuteReader();
        var list = new List<ClassPupil>();
        while (reader.Read()) list.Add(new ClassPupil(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetInt32(3)));
        return list;
    }

    /// <summary>Puts an existing pupil into a class (the demo class, the accounts command).</summary>
    public void PlacePupil(long userNo, long classNo, int? grade)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "UPDATE accounts SET class_no = $c, grade = COALESCE($g, grade) WHERE user_no = $no AND is_guest = 0;", ("$c", classNo), ("$g", grade), ("$no", userNo));
        command.ExecuteNonQuery();
    }

    private Teacher? One(string sql, object value)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, sql, ("$v", value));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new Teacher(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)) : null;
    }
}
