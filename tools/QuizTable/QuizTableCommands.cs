using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tollmere.Platform.Content;
using Vell;
using Vell.Tollmere;

namespace QuizTable;

/// <summary>The tool's commands. Exit codes: 0 done, 1 the workbook has problems (check), 2 bad use or unreadable input.</summary>
public static class QuizTableCommands
{
    public const string Usage =
        "usage: QuizTable build <workbook.xlsx> <table.txt> | check <workbook.xlsx> [--grade N]... | dump <table.txt> | import-tsv <folder> <workbook.xlsx> | manifest [<content folder>]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            switch (args)
            {
                case ["build", var workbook, var table]:
                    Build(workbook, table);
                    stdout.WriteLine($"Wrote {table}");
                    // The game checks its content against the manifest at start: a new table makes a new manifest.
                    if (ContentManifest.Refresh(Path.GetDirectoryName(FullPath(table))!) is { } content)
                        stdout.WriteLine($"Wrote {Path.Combine(content, ContentManifest.FileName)}");
                    return 0;
                case ["manifest", .. var folder] when folder.Length <= 1:
                {
                    var root = FullPath(folder.Length == 1 ? folder[0] : "content");
                    if (!Directory.Exists(Path.Combine(root, "Resources"))) throw new DirectoryNotFoundException($"'{root}' is no content folder (it has no Resources).");
                    ContentManifest.Write(root);
                    stdout.WriteLine($"Wrote {Path.Combine(root, ContentManifest.FileName)}");
                    return 0;
                }
                case ["check", var workbook, .. var options] when GradeOptions(options) is { } grades:
                    return Check(workbook, stdout, stderr, grades);
                case ["dump", var table]:
                    Dump(table, stdout);
                    return 0;
                case ["import-tsv", var folder, var workbook]:
                    int rows = ImportTsv(folder, workbook);
                    stdout.WriteLine($"Wrote {workbook} ({rows} questions)");
                    return 0;
                default:
                    stderr.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stderr.WriteLine(OneLine($"{args.FirstOrDefault()}: {e.Message}"));
            if (Environment.GetEnvironmentVariable("QUIZTABLE_LOG") == "1") stderr.WriteLine(e);
            return 2;
        }
    }

    /// <summary>The grades of "--grade N" pairs; null when the options are anything else.</summary>
    private static List<int>? GradeOptions(string[] options)
    {
        if (options.Length % 2 != 0) return null;
        var grades = new List<int>();
        for (int i = 0; i < options.Length; i += 2)
        {
            if (options[i] != "--grade" || !int.TryParse(options[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int g)
                || g < TmDataInfoManager.MinGrade || g > TmDataInfoManager.MaxGrade) return null;
            grades.Add(g);
        }
        return grades;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static string FullPath(string path) => Path.GetFullPath(path);

    private static void RequireFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No file '{path}'.");
    }

    // ---- build: clear, import, write ----

    public static void Build(string workbookPath, string tablePath)
    {
        RequireFile(workbookPath);
        var manager = TmDataInfoManager.Instance ?? new TmDataInfoManager();
        manager.Clear();
        manager.ImportExcelDatas(VDataInfoManager.LoadExcel(FullPath(workbookPath)));
        var dir = Path.GetDirectoryName(FullPath(tablePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        manager.WriteAllBinaryDataInfos(tablePath);
    }

    // ---- dump: the game's own loading path, one JSON object per row ----

    private static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Dump(string tablePath, TextWriter stdout)
    {
        RequireFile(tablePath);
        TmDataInfoManager.LoadAll(File.ReadAllBytes(tablePath));
        foreach (var (grade, list) in TmDataInfoManager.QuizDatas.OrderBy(kv => kv.Key))
        {
            foreach (var q in list)
            {
                using var ms = new MemoryStream();
                using (var w = new Utf8JsonWriter(ms, s_json))
                {
                    w.WriteStartObject();
                    w.WriteNumber("List", grade);
                    w.WriteString("QuestionCode", q.QuestionCode);
                    w.WriteNumber("Grade", q.Grade);
                    w.WriteNumber("Difficulty", q.Difficulty);
                    w.WriteNumber("Type", q.Type);
                    w.WriteString("Title", q.Title);
                    w.WriteString("Question", q.Question);
                    w.WriteNumber("Answer", q.Answer);
                    w.WriteString("Explanation", q.Explanation);
                    w.WriteEndObject();
                }
                stdout.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
            }
        }
    }

    // ---- import-tsv: the TSV sources become the workbook ----

    public const int Columns = 12;

    public static int ImportTsv(string folder, string workbookPath)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"No folder '{folder}'.");
        var sheets = new List<VExcelSheet>();
        int questions = 0;
        foreach (var name in TmDataInfoManager.GradeSheets)
        {
            var file = Path.Combine(folder, name + ".tsv");
            RequireFile(file);
            var rows = new List<VExcelRow>();
            var lines = File.ReadAllLines(file, Encoding.UTF8);
            int last = lines.Length;
            while (last > 0 && lines[last - 1].Trim().Length == 0) last--;
            for (int i = 0; i < last; i++)
            {
                var cells = lines[i].Split('\t');
                if (cells.Length > Columns)
                    throw new InvalidDataException($"{name}.tsv line {i + 1}: {cells.Length} columns, at most {Columns} expected.");
                rows.Add(new VExcelRow(cells.Select(c => new VExcelCell(c)).ToList()));
            }
            questions += Math.Max(0, rows.Count - 1);
            sheets.Add(new VExcelSheet(name, rows));
        }
        var dir = Path.GetDirectoryName(FullPath(workbookPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var fs = File.Create(workbookPath)) new VExcelWorkbook(sheets).Write(fs);
        return questions;
    }

    // ---- check ----

    public static int Check(string workbookPath, TextWriter stdout, TextWriter stderr, IReadOnlyCollection<int>? grades = null)
    {
        RequireFile(workbookPath);
        var workbook = VExcelWorkbook.Read(File.ReadAllBytes(workbookPath));
        var problems = WorkbookCheck.Run(workbook, out var summary, grades, QuizPanel.FromContent());
        foreach (var line in summary) stdout.WriteLine(line);
        foreach (var p in problems) stderr.WriteLine(p);
        if (problems.Count == 0)
        {
            stdout.WriteLine("OK");
            return 0;
        }
        stderr.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} problem(s)", problems.Count));
        return 1;
    }
}
