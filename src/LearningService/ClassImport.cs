using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Tollmere.LearningService;

/// <summary>A row of a class list: login id (empty: made from grade, class and number), name, grade, class as written, number.</summary>
public sealed record ClassListRow(int Line, string LoginId, string Name, int Grade, string ClassName, int? Number);

/// <summary>A pupil made by an import, with the first password that is shown this once and stored only as a hash.</summary>
public sealed record ImportedPupil(string LoginId, string Name, int Grade, string ClassName, string Password);

/// <summary>
/// Reads a class list as schools keep them and creates its pupils in the teacher's classes, all or none. The list
/// is a CSV or text file (comma, tab or semicolon, found from the file; UTF-8 with or without a byte order mark,
/// UTF-16 as Excel's "Unicode text", or the Korean code page 949) or an Excel workbook (.xlsx, its first sheet).
/// A header row names the columns as schools write them (아이디/로그인 아이디, 이름/성명, 학년, 반, 번호/학번, in any
/// order); without one the columns are login id, name, grade, class. A list without login ids gets ids made from
/// grade, class and number (5학년 3반 7번: s50307). Every problem is named by its line and column.
/// </summary>
public sealed class ClassImport(LearningDatabase db, TeacherStore teachers, PasswordHasher hasher, ServiceOptions options)
{
    public const int MaxRows = 200;
    public const int MaxNameLength = 40;
    private const string PasswordAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    public sealed record Result(IReadOnlyList<ImportedPupil> Pupils, IReadOnlyList<string> Errors, IReadOnlyList<UnknownClass> Unknown)
    {
        public Result(IReadOnlyList<ImportedPupil> pupils, IReadOnlyList<string> errors) : this(pupils, errors, []) { }
    }

    /// <summary>A class as the list writes it that is none of the teacher's classes: the teacher says which class it is.</summary>
    public sealed record UnknownClass(string Written, int Rows, string Suggested);

    private enum Column { LoginId, Name, Grade, Class, Number }

