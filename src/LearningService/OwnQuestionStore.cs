using System.Data.Common;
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
    public IReadOnlyList<string> AddAll(long teacherNo, IReadOnlyList<Draft> drafts, long nowMs) =>
        db.InTransaction((connection, transaction) =>
        {
            var codes = new List<string>();
            foreach (var d in drafts)
            {
                // The code is made from the number the row gets, so a placeholder unique to this row goes in first.
                using var insert = LearningDatabase.Command(connection, """
                    INSERT INTO own_questions (teacher_no, code, grade, difficulty, type, question, rule, explanation, answer, created_at)
                    VALUES ($t, $placeholder, $g, $d, $type, $q, $rule, $ex, $a, $now) RETURNING question_no;
                    """, ("$t", teacherNo), ("$placeholder", "new-" + Guid.NewGuid().ToString("N")), ("$g", d.Grade), ("$d", d.Difficulty),
                    ("$type", d.Type), ("$q", d.Question), ("$rule", d.Rule), ("$ex", d.Explanation), ("$a", d.Answer), ("$now", nowMs));
                insert.Transaction = transaction;
                var no = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
                var code = CodeOf(no);
                using var name = LearningDatabase.Command(connection, "UPDATE own_questions SET code = $code WHERE question_no = $no;", ("$code", code), ("$no", no));
                name.Transaction = transaction;
                name.ExecuteNonQuery();
                codes.Add(code);
            }
            return (IReadOnlyList<string>)codes;
        });

    public static string CodeOf(long questionNo) => CodePrefix + questionNo.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>Changes a question that no pupil has met yet; false when it is not hers or a pupil has met it.</summary>
    public bool Update(long teacherNo, string code, Draft d) =>
        db.Write("""
            UPDATE own_questions SET grade = $g, difficulty = $d, type = $type, question = $q, rule = $rule, explanation = $ex, answer = $a
            WHERE teacher_no = $t AND code = $code AND met_at IS NULL;
            """, ("$g", d.Grade), ("$d", d.Difficulty), ("$type", d.Type), ("$q", d.Question), ("$rule", d.Rule), ("$ex", d.Explanation),
            ("$a", d.Answer), ("$t", teacherNo), ("$code", code)) == 1;

    /// <summary>Deletes a question no pupil has met and no assignment holds.</summary>
    public bool Delete(long teacherNo, string code) =>
        db.Write("""
            DELETE FROM own_questions WHERE teacher_no = $t AND code = $code AND met_at IS NULL
            AND NOT EXISTS (SELECT 1 FROM assignment_questions q WHERE q.code = $code);
            """, ("$t", teacherNo), ("$code", code)) == 1;

    public IReadOnlyList<OwnQuestion> Of(long teacherNo) =>
        Read($"SELECT {Columns} FROM own_questions WHERE teacher_no = $t ORDER BY question_no;", ("$t", teacherNo));

    /// <summary>The teacher's question of that code; null when there is none or it is another teacher's.</summary>
    public OwnQuestion? Find(long teacherNo, string code) =>
        Read($"SELECT {Columns} FROM own_questions WHERE teacher_no = $t AND code = $code;", ("$t", teacherNo), ("$code", code)).FirstOrDefault();

    /// <summary>The questions of the given codes, whoever wrote them (for the assignments that hold them).</summary>
    public IReadOnlyDictionary<string, OwnQuestion> ByCodes(IEnumerable<string> codes)
    {
        var wanted = codes.Where(IsOwnCode).Distinct(StringComparer.Ordinal).ToList();
        var found = new Dictionary<string, OwnQuestion>(StringComparer.Ordinal);
        foreach (var chunk in wanted.Chunk(200))
        {
            var names = chunk.Select((_, i) => "$c" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
            var parameters = chunk.Select((c, i) => (names[i], (object?)c)).ToArray();
            foreach (var q in Read($"SELECT {Columns} FROM own_questions WHERE code IN ({string.Join(", ", names)});", parameters)) found[q.Code] = q;
        }
        return found;
    }

    /// <summary>Marks questions as met by a pupil: from now on they can no longer be changed.</summary>
    public void MarkMet(DbConnection connection, DbTransaction transaction, IEnumerable<string> codes, long nowMs)
    {
        using var command = LearningDatabase.Command(connection, "UPDATE own_questions SET met_at = $now WHERE code = $code AND met_at IS NULL;");
        command.Transaction = transaction;
        var code = LearningDatabase.AddParameter(command, "$code", "");
        LearningDatabase.AddParameter(command, "$now", nowMs);
        foreach (var c in codes.Where(IsOwnCode).Distinct(StringComparer.Ordinal))
        {
            code.Value = c;
            command.ExecuteNonQuery();
        }
    }

    private IReadOnlyList<OwnQuestion> Read(string sql, params (string, object?)[] parameters)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        var list = new List<OwnQuestion>();
        while (reader.Read())
            list.Add(new OwnQuestion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetInt32(9), reader.GetInt64(10),
                reader.IsDBNull(11) ? null : reader.GetInt64(11)));
        return list;
    }
}
