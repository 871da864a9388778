using System.Globalization;
using Vell;
using Vell.Tollmere;

namespace Game.Tests.Data;

/// <summary>The shipped quiz files and the test fixtures, found from the test's own folder.</summary>
internal static class TableFiles
{
    private static readonly Lazy<string> s_repo = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Authoring", "TmQuizTable.xlsx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No content/Authoring/TmQuizTable.xlsx above " + AppContext.BaseDirectory);
    });

    public static string Workbook => Path.Combine(s_repo.Value, "content", "Authoring", "TmQuizTable.xlsx");
    public static string ShippedTable => Path.Combine(s_repo.Value, "content", "Resources", "99. DataInfo", "TmQuizTable.txt");
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", name);

    /// <summary>A fresh table manager with nothing else current, and an empty pool.</summary>
    public static void Reset()
    {
        TmGameSession.BeginNew();
        _ = new TmDataInfoManager();
        TmDataInfoManager.Instance!.Clear();
    }

    public static TmDataInfo_Quiz Quiz(string code, int grade, int answer = 0, string question = "머리#몸", string explanation = "") => new()
    {
        QuestionCode = code,
        Grade = grade,
        Difficulty = 2,
        Type = 3,
        Title = "제목",
        Question = question,
        Answer = answer,
        Explanation = explanation,
    };

    /// <summary>The bytes of a table holding <paramref name="quizzes"/>, each in the list of its grade (its writer becomes the current manager).</summary>
    public static byte[] TableOf(params TmDataInfo_Quiz[] quizzes)
    {
        var book = Sheet("Grade3", quizzes);
        var manager = new TmDataInfoManager();
        manager.ImportExcelDatas(book);
        return VSerialization.MakeBinaryFormatter().Serialize(manager);
    }

    /// <summary>A workbook with the four grade sheets; <paramref name="quizzes"/> stand on the sheet named.</summary>
    public static VExcelWorkbook Sheet(string sheet, params TmDataInfo_Quiz[] quizzes)
    {
        var sheets = TmDataInfoManager.GradeSheets.Select(name =>
        {
            var rows = new List<VExcelRow> { Row("QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer") };
            if (name == sheet) rows.AddRange(quizzes.Select(RowOf));
            return new VExcelSheet(name, rows);
        });
        return VExcelWorkbook.Read(new VExcelWorkbook(sheets).ToBytes());
    }

    public static VExcelRow RowOf(TmDataInfo_Quiz q) =>
        Row(q.QuestionCode, q.Grade.ToString(CultureInfo.InvariantCulture), "", q.Difficulty.ToString(CultureInfo.InvariantCulture), q.Type.ToString(CultureInfo.InvariantCulture), q.Title, q.Question, "rule", q.Explanation, "", "", q.Answer.ToString(CultureInfo.InvariantCulture));

    public static VExcelRow Row(params string[] cells) => new(cells.Select(c => new VExcelCell(c)).ToList());
}
