using System.Text.Json;
using QuizTable;
using Tollmere.Rules.Questions;
using Vell;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public class QuizTableToolTests : IDisposable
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
        foreach (var grade in new[] { 3, 4, 5, 6 }) Assert.Contains(Lines(stdout), l => l.StartsWith($"Grade {grade}: "));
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

    /// <summary>A grade-3 sheet that meets every rule: 120 rows, 50 % O, 24 of difficulty 3 (the least a band may hold), kinds 1 to 10 in turn and one inference last.</summary>
    private static List<string[]> CleanGrade()
    {
        var rows = new List<string[]> { new[] { "QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer" } };
        for (int i = 1; i <= 120; i++)
        {
            var kind = QuizKinds.Of(i == 120 ? 11 : (i - 1) % 10 + 1)!;
            var body = i == 120 ? "민수가 젖은 우산을 접었다.#(추론) 비가 왔을 것이다." : $"{i}번 친구가 책을 읽는다.";
            rows.Add([$"G3-{i:000}", "3", "", i <= 24 ? "3" : (i % 2 + 1).ToString(), kind.Type.ToString(), kind.Title,
                kind.Headers[^1] + "#" + body, "규칙", "풀이", "", "", (i % 2).ToString()]);
        }
        return rows;
    }

    private string WriteGrade3(List<string[]> grade3)
    {
        var header = Row("QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer");
        var sheets = TmDataInfoManager.GradeSheets.Select(n => new VExcelSheet(n, n == "Grade3" ? grade3.Select(r => Row(r)).ToList() : [header]));
        var path = Path.Combine(_dir, $"grade3-{Guid.NewGuid():N}.xlsx");
        File.WriteAllBytes(path, new VExcelWorkbook(sheets).ToBytes());
        return path;
    }

    [Fact]
    public void AGradeThatMeetsEveryRulePassesTheCheckOfThatGrade()
    {
        var (code, stdout, stderr) = Run("check", WriteGrade3(CleanGrade()), "--grade", "3");
        Assert.True(code == 0, stderr);
        Assert.Contains("Grade 3: 120 questions (60 O, 60 X, 50% O); difficulty 1: 48, 2: 48, 3: 24", Lines(stdout));
    }

    private static readonly string LongBody = string.Join(" ", Enumerable.Repeat("가나다라마", 14));

    public static TheoryData<int, int, string, string> GradeFaults => new()
    {
        // sheet row (1 = header), column, new text, the problem reported
        { 2, 3, "4", "Grade3 row 2: difficulty '4' is not 1, 2 or 3" },
        { 2, 3, "1", "Grade 3: 23 questions of difficulty 3 (19%), at least 20% expected" },
        { 121, 1, "4", "Grade 3: 119 questions, at least 120 expected" },
        { 121, 4, "10", "Grade 3: no question of the kind 추론" },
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
        { 2, 0, "G4-001", "Grade3 row 2: the code 'G4-001' is not of the form G3-001" },
        { 2, 0, "G3-122", "Grade 3: the codes skip G3-001, G3-121" },
    };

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
