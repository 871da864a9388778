using System.Data.Common;
using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// Assignments, their questions and pupils, and the rounds pupils played of them with every judgement (stored once
/// per report id). A round of an assignment is not a level: it adds no progress and no level stars.
/// </summary>
public sealed class AssignmentStore(LearningDatabase db)
{
    public const string DueFormat = "yyyy-MM-dd";

    public Task<long> AddAsync(long teacherNo, long classNo, string title, DateOnly due, int? stage, int? goalRounds, int? goalPercent,
        IReadOnlyList<string> codes, IReadOnlyList<long> pupils, long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            var no = await work.CountAsync("""
                INSERT INTO assignments (teacher_no, class_no, title, due_date, stage, goal_rounds, goal_percent, created_at)
                VALUES ($t, $c, $title, $due, $stage, $rounds, $percent, $now) RETURNING assignment_no;
                """, ("$t", teacherNo), ("$c", classNo), ("$title", title), ("$due", due.ToString(DueFormat, CultureInfo.InvariantCulture)),
                ("$stage", stage), ("$rounds", goalRounds), ("$percent", goalPercent), ("$now", nowMs));
            for (var i = 0; i < codes.Count; i++)
                await work.ExecuteAsync("INSERT INTO assignment_questions (assignment_no, position, code) VALUES ($a, $p, $code);", ("$a", no), ("$p", i), ("$code", codes[i]));
            foreach (var p in pupils.Distinct())
                await work.ExecuteAsync("INSERT INTO assignment_pupils (assignment_no, user_no) VALUES ($a, $u);", ("$a", no), ("$u", p));
            return no;
        }, ct);

    /// <summary>The teacher's assignment; null when there is none of that number or it is another teacher's.</summary>
    public async Task<Assignment?> FindAsync(long teacherNo, long assignmentNo, CancellationToken ct = default) =>
        await ReadAsync("WHERE a.assignment_no = $a AND a.teacher_no = $t", [("$a", assignmentNo), ("$t", teacherNo)], ct) is [var found, ..] ? found : null;

    public async Task<Assignment?> FindAsync(long assignmentNo, CancellationToken ct = default) =>
        await ReadAsync("WHERE a.assignment_no = $a", [("$a", assignmentNo)], ct) is [var found, ..] ? found : null;

    /// <summary>The class's assignments, the latest due first.</summary>
    public Task<IReadOnlyList<Assignment>> OfClassAsync(long classNo, CancellationToken ct = default) => ReadAsync("WHERE a.class_no = $c", [("$c", classNo)], ct);

    /// <summary>
    /// The assignments a pupil can play: those of the pupil's own class meant for the pupil, not past due, or past due
    /// and not done yet (late work still counts). At most <paramref name="limit"/>, the soonest due first.
    /// </summary>
    public async Task<IReadOnlyList<(Assignment Assignment, IReadOnlyList<(int Judged, int Right)> Rounds)>> OpenForAsync(long userNo, DateOnly today, int limit,
        CancellationToken ct = default)
    {
        var classNo = await ClassOfPupilAsync(userNo, ct);
        if (classNo == null) return [];
        var rounds = await RoundsOfAsync(userNo, ct);
        return (await OfClassAsync(classNo.Value, ct))
            .Where(a => a.IsFor(userNo))
            .Select(a => (Assignment: a, Rounds: (IReadOnlyList<(int, int)>)rounds.GetValueOrDefault(a.AssignmentNo, [])))
            .Where(x => x.Assignment.Due >= today || !x.Assignment.IsDone(x.Rounds))
            .OrderBy(x => x.Assignment.Due).ThenBy(x => x.Assignment.AssignmentNo)
            .Take(limit).ToList();
    }

    public async Task<long?> ClassOfPupilAsync(long userNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ScalarAsync("SELECT class_no FROM accounts WHERE user_no = $u AND is_guest = 0 AND removed_at IS NULL;", ("$u", userNo)), ct)
            is { } v ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;

    /// <summary>The judged and right counts of each round the pupil played, per assignment.</summary>
    public async Task<Dictionary<long, List<(int Judged, int Right)>>> RoundsOfAsync(long userNo, CancellationToken ct = default) =>
        Group(await db.ReadAsync(work => work.ListAsync(
            "SELECT assignment_no, judged, right_count FROM assignment_rounds WHERE user_no = $u ORDER BY received_at;", ReadRound, ("$u", userNo)), ct));

    // (whose, judged, right) of a round: whose is the assignment or the pupil, by the query.
    private static (long Key, int Judged, int Right) ReadRound(DbDataReader r) => (r.GetInt64(0), r.GetInt32(1), r.GetInt32(2));

    private static Dictionary<long, List<(int Judged, int Right)>> Group(List<(long Key, int Judged, int Right)> rounds)
    {
        var map = new Dictionary<long, List<(int, int)>>();
        foreach (var (key, judged, right) in rounds)
        {
            if (!map.TryGetValue(key, out var list)) map[key] = list = [];
            list.Add((judged, right));
        }
        return map;
    }

    /// <summary>Marks the questions of assignments handed to a pupil as met, so they can no longer be changed.</summary>
    public Task MarkDeliveredAsync(IEnumerable<Assignment> assignments, long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => OwnQuestionStore.MarkMetAsync(work, assignments.SelectMany(a => a.Codes), nowMs), ct);

    /// <summary>Stores a round once per report id; false when the report id was stored before.</summary>
    public Task<bool> AddRoundAsync(long userNo, string reportId, long assignmentNo, IReadOnlyList<Judgement> judgements, long nowMs,
        CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            if (await work.ExecuteAsync("""
                    INSERT INTO assignment_rounds (user_no, report_id, assignment_no, judged, right_count, received_at)
                    VALUES ($u, $rid, $a, $judged, $right, $now) ON CONFLICT DO NOTHING;
                    """, ("$u", userNo), ("$rid", reportId), ("$a", assignmentNo), ("$judged", judgements.Count),
                    ("$right", judgements.Count(j => j.Right)), ("$now", nowMs)) == 0)
                return false;
            await JudgementStore.InsertEachAsync(work, """
                INSERT INTO assignment_judgements (assignment_no, user_no, report_id, code, action, is_right, visitor, seconds, judged_at)
                VALUES ($a, $u, $rid, $code, $action, $right, $visitor, $seconds, $now);
                """, judgements, ("$a", assignmentNo), ("$u", userNo), ("$rid", reportId), ("$now", nowMs));
            await OwnQuestionStore.MarkMetAsync(work, judgements.Select(j => j.Code), nowMs);
            return true;
        }, ct);

    /// <summary>Every pupil the assignment is for, with their rounds and whether they have met the goal.</summary>
    public async Task<IReadOnlyList<AssignmentPupil>> PupilsAsync(Assignment assignment, IReadOnlyList<ClassPupil> classPupils, CancellationToken ct = default)
    {
        var rounds = Group(await db.ReadAsync(work => work.ListAsync(
            "SELECT user_no, judged, right_count FROM assignment_rounds WHERE assignment_no = $a ORDER BY received_at;", ReadRound,
            ("$a", assignment.AssignmentNo)), ct));
        return classPupils.Where(p => assignment.IsFor(p.UserNo)).Select(p =>
        {
            var mine = rounds.GetValueOrDefault(p.UserNo, []);
            return new AssignmentPupil(p, mine.Count, assignment.Counted(mine), mine.Sum(r => (long)r.Judged), mine.Sum(r => (long)r.Right), assignment.IsDone(mine));
        }).ToList();
    }

    public sealed record Missed(string Code, long Wrong, long Total, long Pupils);

    /// <summary>The assignment's questions its pupils judged wrong most often, at most <paramref name="limit"/>.</summary>
    public async Task<IReadOnlyList<Missed>> MostMissedAsync(long assignmentNo, int limit, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(db.Sql("""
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
            """), r => new Missed(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ("$a", assignmentNo), ("$limit", limit)), ct);

    /// <summary>
    /// For the attention list: per pupil of the class, the assignments meant for them whose due date has passed
    /// without the goal met, the earliest due first.
    /// </summary>
    public async Task<IReadOnlyDictionary<long, IReadOnlyList<Assignment>>> PastDueNotDoneAsync(long classNo, IReadOnlyList<ClassPupil> pupils, DateOnly today,
        CancellationToken ct = default)
    {
        var late = (await OfClassAsync(classNo, ct)).Where(a => a.Due < today).OrderBy(a => a.Due).ThenBy(a => a.AssignmentNo).ToList();
        var result = new Dictionary<long, IReadOnlyList<Assignment>>();
        if (late.Count == 0) return result;
        var byPupil = new Dictionary<long, Dictionary<long, AssignmentPupil>>();
        foreach (var a in late) byPupil[a.AssignmentNo] = (await PupilsAsync(a, pupils, ct)).ToDictionary(p => p.Pupil.UserNo);
        foreach (var p in pupils)
        {
            var mine = late.Where(a => byPupil[a.AssignmentNo].TryGetValue(p.UserNo, out var row) && !row.Done).ToList();
            if (mine.Count > 0) result[p.UserNo] = mine;
        }
        return result;
    }

    private async Task<IReadOnlyList<Assignment>> ReadAsync(string where, (string, object?)[] parameters, CancellationToken ct)
    {
        await using var work = await db.OpenAsync(ct);
        var heads = await work.ListAsync($"""
            SELECT a.assignment_no, a.teacher_no, a.class_no, a.title, a.due_date, a.stage, a.goal_rounds, a.goal_percent, a.created_at
            FROM assignments a {where} ORDER BY a.due_date DESC, a.assignment_no DESC;
            """, r => (No: r.GetInt64(0), Teacher: r.GetInt64(1), Class: r.GetInt64(2), Title: r.GetString(3), Due: r.GetString(4),
            Stage: r.IsDBNull(5) ? (int?)null : r.GetInt32(5), Rounds: r.IsDBNull(6) ? (int?)null : r.GetInt32(6),
            Percent: r.IsDBNull(7) ? (int?)null : r.GetInt32(7), Created: r.GetInt64(8)), parameters);
        var list = new List<Assignment>();
        foreach (var h in heads)
        {
            var codes = await work.ListAsync("SELECT code FROM assignment_questions WHERE assignment_no = $a ORDER BY position;", r => r.GetString(0), ("$a", h.No));
            var pupils = await work.ListAsync("SELECT user_no FROM assignment_pupils WHERE assignment_no = $a ORDER BY user_no;", r => r.GetInt64(0), ("$a", h.No));
            var due = DateOnly.TryParseExact(h.Due, DueFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateOnly.MinValue;
            list.Add(new Assignment(h.No, h.Teacher, h.Class, h.Title, due, h.Stage, h.Rounds, h.Percent, h.Created, codes, pupils));
        }
        return list;
    }
}
