using System.Security.Cryptography;
using System.Text;

namespace Tollmere.LearningService;

/// <summary>A row of a class list: login id, name, grade (3 to 6) and class name.</summary>
public sealed record ClassListRow(int Line, string LoginId, string Name, int Grade, string ClassName);

/// <summary>A pupil made by an import, with the first password that is shown this once and stored only as a hash.</summary>
public sealed record ImportedPupil(string LoginId, string Name, int Grade, string ClassName, string Password);

/// <summary>
/// Reads a class list (CSV: login id, name, grade, class; an optional header row; UTF-8, or the Korean code page a
/// spreadsheet may save in) and creates its pupils in the teacher's classes, all or none.
/// </summary>
public sealed class ClassImport(LearningDatabase db, TeacherStore teachers, PasswordHasher hasher, ServiceOptions options)
{
    public const int MaxRows = 200;
    public const int MaxNameLength = 40;
    private const string PasswordAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    public sealed record Result(IReadOnlyList<ImportedPupil> Pupils, IReadOnlyList<string> Errors);

    public static string Decode(byte[] bytes)
    {
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            return CodePagesEncodingProvider.Instance.GetEncoding(949)!.GetString(bytes);
        }
    }

    /// <summary>Parses the list; every problem is a message naming its line.</summary>
    public static (List<ClassListRow> Rows, List<string> Errors) Parse(string text)
    {
        var rows = new List<ClassListRow>();
        var errors = new List<string>();
        var records = Csv.Read(text);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (line, fields) in records)
        {
            if (fields.All(string.IsNullOrWhiteSpace)) continue;
            if (rows.Count == 0 && errors.Count == 0 && IsHeader(fields)) continue;
            if (fields.Count != 4) { errors.Add($"{line}번째 줄: 칸이 {fields.Count}개입니다. 아이디, 이름, 학년, 반의 4칸이어야 합니다."); continue; }
            var (id, name, gradeText, className) = (fields[0].Trim(), fields[1].Trim(), fields[2].Trim(), fields[3].Trim());
            if (!AccountRules.IsValidLoginId(id)) errors.Add($"{line}번째 줄: 아이디 '{id}'는 쓸 수 없습니다 (빈칸 없이 {AccountRules.MaxLoginIdLength}자 이내).");
            else if (!seen.Add(id)) errors.Add($"{line}번째 줄: 아이디 '{id}'가 목록에 두 번 있습니다.");
            if (name.Length is 0 or > MaxNameLength) errors.Add($"{line}번째 줄: 이름은 1~{MaxNameLength}자여야 합니다.");
            if (!int.TryParse(gradeText.TrimEnd('학', '년'), out var grade) || grade is < 3 or > 6) errors.Add($"{line}번째 줄: 학년은 3~6이어야 합니다 ('{gradeText}').");
            if (className.Length is 0 or > MaxNameLength) errors.Add($"{line}번째 줄: 반 이름은 1~{MaxNameLength}자여야 합니다.");
            rows.Add(new ClassListRow(line, id, name, grade, className));
        }
        if (rows.Count > MaxRows) errors.Add($"한 번에 {MaxRows}명까지 가져올 수 있습니다.");
        if (rows.Count == 0 && errors.Count == 0) errors.Add("목록에 학생이 없습니다.");
        return (rows, errors);
    }

    private static bool IsHeader(List<string> fields) =>
        fields.Count > 0 && fields[0].Trim().ToLowerInvariant() is "loginid" or "login id" or "login_id" or "id" or "아이디";

    /// <summary>Creates the pupils of the list in the teacher's classes; nothing is created when any row is wrong.</summary>
    public Result Import(long teacherNo, string text, long nowMs)
    {
        var (rows, errors) = Parse(text);
        if (errors.Count > 0) return new Result([], errors);
        var passwords = rows.Select(_ => NewPassword()).ToArray();
        var hashes = new string[rows.Count];
        Parallel.For(0, rows.Count, i => hashes[i] = hasher.Hash(passwords[i]));
        return db.InTransaction((connection, transaction) =>
        {
            var taken = new List<string>();
            foreach (var row in rows)
            {
                using var exists = LearningDatabase.Command(connection, db.Sql(
                    "SELECT EXISTS (SELECT 1 FROM accounts WHERE login_id = $id);",
                    "SELECT EXISTS (SELECT 1 FROM accounts WHERE lower(login_id) = lower($id));"), ("$id", row.LoginId));
                exists.Transaction = transaction;
                var isGuest = options.GuestId != null && string.Equals(row.LoginId, options.GuestId, StringComparison.OrdinalIgnoreCase);
                if (Convert.ToBoolean(exists.ExecuteScalar()) || isGuest) taken.Add($"{row.Line}번째 줄: 아이디 '{row.LoginId}'는 이미 있습니다.");
            }
            if (taken.Count > 0) return new Result([], taken);
            var made = new List<ImportedPupil>();
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                var classNo = teachers.EnsureClass(connection, transaction, teacherNo, row.ClassName, nowMs);
                using var insert = LearningDatabase.Command(connection,
                    "INSERT INTO accounts (login_id, name, password_hash, is_guest, created_at, class_no, grade) VALUES ($id, $name, $hash, 0, $now, $class, $grade);",
                    ("$id", row.LoginId), ("$name", row.Name), ("$hash", hashes[i]), ("$now", nowMs), ("$class", classNo), ("$grade", row.Grade));
                insert.Transaction = transaction;
                insert.ExecuteNonQuery();
                made.Add(new ImportedPupil(row.LoginId, row.Name, row.Grade, row.ClassName, passwords[i]));
            }
            return new Result(made, []);
        });
    }

    /// <summary>Eight letters and digits a child can type, without look-alikes (0/o, 1/l/i).</summary>
    public static string NewPassword() => RandomNumberGenerator.GetString(PasswordAlphabet, 8);
}

/// <summary>Comma-separated values: quoted fields with doubled quotes, line breaks inside quotes, CRLF or LF.</summary>
public static class Csv
{
    public static List<(int Line, List<string> Fields)> Read(string text)
    {
        var records = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        var line = 1;
        var recordLine = 1;
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else { if (c == '\n') line++; field.Append(c); }
                continue;
            }
            switch (c)
            {
                case '"' when field.Length == 0: quoted = true; break;
                case ',': fields.Add(field.ToString()); field.Clear(); break;
                case '\r': break;
                case '\n':
                    fields.Add(field.ToString()); field.Clear();
                    records.Add((recordLine, fields)); fields = [];
                    line++; recordLine = line;
                    break;
                default: field.Append(c); break;
            }
        }
        if (field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            records.Add((recordLine, fields));
        }
        return records;
    }

    /// <summary>One field for a CSV file: quoted when needed; a leading formula sign is defused for spreadsheets.</summary>
    public static string Field(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        return value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
