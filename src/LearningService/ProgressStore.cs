namespace Tollmere.LearningService;

/// <summary>One row per finished level, as the game reports them; the newest row is the pupil's last grade and stage.</summary>
public sealed class ProgressStore(LearningDatabase db)
{
    private const string Columns = "progress_no, user_no, grade, stage, level, finished_at";

    /// <summary>The level report the pupil sent under this report id, if any.</summary>
    public ProgressRecord? Find(long userNo, string reportId)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT {Columns} FROM progress WHERE user_no = $no AND report_id = $rid;", ("$no", userNo), ("$rid", reportId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    /// <summary>
    /// Adds a finished level, remembering the session it came through; a report id the pupil has sent before adds
    /// nothing and gives the first record.
    /// </summary>
    public ProgressRecord Add(long userNo, int grade, int stage, int level, long nowMs, string? reportId = null, long? sessionId = null) =>
        db.InTransaction((connection, transaction) =>
        {
            if (reportId != null)
            {
                using var seen = LearningDatabase.Command(connection,
                    $"SELECT {Columns} FROM progress WHERE user_no = $no AND report_id = $rid;", ("$no", userNo), ("$rid", reportId));
                seen.Transaction = transaction;
                using var reader = seen.ExecuteReader();
                if (reader.Read()) return Read(reader);
            }
            using var command = LearningDatabase.Command(connection,
                "INSERT INTO progress (user_no, grade, stage, level, finished_at, report_id, session_id) VALUES ($no, $grade, $stage, $level, $now, $rid, $session) RETURNING progress_no;",
                ("$no", userNo), ("$grade", grade), ("$stage", stage), ("$level", level), ("$now", nowMs), ("$rid", reportId), ("$session", sessionId));
            command.Transaction = transaction;
            var id = (long)command.ExecuteScalar()!;
            return new ProgressRecord(id, userNo, grade, stage, level, nowMs);
        });

    public ProgressRecord? Latest(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT {Columns} FROM progress WHERE user_no = $no ORDER BY progress_no DESC LIMIT 1;", ("$no", userNo));
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    public IReadOnlyList<ProgressRecord> ForUser(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT {Columns} FROM progress WHERE user_no = $no ORDER BY progress_no;", ("$no", userNo));
        using var reader = command.ExecuteReader();
        var list = new List<ProgressRecord>();
        while (reader.Read()) list.Add(Read(reader));
        return list;
    }

    private static ProgressRecord Read(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt64(5));
}
