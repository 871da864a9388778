using System.Data.Common;
using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// Assignments, their questions and pupils, and the rounds pupils played of them with every judgement (stored once
/// per report id). A round of an assignment is not a level: it adds no progress and no level stars.
/// </summary>
public sealed class AssignmentStore(LearningDatabase db, OwnQuestionStore ownQuestions)
{
    public const string DueFormat = "yyyy-MM-dd";

    public long Add(long teacherNo, long classNo, string title, DateOnly due, int? stage, int? goalRounds, int? goalPercent,
        IReadOnlyList<string> codes, IReadOnlyList<long> pupils, long nowMs) =>
        db.InTransaction((connection, transaction) =>
        {
            using var insert = LearningDatabase.Command(connection, """
                INSERT INTO assignments (teacher_no, class_no, title, due_date, stage, goal_rounds, goal_percent, created_at)
                VALUES ($t, $c, $title, $due, $stage, $rounds, $percent, $now) RETURNING assignment_no;
                """, ("$t", teacherNo), ("$c", classNo), ("$title", title), ("$due", due.ToString(DueFormat, CultureInfo.InvariantCulture)),
                ("$stage", stage), ("$rounds", goalRounds), ("$percent", goalPercent), ("$now", nowMs));
            insert.Transaction = transaction;
            var no = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            for (var i = 0; i < codes.Count; i++) Run(connection, transaction,
                "INSERT INTO assignment_questions (assignment_no, position, code) VALUES ($a, $p, $code);", ("$a", no), ("$p", i), ("$code", codes[i]));
            foreach (var p in pupils.Distinct()) Run(connection, transaction,
                "INSERT INTO assignment_pupils (assignment_no, user_no) VALUES ($a, $u);", ("$a", no), ("$u", p));
            return no;
        });

