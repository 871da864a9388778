using System.Globalization;
using Vell;
using Vell.Tollmere;

namespace QuizTable;

/// <summary>What a teacher must fix before the workbook becomes the game's table. Rows are numbered as the sheet shows them (1 = header).</summary>
public static class WorkbookCheck
{
    public const double MinShareO = 0.40;
    public const double MaxShareO = 0.60;

    private const int CodeColumn = 0, GradeColumn = 1, TitleColumn = 5, QuestionColumn = 6, AnswerColumn = 11;

    public static List<string> Run(VExcelWorkbook workbook, out List<string> summary)
    {
        var problems = new List<string>();
        var codes = new Dictionary<string, string>(StringComparer.Ordinal);
        var questions = new Dictionary<string, string>(StringComparer.Ordinal);
        var answers = new SortedDictionary<int, (int o, int x)>();
        var kinds = new SortedDictionary<int, SortedDictionary<string, int>>();

        foreach (var name in TmDataInfoManager.GradeSheets)
        {
            var sheet = workbook.GetSheet(name);
            if (sheet == null)
            {
                problems.Add($"{name}: the sheet is missing");
                continue;
            }
            for (int r = 1; r < sheet.Rows.Count; r++)
            {
                var row = sheet.Rows[r];
                if (row.Cells.All(c => c.Text.Trim().Length == 0)) continue;
                string where = $"{name} row {r + 1}";
                string Cell(int c) => c < row.Count ? row[c].Text.Trim() : "";

                var code = Cell(CodeColumn);
                bool gradeOk = int.TryParse(Cell(GradeColumn), NumberStyles.Integer, CultureInfo.InvariantCulture, out int grade)
                               && grade >= TmDataInfoManager.MinGrade && grade <= TmDataInfoManager.MaxGrade;
                if (!gradeOk) problems.Add($"{where}: grade '{Cell(GradeColumn)}' is not 3 to 6");

                var answerText = Cell(AnswerColumn);
                bool answerOk = answerText is "0" or "1";
                if (!answerOk) problems.Add($"{where}: answer '{answerText}' is not 0 (O) or 1 (X)");

                var question = Cell(QuestionColumn);
                if (question.Length == 0) problems.Add($"{where}: the question is empty");
                else if (!question.Contains('#')) problems.Add($"{where}: the question has no \"#\" between its header and its body");

                if (code.Length == 0) problems.Add($"{where}: the question code is empty");
                else if (!codes.TryAdd(code, where)) problems.Add($"{where}: the code {code} is also used at {codes[code]}");
                if (question.Length > 0 && !questions.TryAdd(question, where))
                    problems.Add($"{where}: the same question stands at {questions[question]}");

                if (!gradeOk) continue;
                if (answerOk)
                {
                    answers.TryGetValue(grade, out var c);
                    answers[grade] = answerText == "0" ? (c.o + 1, c.x) : (c.o, c.x + 1);
                }
                if (!kinds.TryGetValue(grade, out var byKind)) kinds[grade] = byKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
                var kind = Cell(TitleColumn).Length > 0 ? Cell(TitleColumn) : "(no title)";
                byKind[kind] = byKind.GetValueOrDefault(kind) + 1;
            }
        }

        foreach (var (grade, (o, x)) in answers)
        {
            double share = (double)o / (o + x);
            if (share < MinShareO || share > MaxShareO)
                problems.Add(string.Format(CultureInfo.InvariantCulture,
                    "Grade {0}: {1} O and {2} X answers ({3:0}% O), outside 40% to 60%", grade, o, x, share * 100));
        }

        summary = new List<string>();
        foreach (var (grade, byKind) in kinds)
        {
            int total = byKind.Values.Sum();
            var (o, x) = answers.GetValueOrDefault(grade);
            summary.Add(string.Format(CultureInfo.InvariantCulture, "Grade {0}: {1} questions ({2} O, {3} X)", grade, total, o, x));
            foreach (var (kind, n) in byKind) summary.Add(string.Format(CultureInfo.InvariantCulture, "  {0}: {1}", kind, n));
        }
        return problems;
    }
}
