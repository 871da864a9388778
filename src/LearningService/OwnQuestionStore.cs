using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// The teachers' own questions. Codes are "T-" and the question's number ("T-0007"): the shipped bank's codes are
/// "G" and a grade ("G4-012"), so the two never meet. A teacher reads and changes only her own questions.
/// </summary>
public sealed class OwnQuestionStore(LearningDatabase db)
{
    public const string CodePrefix = "T-";

    private const string Columns = "question_no, teacher_no, code, grade, difficulty, type, question, rule, explanation, answer, created_at, met_at";

    /// <summary>A checked question to store.</summary>
    public sealed record Draft(int Grade, int Difficulty, int Type, string Question, string Rule, string Explanation, int Answer);

    public static bool IsOwnCode(string code) => code.StartsWith(CodePrefix, StringComparison.Ordinal);

    /// <summary>Stores all of them in one transaction and gives their codes in order.</summary>
    public async Task<IReadOnlyList<string>> AddAllAsync(long teacherNo, IReadOnlyList<Draft> drafts, long nowMs, CancellationToken ct = default) =>
        await db.InTransactionAsync(async work =>
        {
            var codes = new List<string>();
            foreach (var d in drafts)
            {
                // The code is made from the number the row gets, so a placeholder unique to this row goes in first.
                var no = await work.CountAsync("""
                    INSERT INTO own_questions (teacher_no, code, grade, difficulty, type, question, rule, explanation, answer, created_at)
                    VALUES ($t, $placeholder, $g, $d, $type, $q, $rule, $ex, $a, $now) RETURNING question_no;
                    """, ("$t", teacherNo), ("$placeholder", "new-" + Guid.NewGuid().ToString("N")), ("$g", d.Grade), ("$d", d.Difficulty),
                    ("$type", d.Type), ("$q", d.Question), ("$rule", d.Rule), ("$ex", d.Explanation), ("$a", d.Answer), ("$now", nowMs));
                var code = CodeOf(no);
                await work.ExecuteAsync("UPDATE own_questions SET code = $code WHERE question_no = $no;", ("$code", code), ("$no", no));
                codes.Add(code);
            }
            return codes;
        }, ct);

    public static string CodeOf(long questionNo) => CodePrefix + questionNo.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>Changes a question that no pupil has met yet; false when it is not hers or a pupil has met it.</summary>
    public async Task<bool> UpdateAsync(long teacherNo, string code, Draft d, CancellationToken ct = default) =>
        await db.InTransactionAsync(work => work.ExecuteAsync("""
            UPDATE own_questions SET grade = $g, difficulty = $d, type = $type, question = $q, rule = $rule, explanation = $ex, answer = $a
            WHERE teacher_no = $t AND code = $code AND met_at IS NULL;
            """, ("$g", d.Grade), ("$d", d.Difficulty), ("$type", d.Type), ("$q", d.Question), ("$rule", d.Rule), ("$ex", d.Explanation),
            ("$a", d.Answer), ("$t", teacherNo), ("$code", code)), ct) == 1;

    /// <summary>Deletes a question no pupil has met and no assignment holds.</summary>
    public async Task<bool> DeleteAsync(long teacherNo, string code, CancellationToken ct = default) =>
        await db.InTransactionAsync(work => work.ExecuteAsync("""
            DELETE FROM own_questions WHERE teacher_no = $t AND code = $code AND met_at IS NULL
            AND NOT EXISTS (SELECT 1 FROM assignment_questions q WHERE q.code = $code);
            """, ("$t", teacherNo), ("$code", code)), ct) == 1;

    public async Task<IReadOnlyList<OwnQuestion>> OfAsync(long teacherNo, CancellationToken ct = default) =>
        await SelectAsync($"SELECT {Columns} FROM own_questions WHERE teacher_no = $t ORDER BY question_no;", [("$t", teacherNo)], ct);

    /// <summary>The teacher's question of that code; null when there is none or it is another teacher's.</summary>
    public async Task<OwnQuestion?> FindAsync(long teacherNo, string code, CancellationToken ct = default) =>
        (await SelectAsync($"SELECT {Columns} FROM own_questions WHERE teacher_no = $t AND code = $code;", [("$t", teacherNo), ("$code", code)], ct))
        .FirstOrDefault();

    /// <summary>The questions of the given codes, whoever wrote them (for the assignments that hold them).</summary>
    public async Task<IReadOnlyDictionary<string, OwnQuestion>> ByCodesAsync(IEnumerable<string> codes, CancellationToken ct = default)
    {
        var wanted = codes.Where(IsOwnCode).Distinct(StringComparer.Ordinal).ToList();
        var found = new Dictionary<string, OwnQuestion>(StringComparer.Ordinal);
        foreach (var chunk in wanted.Chunk(200))
        {
            var names = chunk.Select((_, i) => "$c" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
            var parameters = chunk.Select((c, i) => (names[i], (object?)c)).ToArray();
            foreach (var q in await SelectAsync($"SELECT {Columns} FROM own_questions WHERE code IN ({string.Join(", ", names)});", parameters, ct))
                found[q.Code] = q;
        }
        return found;
    }

    /// <summary>Marks questions as met by a pupil, within the caller's write transaction: from now on they can no longer be changed.</summary>
    public static async Task MarkMetAsync(DbWork work, IEnumerable<string> codes, long nowMs)
    {
        await using var command = work.Command("UPDATE own_questions SET met_at = $now WHERE code = $code AND met_at IS NULL;");
        var code = LearningDatabase.AddParameter(command, "$code", "");
        LearningDatabase.AddParameter(command, "$now", nowMs);
        foreach (var c in codes.Where(IsOwnCode).Distinct(StringComparer.Ordinal))
        {
            code.Value = c;
            await command.ExecuteNonQueryAsync(work.Token);
        }
    }

    private Task<List<OwnQuestion>> SelectAsync(string sql, (string, object?)[] parameters, CancellationToken ct) =>
        db.ReadAsync(work => work.ListAsync(sql, reader => new OwnQuestion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3),
            reader.GetInt32(4), reader.GetInt32(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetInt32(9), reader.GetInt64(10),
            reader.IsDBNull(11) ? null : reader.GetInt64(11)), parameters), ct);
}