    private static void Run(DbConnection connection, DbTransaction transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = LearningDatabase.Command(connection, sql, parameters);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>The teacher's assignment; null when there is none of that number or it is another teacher's.</summary>
    public Assignment? Find(long teacherNo, long assignmentNo) =>
        Read("WHERE a.assignment_no = $a AND a.teacher_no = $t", ("$a", assignmentNo), ("$t", teacherNo)).FirstOrDefault();

    public Assignment? Find(long assignmentNo) => Read("WHERE a.assignment_no = $a", ("$a", assignmentNo)).FirstOrDefault();

    /// <summary>The class's assignments, the latest due first.</summary>
    public IReadOnlyList<Assignment> OfClass(long classNo) => Read("WHERE a.class_no = $c", ("$c", classNo));

    /// <summary>
    /// The assignments a pupil can play: those of the pupil's own class meant for the pupil, not past due, or past due
    /// and not done yet (late work still counts). At most <paramref name="limit"/>, the soonest due first.
    /// </summary>
    public IReadOnlyList<(Assignment Assignment, IReadOnlyList<(int Judged, int Right)> Rounds)> OpenFor(long userNo, DateOnly today, int limit)
    {
        var classNo = ClassOfPupil(userNo);
        if (classNo == null) return [];
        var rounds = RoundsOf(userNo);
        return OfClass(classNo.Value)
            .Where(a => a.IsFor(userNo))
            .Select(a => (Assignment: a, Rounds: (IReadOnlyList<(int, int)>)rounds.GetValueOrDefault(a.AssignmentNo, [])))
            .Where(x => x.Assignment.Due >= today || !x.Assignment.IsDone(x.Rounds))
            .OrderBy(x => x.Assignment.Due).ThenBy(x => x.Assignment.AssignmentNo)
            .Take(limit).ToList();
    }

    public long? ClassOfPupil(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, "SELECT class_no FROM accounts WHERE user_no = $u AND is_guest = 0 AND removed_at IS NULL;", ("$u", userNo));
        return command.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The judged and right counts of each round the pupil played, per assignment.</summary>
    public Dictionary<long, List<(int Judged, int Right)>> RoundsOf(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT assignment_no, judged, right_count FROM assignment_rounds WHERE user_no = $u ORDER BY received_at;", ("$u", userNo));
        using var reader = command.ExecuteReader();
        var map = new Dictionary<long, List<(int, int)>>();
        while (reader.Read())
        {
            var a = reader.GetInt64(0);
            if (!map.TryGetValue(a, out var list)) map[a] = list = [];
            list.Add((reader.GetInt32(1), reader.GetInt32(2)));
        }
        return map;
    }

    /// <summary>Marks the questions of assignments handed to a pupil as met, so they can no longer be changed.</summary>
    public void MarkDelivered(IEnumerable<Assignment> assignments, long nowMs) =>
        db.InTransaction((connection, transaction) =>
        {
            ownQuestions.MarkMet(connection, transaction, assignments.SelectMany(a => a.Codes), nowMs);
            return 0;
        });

    /// <summary>Stores a round once per report id; false when the report id was stored before.</summary>
    public bool AddRound(long userNo, string reportId, long assignmentNo, IReadOnlyList<Judgement> judgements, long nowMs) =>
        db.InTransaction((connection, transaction) =>
        {
            using (var head = LearningDatabase.Command(connection, """
                       INSERT INTO assignment_rounds (user_no, report_id, assignment_no, judged, right_count, received_at)
                       VALUES ($u, $rid, $a, $judged, $right, $now) ON CONFLICT DO NOTHING;
                       """, ("$u", userNo), ("$rid", reportId), ("$a", assignmentNo), ("$judged", judgements.Count),
                       ("$right", judgements.Count(j => j.Right)), ("$now", nowMs)))
            {
                head.Transaction = transaction;
                if (head.ExecuteNonQuery() == 0) return false;
            }
            foreach (var j in judgements)
                Run(connection, transaction, """
                    INSERT INTO assignment_judgements (assignment_no, user_no, report_id, code, action, is_right, visitor, seconds, judged_at)
                    VALUES ($a, $u, $rid, $code, $action, $right, $visitor, $seconds, $now);
                    """, ("$a", assignmentNo), ("$u", userNo), ("$rid", reportId), ("$code", j.Code), ("$action", j.Arrested ? "arrest" : "pass"),
                    ("$right", j.Right ? 1 : 0), ("$visitor", j.Monster ? "monster" : "citizen"), ("$seconds", j.Seconds), ("$now", nowMs));
            ownQuestions.MarkMet(connection, transaction, judgements.Select(j => j.Code), nowMs);
            return true;
        });

    /// <summary>Every pupil the assignment is for, with their rounds and whether they have met the goal.</summary>
    public IReadOnlyList<AssignmentPupil> Pupils(Assignment assignment, IReadOnlyList<ClassPupil> classPupils)
    {
        var rounds = new Dictionary<long, List<(int Judged, int Right)>>();
        using (var connection = db.Open())
        using (var command = LearningDatabase.Command(connection,
                   "SELECT user_no, judged, right_count FROM assignment_rounds WHERE assignment_no = $a ORDER BY received_at;", ("$a", assignment.AssignmentNo)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var u = reader.GetInt64(0);
                if (!rounds.TryGetValue(u, out var list)) rounds[u] = list = [];
                list.Add((reader.GetInt32(1), reader.GetInt32(2)));
            }
        }
        return classPupils.Where(p => assignment.IsFor(p.UserNo)).Select(p =>
        {
            var mine = rounds.GetValueOrDefault(p.UserNo, []);
            return new AssignmentPupil(p, mine.Count, assignment.Counted(mine), mine.Sum(r => (long)r.Judged), mine.Sum(r => (long)r.Right), assignment.IsDone(mine));
        }).ToList();
    }

    public sealed record Missed(string Code, long Wrong, long Total, long Pupils);

    /// <summary>The assignment's questions its pupils judged wrong most often, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<Missed> MostMissed(long assignmentNo, int limit)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql("""
            SELECT code, SUM(1 - is_right) AS wrong, COUNT(*) AS total, COUNT(DISTINCT CASE WHEN is_right = 0 THEN user_no END)
            FROM assignment_judgements WHERE assignment_no = $a
            GROUP BY code HAVING wrong > 0
            ORDER BY wrong DESC, CAST(wrong AS REAL) / total DESC, code
            LIMIT $limit;
            """, """
            SELECT code, wrong, total, pupils FROM (
                SELECT code, SUM(1 - is_right)::bigint AS wrong, COUNT(*) AS total,
                       COUNT(DISTINCT CASE WHEN is_right = 0 THEN user_no END) AS pupils
                FROM assignment_judgements WHERE assignment_no = $a GROUP BY code) c
            WHERE wrong > 0
            ORDER BY wrong DESC, CAST(wrong AS double precision) / total DESC, code COLLATE "C"
            LIMIT $limit;
            """), ("$a", assignmentNo), ("$limit", limit));
        using var reader = command.ExecuteReader();
        var list = new List<Missed>();
        while (reader.Read()) list.Add(new Missed(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// For the attention list: per pupil of the class, the assignments meant for them whose due date has passed
    /// without the goal met, the earliest due first.
    /// </summary>
    public IReadOnlyDictionary<long, IReadOnlyList<Assignment>> PastDueNotDone(long classNo, IReadOnlyList<ClassPupil> pupils, DateOnly today)
    {
        var late = OfClass(classNo).Where(a => a.Due < today).OrderBy(a => a.Due).ThenBy(a => a.AssignmentNo).ToList();
        var result = new Dictionary<long, IReadOnlyList<Assignment>>();
        if (late.Count == 0) return result;
        var byPupil = late.ToDictionary(a => a.AssignmentNo, a => Pupils(a, pupils).ToDictionary(p => p.Pupil.UserNo));
        foreach (var p in pupils)
        {
            var mine = late.Where(a => byPupil[a.AssignmentNo].TryGetValue(p.UserNo, out var row) && !row.Done).ToList();
            if (mine.Count > 0) result[p.UserNo] = mine;
        }
        return result;
    }

    private IReadOnlyList<Assignment> Read(string where, params (string, object?)[] parameters)
    {
        using var connection = db.Open();
        var heads = new List<(long No, long Teacher, long Class, string Title, string Due, int? Stage, int? Rounds, int? Percent, long Created)>();
        using (var command = LearningDatabase.Command(connection, $"""
                   SELECT a.assignment_no, a.teacher_no, a.class_no, a.title, a.due_date, a.stage, a.goal_rounds, a.goal_percent, a.created_at
                   FROM assignments a {where} ORDER BY a.due_date DESC, a.assignment_no DESC;
                   """, parameters))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                heads.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4),
                    reader.IsDBNull(5) ? null : reader.GetInt32(5), reader.IsDBNull(6) ? null : reader.GetInt32(6),
                    reader.IsDBNull(7) ? null : reader.GetInt32(7), reader.GetInt64(8)));
        }
        var list = new List<Assignment>();
        foreach (var h in heads)
        {
            var codes = new List<string>();
            using (var q = LearningDatabase.Command(connection, "SELECT code FROM assignment_questions WHERE assignment_no = $a ORDER BY position;", ("$a", h.No)))
            using (var r = q.ExecuteReader())
                while (r.Read()) codes.Add(r.GetString(0));
            var pupils = new List<long>();
            using (var q = LearningDatabase.Command(connection, "SELECT user_no FROM assignment_pupils WHERE assignment_no = $a ORDER BY user_no;", ("$a", h.No)))
            using (var r = q.ExecuteReader())
                while (r.Read()) pupils.Add(r.GetInt64(0));
            var due = DateOnly.TryParseExact(h.Due, DueFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateOnly.MinValue;
            list.Add(new Assignment(h.No, h.Teacher, h.Class, h.Title, due, h.Stage, h.Rounds, h.Percent, h.Created, codes, pupils));
        }
        return list;
    }
}
