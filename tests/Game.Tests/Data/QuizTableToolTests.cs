using System.Globalization;
using System.Text.Json;
using QuizTable;
using Tollmere.Rules.Questions;
using Vell;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public sealed class QuizTableToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quiztool-").FullName;

    public QuizTableToolTests() => Reset();

    public void Dispose()
    {
        Reset();
        Directory.Delete(_dir, true);
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = QuizTableCommands.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void TheShippedTableIsAFreshBuildOfTheShippedWorkbook()
    {
        var built = Path.Combine(_dir, "built.txt");
        Assert.Equal(0, Run("build", Workbook, built).code);
        Assert.True(File.ReadAllBytes(ShippedTable).AsSpan().SequenceEqual(File.ReadAllBytes(built)),
            "content/Resources/99. DataInfo/TmQuizTable.txt differs from a build of content/Authoring/TmQuizTable.xlsx: " +
            "run  dotnet run --project tools/QuizTable -- build content/Authoring/TmQuizTable.xlsx \"content/Resources/99. DataInfo/TmQuizTable.txt\"");
    }

    [Fact]
    public void TheShippedWorkbookHoldsTheRowsOfTheQuestionSources()
    {
        var book = VExcelWorkbook.Read(File.ReadAllBytes(Workbook));
        var sources = Path.Combine(Path.GetDirectoryName(Workbook)!, "Quizzes");
        foreach (var name in TmDataInfoManager.GradeSheets)
        {
            var expected = File.ReadAllLines(Path.Combine(sources, name + ".tsv")).Where(l => l.Trim().Length > 0)
                .Select(l => string.Join('\t', l.Split('\t')).TrimEnd('\t')).ToList();
            var actual = book.GetSheet(name)!.Rows.Select(r => string.Join('\t', r.Cells.Select(c => c.Text)).TrimEnd('\t')).ToList();
            Assert.True(expected.SequenceEqual(actual),
                $"{name} of content/Authoring/TmQuizTable.xlsx differs from Quizzes/{name}.tsv: " +
                "run  dotnet run --project tools/QuizTable -- import-tsv content/Authoring/Quizzes content/Authoring/TmQuizTable.xlsx");
        }
    }

    [Fact]
    public void TheShippedWorkbookPassesTheCheck()
    {
        var (code, stdout, stderr) = Run("check", Workbook);
        Assert.True(code == 0, stderr);
        Assert.Contains("OK", Lines(stdout));
        foreach (var grade in new[] { 3, 4, 5, 6 }) Assert.Contains(Lines(stdout), l => l.StartsWith($"Grade {grade}: ", StringComparison.Ordinal));
    }

    public static TheoryData<string[], string> Faults => new()
    {
        { ["X1", "9", "", "1", "1", "t", "머리#몸", "", "", "", "", "0"], "Grade3 row 3: grade '9' is not 3 to 6" },
        { ["X1", "3", "", "1", "1", "t", "머리#몸", "", "", "", "", "2"], "Grade3 row 3: answer '2' is not 0 (O) or 1 (X)" },
        { ["X1", "3", "", "1", "1", "t", "", "", "", "", "", "0"], "Grade3 row 3: the question is empty" },
        { ["OK1", "3", "", "1", "1", "t", "다른#문장", "", "", "", "", "1"], "Grade3 row 3: the code OK1 is also used at Grade3 row 2" },
        { ["X1", "3", "", "1", "1", "t", "머리#몸", "", "", "", "", "1"], "Grade3 row 3: the same question stands at Grade3 row 2" },
        { ["X1", "3", "", "1", "1", "t", "머리몸", "", "", "", "", "1"], "Grade3 row 3: the question has no \"#\" between its header and its body" },
        { ["X1", "3", "", "1", "1", "t", "또#다른", "", "", "", "", "0"], "Grade 3: 2 O and 0 X answers (100% O), outside 40% to 60%" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void CheckReportsEachFaultWithSheetAndRow(string[] row, string expected)
    {
        var good = Row("OK1", "3", "", "1", "1", "t", "머리#몸", "", "", "", "", "0");
        var header = Row("QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "", "", "", "Answer");
        var sheets = TmDataInfoManager.GradeSheets.Select(n => new VExcelSheet(n, n == "Grade3" ? [header, good, Row(row)] : [header]));
        var path = Path.Combine(_dir, "faulty.xlsx");
        File.WriteAllBytes(path, new VExcelWorkbook(sheets).ToBytes());

        var (code, _, stderr) = Run("check", path);
        Assert.Equal(1, code);
        Assert.Contains(expected, Lines(stderr));
    }

    /// <summary>The four inferences that end a clean grade: hedged O, hedged X, flat O and flat X, in this order.</summary>
    private static readonly (string Body, string Answer)[] Inferences =
    [
        ("민수가 젖은 우산을 접었다.#(추론) 비가 왔을 것이다.", "0"),
        ("지수가 장갑을 꼈다.#(추론) 지수는 눈사람을 만들 것이다.", "1"),
        ("지호는 수요일마다 수영을 한다. 오늘은 수요일이다.#(추론) 오늘은 지호가 수영을 하는 날이다.", "0"),
        ("형이 시험지를 보고 웃었다.#(추론) 형은 백 점을 받았다.", "1"),
    ];

    /// <summary>
    /// A grade-3 sheet that meets every rule: 120 rows, 52 % O, 24 of difficulty 3 (the least a band may hold) and a mean
    /// of 1.8, kinds 1 to 10 in turn with O and X by turns of ten rows, and four inferences last, one of each sort.
    /// </summary>
    private static List<string[]> CleanGrade()
    {
        var rows = new List<string[]> { new[] { "QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer" } };
        for (int i = 1; i <= 120; i++)
        {
            bool inference = i > 120 - Inferences.Length;
            var kind = QuizKinds.Of(inference ? 11 : (i - 1) % 10 + 1)!;
            var body = inference ? Inferences[i - 121 + Inferences.Length].Body : $"{i}번 친구가 책을 읽는다.";
            var answer = inference ? Inferences[i - 121 + Inferences.Length].Answer : ((i - 1) / 10 % 2).ToString(CultureInfo.InvariantCulture);
            rows.Add([$"G3-{i:000}", "3", "", i <= 24 ? "3" : (i % 2 + 1).ToString(CultureInfo.InvariantCulture), kind.Type.ToString(CultureInfo.InvariantCulture), kind.Title,
                kind.Headers[^1] + "#" + body, "규칙", "누가 무엇을 하는지 살펴보면 알 수 있어요.", "", "", answer]);
        }
        return rows;
    }

    private string WriteGrade3(List<string[]> grade3) => WriteGrade(3, grade3);

    private string WriteGrade(int grade, List<string[]> rows)
    {
        var header = Row("QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer");
        var sheet = $"Grade{grade}";
        var moved = grade == 3 ? rows
            : rows.Select((r, i) => i == 0 ? r : r.Select((c, col) => col switch { 0 => $"G{grade}" + c[2..], 1 => grade.ToString(CultureInfo.InvariantCulture), _ => c }).ToArray()).ToList();
        var sheets = TmDataInfoManager.GradeSheets.Select(n => new VExcelSheet(n, n == sheet ? moved.Select(r => Row(r)).ToList() : [header]));
        var path = Path.Combine(_dir, $"grade{grade}-{Guid.NewGuid():N}.xlsx");
        File.WriteAllBytes(path, new VExcelWorkbook(sheets).ToBytes());
        return path;
    }

    [Fact]
    public void AGradeThatMeetsEveryRulePassesTheCheckOfThatGrade()
    {
        var (code, stdout, stderr) = Run("check", WriteGrade3(CleanGrade()), "--grade", "3");
        Assert.True(code == 0, stderr);
        Assert.Contains("Grade 3: 120 questions (62 O, 58 X, 52% O); difficulty 1: 48, 2: 48, 3: 24", Lines(stdout));
    }

    private static readonly string LongBody = string.Join(" ", Enumerable.Repeat("가나다라마", 14));

    public static TheoryData<int, int, string, string> GradeFaults => new()
    {
        // sheet row (1 = header), column, new text, the problem reported
        { 2, 3, "4", "Grade3 row 2: difficulty '4' is not 1, 2 or 3" },
        { 2, 3, "1", "Grade 3: 23 questions of difficulty 3 (19%), at least 20% expected" },
        { 121, 1, "4", "Grade 3: 119 questions, at least 120 expected" },
        { 2, 4, "99", "Grade3 row 2: type '99' is no known kind" },
        { 2, 5, "맞춤법", "Grade3 row 2: the title '맞춤법' is not '띄어쓰기', the title of type 1" },
        { 3, 6, "다음 문장이 맞는지 O, X로 답하시오.#2번 친구가 책을 읽는다.", "Grade3 row 3: the header is not one of the headers of 높임 표현" },
        { 3, 6, "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#1번  친구가 책을 읽는다.", "Grade3 row 3: the same statement stands at Grade3 row 2" },
        { 3, 6, "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#X번 친구가 책을 읽는다.", "Grade3 row 3: the body holds a Latin O or X" },
        { 3, 6, "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#친구가 <책>을 읽는다.", "Grade3 row 3: the question holds '^', '<' or '>'" },
        { 3, 6, "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#띄어쓰기를 배운다.", "Grade3 row 3: '띄어쓰기' stands in the body" },
        { 2, 6, "다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오.#" + LongBody, "Grade3 row 2: the body takes 3 lines of the quiz panel, at most 2 fit" },
        { 2, 7, "", "Grade3 row 2: no rule or source (column 7)" },
        { 2, 8, "", "Grade3 row 2: no explanation (column 8)" },
        { 2, 8, "1번 친구가 책을 읽어요.", "Grade3 row 2: the explanation says the statement again (\"1번 친구가 책을\"): give the reason instead" },
        { 2, 8, "'책'으로 써요.", "Grade3 row 2: the explanation \"'책'으로 써요.\" names only the form (4 syllables besides the quoted words, at least 5): give the reason" },
        { 2, 8, "'을'은 조사라서 앞말에 붙여 써요.", "Grade3 row 2: the explanation uses the term '조사', which a primary pupil has not met: say what it means instead" },
        { 2, 8, "'꿈치'가 된소리라 'ㅅ'을 넣지 않아요.", "Grade3 row 2: the explanation uses the term '된소리', which a primary pupil has not met: say what it means instead" },
        { 2, 0, "G4-001", "Grade3 row 2: the code 'G4-001' is not of the form G3-001" },
        { 2, 0, "G3-122", "Grade 3: the codes skip G3-001, G3-121" },
    };

    /// <summary>The rules on a whole grade or band: each case changes the clean grade and names the refusal it brings.</summary>
    public static TheoryData<string, int, Action<List<string[]>>, string> BankFaults => new()
    {
        {
            "a kind all O", 3, rows => { foreach (var r in rows.Skip(1).Where(r => r[4] == "1")) r[11] = "0"; },
            "Grade 3, 띄어쓰기: 12 O and 0 X answers in column 11 (100% O), outside 35% to 65% for a kind of 8 or more rows (Grade3 rows 2, 12, 22, 32, 42, 52, 62, 72, 82, 92, 102, 112)"
        },
        {
            "a kind two thirds X", 3, rows => { rows[21][11] = "1"; rows[41][11] = "1"; },
            "Grade 3, 띄어쓰기: 4 O and 8 X answers in column 11 (33% O), outside 35% to 65% for a kind of 8 or more rows (Grade3 rows 2, 12, 22, 32, 42, 52, 62, 72, 82, 92, 102, 112)"
        },
        {
            "no hedged inference answered O", 3, rows => { rows[117][6] = rows[117][6].Replace("비가 왔을 것이다.", "비가 왔다."); },
            "Grades 3–4, 추론: 0 hedged inferences answered O of 4 (column 6: none), at least a sixth expected; a hedged inference ends in '~ㄹ 것이다'"
        },
        {
            "every flat inference X", 3, rows => rows[119][11] = "1",
            "Grades 3–4, 추론: 0 flat inferences answered O of 4 (column 6: none), at least a sixth expected; a hedged inference ends in '~ㄹ 것이다'"
        },
        {
            "a grade 3 too hard", 3, rows => { foreach (var r in rows.Skip(25).Take(36).Where(r => r[3] == "1")) r[3] = "2"; },
            "Grade 3: mean difficulty 1.95 (column 3), expected between 1.6 and 1.9"
        },
        {
            "a grade 3 too easy", 3, rows => { foreach (var r in rows.Skip(25).Take(60).Where(r => r[3] == "2")) r[3] = "1"; },
            "Grade 3: mean difficulty 1.55 (column 3), expected between 1.6 and 1.9"
        },
        { "a grade 6 no harder than grade 3", 6, _ => { }, "Grade 6: mean difficulty 1.80 (column 3), at least 2.3 expected" },
        {
            "no inference", 3, rows =>
            {
                var agreement = QuizKinds.Of(10)!;
                foreach (var r in rows.Skip(117)) (r[4], r[5], r[6]) = ("10", agreement.Title, agreement.Headers[0] + "#" + r[6].Split('#')[1] + " " + r[0]);
            },
            "Grade 3: no question of the kind 추론"
        },
        {
            "grade 6's inferences keep their band's rule", 6, rows => { rows[120][6] = rows[120][6].Replace("받았다.", "받았을 것이다."); },
            "Grades 5–6, 추론: 0 flat inferences answered X of 4 (column 6: none), at least a sixth expected; a hedged inference ends in '~ㄹ 것이다'"
        },
    };

    [Theory]
    [MemberData(nameof(BankFaults))]
    public void CheckReportsWhatBreaksABankRule(string change, int grade, Action<List<string[]>> apply, string expected)
    {
        var rows = CleanGrade();
        apply(rows);
        var (code, _, stderr) = Run("check", WriteGrade(grade, rows), "--grade", grade.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 1, change);
        Assert.Contains(expected, Lines(stderr));
    }

    [Theory]
    [MemberData(nameof(GradeFaults))]
    public void CheckReportsWhatBreaksAGradeRule(int sheetRow, int column, string text, string expected)
    {
        var grade3 = CleanGrade();
        grade3[sheetRow - 1][column] = text;
        var (code, _, stderr) = Run("check", WriteGrade3(grade3), "--grade", "3");
        Assert.Equal(1, code);
        Assert.Contains(expected, Lines(stderr));
    }

    [Fact]
    public void TheGradeRulesHoldOnlyForTheGradesAskedFor()
    {
        var grade3 = CleanGrade();
        grade3[1][8] = "";
        var (code, _, stderr) = Run("check", WriteGrade3(grade3), "--grade", "4");
        Assert.Equal(1, code);
        Assert.Contains("Grade 4: 0 questions, at least 120 expected", Lines(stderr));
        Assert.DoesNotContain(Lines(stderr), l => l.StartsWith("Grade3 row", StringComparison.Ordinal));
    }

    [Fact]
    public void DumpPrintsOneObjectPerRowByGradeAndListOrder()
    {
        var (code, stdout, _) = Run("dump", Fixture("bf-quiz-table.bin"));
        Assert.Equal(0, code);
        var rows = Lines(stdout).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(12, rows.Count);
        Assert.Equal(new[] { "List", "QuestionCode", "Grade", "Difficulty", "Type", "Title", "Question", "Answer", "Explanation" },
            rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6 }, rows.Select(r => r.GetProperty("List").GetInt32()));
        Assert.Equal(new[] { "BF-3-0", "BF-3-1", "BF-3-2" }, rows.Take(3).Select(r => r.GetProperty("QuestionCode").GetString()));
        Assert.Equal("맞춤법", rows[4].GetProperty("Title").GetString());
        Assert.Contains("다음 문장이 올바른지", stdout); // Korean printed as is, not escaped
    }

    [Fact]
    public void DumpOfTheShippedTableMatchesWhatTheGameLoads()
    {
        var (code, stdout, _) = Run("dump", ShippedTable);
        Assert.Equal(0, code);
        var rows = Lines(stdout).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        TmDataInfoManager.LoadAll(File.ReadAllBytes(ShippedTable));
        var expected = TmDataInfoManager.QuizDatas.OrderBy(kv => kv.Key).SelectMany(kv => kv.Value).Select(q => q.QuestionCode);
        Assert.Equal(expected, rows.Select(r => r.GetProperty("QuestionCode").GetString()));
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0 })]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4 })]
    [InlineData(new byte[0])]
    public void DumpOfAnUnreadableFileSaysWhyOnOneLineAndExits2(byte[] content)
    {
        var path = Path.Combine(_dir, "bad.txt");
        File.WriteAllBytes(path, content);
        var (code, stdout, stderr) = Run("dump", path);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("byte offset", line);
    }

    [Fact]
    public void MissingFilesAndBadUsageExit2()
    {
        Assert.Equal(2, Run("dump", Path.Combine(_dir, "none.txt")).code);
        Assert.Equal(2, Run("build", Path.Combine(_dir, "none.xlsx"), Path.Combine(_dir, "t.txt")).code);
        Assert.Equal(2, Run("check", Path.Combine(_dir, "none.xlsx")).code);
        Assert.Equal(2, Run("check", Workbook, "--grade", "9").code);
        Assert.Equal(2, Run("check", Workbook, "--grade").code);
        var (code, _, stderr) = Run("frobnicate");
        Assert.Equal(2, code);
        Assert.StartsWith("usage:", stderr);
    }

    [Fact]
    public void TsvSourcesBecomeTheGradeSheets()
    {
        var src = Directory.CreateDirectory(Path.Combine(_dir, "tsv")).FullName;
        foreach (var name in TmDataInfoManager.GradeSheets)
        {
            int g = name[^1] - '0';
            File.WriteAllText(Path.Combine(src, name + ".tsv"),
                "QuestionCode\tGrade\t\tDifficulty\tType\tTitle\tQuestion\tRule\t\t\t\tAnswer\n" +
                $"T{g}-1\t{g}\t\t1\t1\t띄어쓰기\t머리#몸 {g}\t규칙\t\t\t\t0\n" +
                $"T{g}-2\t{g}\t\t2\t1\t띄어쓰기\t머리#몸 {g}b\t규칙\t설명 {g}\t\t\t1\n\n");
        }
        var book = Path.Combine(_dir, "book.xlsx");
        var (code, stdout, _) = Run("import-tsv", src, book);
        Assert.Equal(0, code);
        Assert.Contains("8 questions", stdout);

        var table = Path.Combine(_dir, "t.txt");
        Assert.Equal(0, Run("build", book, table).code);
        TmDataInfoManager.LoadAll(File.ReadAllBytes(table));
        Assert.Equal(new[] { "T5-1", "T5-2" }, TmDataInfoManager.QuizDatas[5].Select(q => q.QuestionCode));
        Assert.Equal("머리#몸 5b", TmDataInfoManager.QuizDatas[5][1].Question);
        Assert.Equal("설명 5", TmDataInfoManager.QuizDatas[5][1].Explanation);
        Assert.Equal("", TmDataInfoManager.QuizDatas[5][0].Explanation);
        Assert.Equal(1, TmDataInfoManager.QuizDatas[5][1].Answer);

        File.WriteAllText(Path.Combine(src, "Grade6.tsv"), string.Join('\t', Enumerable.Repeat("x", 13)));
        Assert.Equal(2, Run("import-tsv", src, book).code);
    }
}
