using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Tollmere.LearningService;

/// <summary>One judgement of a visitor's quiz, as the game reports it after a finished level.</summary>
public sealed record Judgement(string Code, bool Arrested, bool Right, bool Monster, double Seconds);

/// <summary>The judgements of finished levels, stored once per report id, and the questions a class misjudges most.</summary>
public sealed class JudgementStore(LearningDatabase db)
{
    public const int MaxPerReport = 300;

    /// <summary>True when the pupil's judgements report of this id is stored already.</summary>
    public async Task<bool> HasAsync(long userNo, string reportId, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.CountAsync(
            "SELECT COUNT(*) FROM judgement_reports WHERE user_no = $no AND report_id = $rid;", ("$no", userNo), ("$rid", reportId)), ct) > 0;

    /// <summary>
    /// Stores a level's judgements beside a level report of the same pupil and level that has none yet: the one from
    /// the same session first, else the oldest since <paramref name="pairSinceMs"/> (a report the game kept over a restart
    /// comes in another session). Nothing is added for a report id stored before, or when no such level report waits.
    /// </summary>
    public Task<JudgementAddResult> AddAsync(long userNo, string reportId, int grade, int stage, int level, IReadOnlyList<Judgement> judgements, long nowMs,
        LevelResult? result = null, long? sessionId = null, long pairSinceMs = long.MinValue, CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            if (await work.CountAsync("SELECT COUNT(*) FROM judgement_reports WHERE user_no = $no AND report_id = $rid;",
                    ("$no", userNo), ("$rid", reportId)) > 0)
                return JudgementAddResult.Known;
            var found = await work.ScalarAsync("""
                SELECT p.progress_no FROM progress p
                WHERE p.user_no = $no AND p.grade = $grade AND p.stage = $stage AND p.level = $level AND p.finished_at >= $since
                  AND NOT EXISTS (SELECT 1 FROM judgement_reports r WHERE r.progress_no = p.progress_no)
                ORDER BY CASE WHEN p.session_id = $session THEN 0 ELSE 1 END, p.progress_no
                LIMIT 1;
                """, ("$no", userNo), ("$grade", grade), ("$stage", stage), ("$level", level), ("$since", pairSinceMs), ("$session", sessionId));
            if (found == null) return JudgementAddResult.NoLevelReport;
            var progressNo = Convert.ToInt64(found, CultureInfo.InvariantCulture);
            if (await work.ExecuteAsync("""
                    INSERT INTO judgement_reports (user_no, report_id, grade, stage, level, judged, right_count, received_at,
                                                   visitors, right_visitors, wrong_visitors, unjudged, score, stars, played_seconds, progress_no)
                    VALUES ($no, $rid, $grade, $stage, $level, $judged, $right, $now, $visitors, $rv, $wv, $unjudged, $score, $stars, $seconds, $progress)
                    ON CONFLICT DO NOTHING;
                    """, ("$no", userNo), ("$rid", reportId), ("$grade", grade), ("$stage", stage), ("$level", level),
                    ("$judged", judgements.Count), ("$right", judgements.Count(j => j.Right)), ("$now", nowMs),
                    ("$visitors", result?.Visitors), ("$rv", result?.Right), ("$wv", result?.Wrong), ("$unjudged", result?.Unjudged),
                    ("$score", result?.Score), ("$stars", result?.Stars), ("$seconds", result?.Seconds), ("$progress", progressNo)) == 0)
                return JudgementAddResult.Known;
            await InsertEachAsync(work, """
                INSERT INTO judgements (user_no, report_id, code, action, is_right, visitor, seconds, judged_at)
                VALUES ($no, $rid, $code, $action, $right, $visitor, $seconds, $now);
                """, judgements, ("$no", userNo), ("$rid", reportId), ("$now", nowMs));
            return JudgementAddResult.Stored;
        }, ct);

    /// <summary>
    /// Inserts each judgement with one prepared statement: <paramref name="sql"/> takes $code, $action, $right,
    /// $visitor and $seconds per judgement, and the fixed <paramref name="parameters"/>. Levels and assignment rounds
    /// store their judgements so.
    /// </summary>
    internal static async Task InsertEachAsync(DbWork work, string sql, IReadOnlyList<Judgement> judgements, params (string Name, object? Value)[] parameters)
    {
        await using var insert = work.Command(sql, parameters);
        var code = LearningDatabase.AddParameter(insert, "$code", "");
        var action = LearningDatabase.AddParameter(insert, "$action", "");
        var right = LearningDatabase.AddParameter(insert, "$right", 0);
        var visitor = LearningDatabase.AddParameter(insert, "$visitor", "");
        var seconds = LearningDatabase.AddParameter(insert, "$seconds", 0.0);
        foreach (var j in judgements)
        {
            code.Value = j.Code;
            action.Value = j.Arrested ? "arrest" : "pass";
            right.Value = j.Right ? 1 : 0;
            visitor.Value = j.Monster ? "monster" : "citizen";
            seconds.Value = j.Seconds;
            await insert.ExecuteNonQueryAsync(work.Token);
        }
    }

    public Task<long> CountForAsync(long userNo, CancellationToken ct = default) =>
        db.ReadAsync(work => work.CountAsync("SELECT COUNT(*) FROM judgements WHERE user_no = $no;", ("$no", userNo)), ct);

    public sealed record Misjudged(string Code, long Wrong, long Total, long Pupils);

    /// <summary>The questions the pupils of a class judged wrong most often (then by share wrong), at most <paramref name="limit"/>.</summary>
    public async Task<IReadOnlyList<Misjudged>> MostMisjudgedAsync(long classNo, int limit, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(db.Sql("""
            SELECT j.code, SUM(1 - j.is_right) AS wrong, COUNT(*) AS total, COUNT(DISTINCT CASE WHEN j.is_right = 0 THEN j.user_no END)
            FROM accounts a JOIN judgements j ON j.user_no = a.user_no
            WHERE a.class_no = $class
            GROUP BY j.code HAVING wrong > 0
            ORDER BY wrong DESC, CAST(wrong AS REAL) / total DESC, j.code
            LIMIT $limit;
            """, """
            SELECT code, wrong, total, pupils FROM (
                SELECT j.code, SUM(1 - j.is_right)::bigint AS wrong, COUNT(*) AS total,
                       COUNT(DISTINCT CASE WHEN j.is_right = 0 THEN j.user_no END) AS pupils
                FROM accounts a JOIN judgements j ON j.user_no = a.user_no
                WHERE a.class_no = $class
                GROUP BY j.code) c
            WHERE wrong > 0
            ORDER BY wrong DESC, CAST(wrong AS double precision) / total DESC, code COLLATE "C"
            LIMIT $limit;
            """), r => new Misjudged(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ("$class", classNo), ("$limit", limit)), ct);

    /// <summary>A pupil's judgements per question code: (code, wrong, total).</summary>
    public async Task<IReadOnlyList<(string Code, long Wrong, long Total)>> ByCodeAsync(long userNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(
            db.Sql("SELECT code, SUM(1 - is_right), COUNT(*) FROM judgements WHERE user_no = $no GROUP BY code;",
                "SELECT code, SUM(1 - is_right)::bigint, COUNT(*) FROM judgements WHERE user_no = $no GROUP BY code;"),
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("$no", userNo)), ct);

    /// <summary>Every judgements report of the pupils of a class, or of one pupil, oldest first.</summary>
    public async Task<IReadOnlyList<LevelAttempt>> AttemptsAsync(long? classNo, long? userNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(db.Sql("""
            SELECT r.user_no, r.grade, r.stage, r.level, r.received_at, r.judged, r.right_count,
                   r.visitors, r.right_visitors, r.wrong_visitors, r.unjudged, r.score, r.stars, r.played_seconds
            FROM judgement_reports r JOIN accounts a ON a.user_no = r.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR r.user_no = $user)
            ORDER BY r.received_at, r.report_id;
            """, """
            SELECT r.user_no, r.grade, r.stage, r.level, r.received_at, r.judged, r.right_count,
                   r.visitors, r.right_visitors, r.wrong_visitors, r.unjudged, r.score, r.stars, r.played_seconds
            FROM judgement_reports r JOIN accounts a ON a.user_no = r.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR r.user_no = $user)
            ORDER BY r.received_at, r.report_id COLLATE "C";
            """), ReadAttempt, ("$class", classNo), ("$user", userNo)), ct);

    private static LevelAttempt ReadAttempt(DbDataReader reader)
    {
        var result = reader.IsDBNull(12) ? null : new LevelResult(
            reader.GetInt32(7), reader.GetInt32(8), reader.GetInt32(9), reader.GetInt32(10), reader.GetInt32(11), reader.GetInt32(12), reader.GetDouble(13));
        return new LevelAttempt(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4),
            reader.GetInt32(5), reader.GetInt32(6), result);
    }

    /// <summary>
    /// Reads the "judgements" field: a JSON array of {"code","action","right","visitor","seconds"}. Null when it is
    /// not such an array, has too many entries or an entry the game could not have sent.
    /// </summary>
    public static IReadOnlyList<Judgement>? Parse(string json)
    {
        if (json.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() > MaxPerReport) return null;
            var list = new List<Judgement>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                if (!e.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String || !QuizCatalog.IsCode(code.GetString()!)) return null;
                if (!e.TryGetProperty("action", out var action) || action.GetString() is not ("pass" or "arrest")) return null;
                if (!e.TryGetProperty("right", out var right) || right.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                if (!e.TryGetProperty("visitor", out var visitor) || visitor.GetString() is not ("citizen" or "monster")) return null;
                if (!e.TryGetProperty("seconds", out var seconds) || seconds.ValueKind != JsonValueKind.Number
                    || !seconds.TryGetDouble(out var s) || !double.IsFinite(s) || s < 0 || s > 24 * 3600) return null;
                list.Add(new Judgement(code.GetString()!, action.GetString() == "arrest", right.GetBoolean(), visitor.GetString() == "monster", s));
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