    private static readonly Dictionary<string, Column> HeaderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["아이디"] = Column.LoginId,
        ["로그인아이디"] = Column.LoginId,
        ["로그인id"] = Column.LoginId,
        ["사용자아이디"] = Column.LoginId,
        ["id"] = Column.LoginId,
        ["loginid"] = Column.LoginId,
        ["login_id"] = Column.LoginId,
        ["userid"] = Column.LoginId,
        ["이름"] = Column.Name,
        ["성명"] = Column.Name,
        ["학생이름"] = Column.Name,
        ["학생명"] = Column.Name,
        ["name"] = Column.Name,
        ["학년"] = Column.Grade,
        ["grade"] = Column.Grade,
        ["반"] = Column.Class,
        ["학급"] = Column.Class,
        ["반이름"] = Column.Class,
        ["class"] = Column.Class,
        ["번호"] = Column.Number,
        ["학번"] = Column.Number,
        ["출석번호"] = Column.Number,
        ["number"] = Column.Number,
        ["no"] = Column.Number,
    };

    private static string ColumnLabel(Column c) => c switch
    {
        Column.LoginId => "아이디",
        Column.Name => "이름",
        Column.Grade => "학년",
        Column.Class => "반",
        _ => "번호",
    };

    // ---------- reading the file ----------

    /// <summary>The text of a list file: UTF-8 (with or without a byte order mark), UTF-16 with its mark, else code page 949.</summary>
    public static string Decode(byte[] bytes)
    {
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE) return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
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

    /// <summary>True for the bytes of a zip archive, which an .xlsx workbook is.</summary>
    public static bool IsWorkbook(byte[] bytes) => bytes.Length >= 4 && bytes[0] == 0x50 && bytes[1] == 0x4B && bytes[2] == 0x03 && bytes[3] == 0x04;

    /// <summary>The records of a list file, each with its line (the sheet's row in a workbook), and the problems met reading it.</summary>
    public static (List<Csv.Record> Records, List<string> Errors) ReadFile(byte[] bytes)
    {
        if (!IsWorkbook(bytes)) return Csv.ReadAny(Decode(bytes));
        try
        {
            return (ReadFirstSheet(bytes), []);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Xml.XmlException or OpenXmlPackageException
                                      or ArgumentException or InvalidOperationException or FormatException)
        {
            return ([], ["엑셀 파일을 읽지 못했습니다. 파일이 손상되지 않았는지 확인하거나 CSV로 저장해서 올려 주세요."]);
        }
    }

    private static List<Csv.Record> ReadFirstSheet(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var doc = SpreadsheetDocument.Open(stream, false);
        var book = doc.WorkbookPart ?? throw new InvalidDataException("no workbook");
        var shared = book.SharedStringTablePart?.SharedStringTable?.Elements<SharedStringItem>()
            .Select(i => i.Text?.Text ?? string.Concat(i.Elements<Run>().Select(r => r.Text?.Text ?? ""))).ToList() ?? [];
        var first = book.Workbook?.Sheets?.Elements<Sheet>().FirstOrDefault() ?? throw new InvalidDataException("no sheet");
        if (first.Id?.Value is not { } id || book.GetPartById(id) is not WorksheetPart part) throw new InvalidDataException("no sheet");
        var records = new List<Csv.Record>();
        var line = 0;
        foreach (var row in part.Worksheet?.GetFirstChild<SheetData>()?.Elements<Row>() ?? [])
        {
            line = row.RowIndex?.Value is uint r && r > line ? (int)r : line + 1;
            var fields = new List<string>();
            foreach (var cell in row.Elements<Cell>())
            {
                var column = ExportTable.ColumnIndex(cell.CellReference?.Value) ?? fields.Count;
                while (fields.Count < column) fields.Add("");
                var raw = cell.CellValue?.Text ?? "";
                fields.Add(cell.DataType?.Value == CellValues.SharedString
                    ? int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < shared.Count ? shared[i] : ""
                    : cell.DataType?.Value == CellValues.InlineString
                        ? cell.InlineString?.Text?.Text ?? string.Concat(cell.InlineString?.Elements<Run>().Select(x => x.Text?.Text ?? "") ?? [])
                        : raw);
            }
            records.Add(new Csv.Record(line, fields));
        }
        return records;
    }

    // ---------- reading the rows ----------

    /// <summary>Parses a CSV text; every problem is a message naming its line and column.</summary>
    public static (List<ClassListRow> Rows, List<string> Errors) Parse(string text)
    {
        var (records, errors) = Csv.ReadAny(text);
        var (rows, more) = Parse(records);
        errors.AddRange(more);
        return (rows, errors);
    }

    public static (List<ClassListRow> Rows, List<string> Errors) Parse(IReadOnlyList<Csv.Record> records)
    {
        var rows = new List<ClassListRow>();
        var errors = new List<string>();
        // Excel leaves empty columns after the last one that was ever used.
        var raw = records.Where(r => r.Fields.Any(f => f.Trim().Length > 0)).ToDictionary(r => r.Line, r => r.Fields.Count);
        var trimmed = records.Select(r => new Csv.Record(r.Line, TrimEnd(r.Fields))).Where(r => r.Fields.Count > 0).ToList();
        if (trimmed.Count == 0) return (rows, ["목록에 학생이 없습니다."]);

        var columns = HeaderOf(trimmed[0].Fields);
        var body = columns != null ? trimmed.Skip(1) : trimmed;
        if (columns != null)
        {
            if (!columns.ContainsKey(Column.Name)) errors.Add($"{trimmed[0].Line}번째 줄(머리글): 이름(또는 성명) 칸이 없습니다.");
            if (!columns.ContainsKey(Column.Grade)) errors.Add($"{trimmed[0].Line}번째 줄(머리글): 학년 칸이 없습니다.");
            if (!columns.ContainsKey(Column.LoginId) && !columns.ContainsKey(Column.Number))
                errors.Add($"{trimmed[0].Line}번째 줄(머리글): 아이디 칸이나 번호 칸이 있어야 합니다. 번호가 있으면 학년·반·번호로 아이디를 만듭니다.");
            if (errors.Count > 0) return (rows, errors);
        }
        var headerless = columns == null;
        var headerWidth = trimmed[0].Fields.Count;
        columns ??= new Dictionary<Column, int> { [Column.LoginId] = 0, [Column.Name] = 1, [Column.Grade] = 2, [Column.Class] = 3 };

        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (line, fields) in body)
        {
            string Field(Column c) => columns.TryGetValue(c, out var i) && i < fields.Count ? fields[i].Trim() : "";
            string Where(Column c) => $"{line}번째 줄 {ColumnLabel(c)} 칸";
            // Without a header the four columns are known: an empty last one is the class left out, not Excel's padding.
            if (headerless && fields.Count < 4 && raw[line] >= 4) fields.AddRange(Enumerable.Repeat("", 4 - fields.Count));
            if (headerless && fields.Count != 4)
            {
                errors.Add($"{line}번째 줄: 칸이 {fields.Count}개입니다. 아이디, 이름, 학년, 반의 4칸이어야 합니다 (첫 줄에 머리글을 두면 다른 순서나 번호 칸도 됩니다).");
                continue;
            }
            if (!headerless && fields.Count > headerWidth)
            {
                errors.Add($"{line}번째 줄 {ExportTable.ColumnName(headerWidth)}열: 머리글이 없는 칸에 값이 있습니다. 칸이 밀리지 않았는지 확인해 주세요.");
                continue;
            }
            var id = Field(Column.LoginId);
            var name = Field(Column.Name);
            var gradeText = Field(Column.Grade);
            var className = Field(Column.Class);
            var numberText = Field(Column.Number);
            int? number = null;
            if (numberText.Length > 0)
            {
                if (int.TryParse(numberText.TrimEnd('번'), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                    number = n > 99 ? n % 100 : n; // a 학번 such as 50307 ends with the number
                else errors.Add($"{Where(Column.Number)}: 번호는 숫자여야 합니다 ('{numberText}').");
            }
            if (id.Length == 0)
            {
                if (number == null) errors.Add(columns.ContainsKey(Column.LoginId)
                    ? $"{Where(Column.LoginId)}: 아이디가 비어 있습니다. 아이디를 쓰거나 번호 칸을 채워 주세요."
                    : $"{Where(Column.Number)}: 번호가 비어 있습니다. 번호로 아이디를 만듭니다.");
            }
            else if (!AccountRules.IsValidLoginId(id)) errors.Add($"{Where(Column.LoginId)}: 아이디 '{id}': 쓸 수 없는 아이디입니다 (빈칸 없이 {AccountRules.MaxLoginIdLength}자 이내).");
            else if (!seen.Add(id)) errors.Add($"{Where(Column.LoginId)}: 아이디 '{id}': 목록에 두 번 있습니다.");
            if (name.Length is 0 or > MaxNameLength) errors.Add($"{Where(Column.Name)}: 이름은 1~{MaxNameLength}자여야 합니다.");
            if (!int.TryParse(gradeText.TrimEnd('학', '년', ' '), NumberStyles.None, CultureInfo.InvariantCulture, out var grade) || grade is < 3 or > 6)
                errors.Add($"{Where(Column.Grade)}: 학년은 3~6이어야 합니다 ('{gradeText}').");
            if (className.Length > MaxNameLength || (className.Length == 0 && columns.ContainsKey(Column.Class)))
                errors.Add($"{Where(Column.Class)}: 반 이름은 1~{MaxNameLength}자여야 합니다.");
            rows.Add(new ClassListRow(line, id, name, grade, className, number));
        }
        if (rows.Count > MaxRows) errors.Add($"한 번에 {MaxRows}명까지 가져올 수 있습니다.");
        if (rows.Count == 0 && errors.Count == 0) errors.Add("목록에 학생이 없습니다.");
        return (rows, errors);
    }

    private static List<string> TrimEnd(List<string> fields)
    {
        var count = fields.Count;
        while (count > 0 && fields[count - 1].Trim().Length == 0) count--;
        return fields.Take(count).ToList();
    }

    /// <summary>The columns a header row names; null when the row is not a header (a pupil's row).</summary>
    private static Dictionary<Column, int>? HeaderOf(List<string> fields)
    {
        var columns = new Dictionary<Column, int>();
        for (var i = 0; i < fields.Count; i++)
        {
            var key = string.Concat(fields[i].Where(c => !char.IsWhiteSpace(c)));
            if (HeaderNames.TryGetValue(key, out var column)) columns.TryAdd(column, i);
        }
        return columns.Count >= 2 ? columns : null;
    }

    // ---------- importing ----------

    /// <summary>Creates the pupils of a CSV text, making the classes it names that are missing (the accounts command).</summary>
    public Task<Result> ImportAsync(long teacherNo, string text, long nowMs, CancellationToken ct = default)
    {
        var (records, errors) = Csv.ReadAny(text);
        return ImportAsync(teacherNo, records, errors, null, nowMs, ct);
    }

    /// <summary>
    /// Creates the pupils of the list in the teacher's classes; nothing is created when any row is wrong. With
    /// <paramref name="classes"/> (the dashboard), a class as the list writes it must be one of the teacher's
    /// classes or be given there (an existing class's name or a new one); otherwise the result asks about it.
    /// Without, missing classes are made.
    /// </summary>
    public async Task<Result> ImportAsync(long teacherNo, IReadOnlyList<Csv.Record> records, List<string> readErrors, IReadOnlyDictionary<string, string>? classes,
        long nowMs, CancellationToken ct = default)
    {
        var (rows, errors) = Parse(records);
        readErrors.AddRange(errors);
        if (readErrors.Count > 0) return new Result([], readErrors);
        var own = (await teachers.ClassesOfAsync(teacherNo, ct)).Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        // The command has nobody to ask: a bare class number there is the class of that number in the row's grade.
        string? ClassOf(ClassListRow row) =>
            classes == null ? row.ClassName.Length == 0 ? null : IsBareNumber(row.ClassName) ? Suggest(row.ClassName, [row.Grade]) : row.ClassName
            : own.Contains(row.ClassName) ? row.ClassName
            : classes.TryGetValue(row.ClassName, out var chosen) && chosen.Trim().Length is > 0 and <= MaxNameLength ? chosen.Trim() : null;
        var unknown = rows.Where(r => ClassOf(r) == null).GroupBy(r => r.ClassName)
            .Select(g => new UnknownClass(g.Key, g.Count(), Suggest(g.Key, g.Select(r => r.Grade).Distinct().ToList()))).ToList();
        if (unknown.Count > 0 && classes == null)
            return new Result([], rows.Where(r => r.ClassName.Length == 0).Select(r => $"{r.Line}번째 줄 반 칸: 반이 비어 있습니다.").ToList());
        if (unknown.Count > 0) return new Result([], [], unknown);

        var passwords = rows.Select(_ => NewPassword()).ToArray();
        var hashes = new string[rows.Count];
        Parallel.For(0, rows.Count, i => hashes[i] = hasher.Hash(passwords[i]));
        return await db.InTransactionAsync(async work =>
        {
            async Task<bool> ExistsAsync(string id) =>
                (options.GuestId != null && string.Equals(id, options.GuestId, StringComparison.OrdinalIgnoreCase))
                || await work.CountAsync(db.Sql(
                    "SELECT COUNT(*) FROM accounts WHERE login_id = $id;",
                    "SELECT COUNT(*) FROM accounts WHERE lower(login_id) = lower($id);"), ("$id", id)) > 0;
            var taken = new List<string>();
            foreach (var r in rows)
                if (r.LoginId.Length > 0 && await ExistsAsync(r.LoginId)) taken.Add($"{r.Line}번째 줄: 아이디 '{r.LoginId}': 이미 있는 아이디입니다.");
            if (taken.Count > 0) return new Result([], taken);
            var inList = new HashSet<string>(rows.Where(r => r.LoginId.Length > 0).Select(r => r.LoginId), StringComparer.OrdinalIgnoreCase);
            var made = new List<ImportedPupil>();
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                var className = ClassOf(row)!;
                var loginId = row.LoginId;
                if (loginId.Length == 0)
                {
                    var classNumber = LoginIds.ClassNumber(row.ClassName) is > 0 and var n ? n : LoginIds.ClassNumber(className);
                    loginId = await LoginIds.UniqueAsync(LoginIds.FromNumbers(row.Grade, classNumber, row.Number!.Value),
                        async id => inList.Contains(id) || await ExistsAsync(id));
                    inList.Add(loginId);
                }
                var classNo = await TeacherStore.EnsureClassAsync(work, teacherNo, className, nowMs);
                await work.ExecuteAsync(
                    "INSERT INTO accounts (login_id, name, password_hash, is_guest, created_at, class_no, grade) VALUES ($id, $name, $hash, 0, $now, $class, $grade);",
                    ("$id", loginId), ("$name", row.Name), ("$hash", hashes[i]), ("$now", nowMs), ("$class", classNo), ("$grade", row.Grade));
                made.Add(new ImportedPupil(loginId, row.Name, row.Grade, className, passwords[i]));
            }
            return new Result(made, []);
        }, ct);
    }

    private static bool IsBareNumber(string written) => written.Trim().TrimEnd('반').Trim() is { Length: > 0 } n && n.All(char.IsAsciiDigit);

    /// <summary>A class name for what the list wrote: "3" for pupils of grade 5 is "5학년 3반".</summary>
    private static string Suggest(string written, List<int> grades)
    {
        var number = written.Trim().TrimEnd('반').Trim();
        if (number.Length > 0 && number.All(char.IsAsciiDigit) && grades.Count == 1) return $"{grades[0]}학년 {int.Parse(number, CultureInfo.InvariantCulture)}반";
        return written.Length > 0 ? written : grades.Count == 1 ? $"{grades[0]}학년 반" : "";
    }

    /// <summary>Records as the hidden field of the page that asks about classes carries them.</summary>
    public static string Pack(IReadOnlyList<Csv.Record> records) => JsonSerializer.Serialize(records.Select(r => new object[] { r.Line, r.Fields }));

    public static List<Csv.Record>? Unpack(string packed)
    {
        try
        {
            using var doc = JsonDocument.Parse(packed);
            return doc.RootElement.EnumerateArray().Select(e => new Csv.Record(e[0].GetInt32(), e[1].EnumerateArray().Select(f => f.GetString() ?? "").ToList())).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Eight letters and digits a child can type, without look-alikes (0/o, 1/l/i).</summary>
    public static string NewPassword() => RandomNumberGenerator.GetString(PasswordAlphabet, 8);
}
