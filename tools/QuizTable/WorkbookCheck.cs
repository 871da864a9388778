using System.Globalization;
using System.Text.RegularExpressions;
using Vell;
using Vell.Tollmere;

namespace QuizTable;

/// <summary>
/// What a teacher must fix before the workbook becomes the game's table. Rows are numbered as the sheet shows them
/// (1 = header). The rules on the form of a row, repeated codes and questions and the O share hold for every grade;
/// the rules on a grade's content (count, difficulty bands, kinds and headers, body length, explanation, rule, codes)
/// hold for the grades asked for, every grade when none is named.
/// </summary>
public static partial class WorkbookCheck
{
    public const double MinShareO = 0.40;
    public const double MaxShareO = 0.60;
    public const int MinQuestionsPerGrade = 120;
    public const double MinBandShare = 0.20;
    /// <summary>The kinds the game's keyword colouring knows: every grade holds each of them.</summary>
    public static readonly IReadOnlyList<int> RequiredTypes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private const int CodeColumn = 0, GradeColumn = 1, DifficultyColumn = 3, TypeColumn = 4, TitleColumn = 5,
        QuestionColumn = 6, RuleColumn = 7, ExplanationColumn = 8, AnswerColumn = 11;

    [GeneratedRegex(@"^G(\d)-(\d{3})$")]
    private static partial Regex CodeForm();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    private sealed class GradeFigures
    {
        public int O, X;
        public readonly int[] Bands = new int[4];
        public readonly SortedDictionary<string, int> Kinds = new(StringComparer.Ordinal);
        public readonly HashSet<int> Types = new();
        public readonly SortedSet<int> Numbers = new();
        public int Total => Kinds.Values.Sum();
    }

    public static List<string> Run(VExcelWorkbook workbook, out List<string> summary, IReadOnlyCollection<int>? grades = null, QuizPanel? panel = null)
    {
        var problems = new List<string>();
        var codes = new Dictionary<string, string>(StringComparer.Ordinal);
        var questions = new Dictionary<string, string>(StringComparer.Ordinal);
        var statements = new Dictionary<string, string>(StringComparer.Ordinal);
        var figures = new SortedDictionary<int, GradeFigures>();
        bool Checked(int grade) => grades == null || grades.Count == 0 || grades.Contains(grade);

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
                int hash = question.IndexOf('#');
                if (question.Length == 0) problems.Add($"{where}: the question is empty");
                else if (hash < 0) problems.Add($"{where}: the question has no \"#\" between its header and its body");

                if (code.Length == 0) problems.Add($"{where}: the question code is empty");
                else if (!codes.TryAdd(code, where)) problems.Add($"{where}: the code {code} is also used at {codes[code]}");
                bool repeated = question.Length > 0 && !questions.TryAdd(question, where);
                if (repeated) problems.Add($"{where}: the same question stands at {questions[question]}");

                var header = hash < 0 ? question : question[..hash];
                var body = hash < 0 ? "" : question[(hash + 1)..];
                var statement = Blanks().Replace(body.Replace('#', ' '), " ").Trim();
                string? twin = null;
                if (statement.Length > 0 && !statements.TryAdd(statement, where) && !repeated) twin = statements[statement];

                if (!gradeOk) continue;
                if (!figures.TryGetValue(grade, out var fig)) figures[grade] = fig = new GradeFigures();
                if (answerOk)
                {
                    if (answerText == "0") fig.O++;
                    else fig.X++;
                }
                var title = Cell(TitleColumn);
                var kindName = title.Length > 0 ? title : "(no title)";
                fig.Kinds[kindName] = fig.Kinds.GetValueOrDefault(kindName) + 1;

                bool difficultyOk = int.TryParse(Cell(DifficultyColumn), NumberStyles.None, CultureInfo.InvariantCulture, out int difficulty)
                                    && difficulty is >= 1 and <= 3;
                if (difficultyOk) fig.Bands[difficulty]++;

                if (!Checked(grade)) continue;

                if (!difficultyOk) problems.Add($"{where}: difficulty '{Cell(DifficultyColumn)}' is not 1, 2 or 3");

                var kind = int.TryParse(Cell(TypeColumn), NumberStyles.None, CultureInfo.InvariantCulture, out int type) ? QuizKinds.Of(type) : null;
                if (kind == null) problems.Add($"{where}: type '{Cell(TypeColumn)}' is no known kind");
                else
                {
                    fig.Types.Add(kind.Type);
                    if (title != kind.Title) problems.Add($"{where}: the title '{title}' is not '{kind.Title}', the title of type {kind.Type}");
                    if (hash >= 0 && !kind.Headers.Contains(header))
                        problems.Add($"{where}: the header is not one of the headers of {kind.Title}");
                }

                if (twin != null) problems.Add($"{where}: the same statement stands at {twin}");
                if (body.Contains('O') || body.Contains('X')) problems.Add($"{where}: the body holds a Latin O or X");
                if (question.IndexOfAny(['^', '<', '>']) >= 0) problems.Add($"{where}: the question holds '^', '<' or '>'");
                if (body.Contains("띄어쓰기", StringComparison.Ordinal)) problems.Add($"{where}: '띄어쓰기' stands in the body");
                if (panel != null && hash >= 0)
                {
                    int lines = panel.BodyLines(question);
                    if (lines > panel.MaxLines) problems.Add($"{where}: the body takes {lines} lines of the quiz panel, at most {panel.MaxLines} fit");
                }
                if (Cell(RuleColumn).Length == 0) problems.Add($"{where}: no rule or source (column 7)");
                if (Cell(ExplanationColumn).Length == 0) problems.Add($"{where}: no explanation (column 8)");

                var form = CodeForm().Match(code);
                if (form.Success && form.Groups[1].Value == grade.ToString(CultureInfo.InvariantCulture))
                    fig.Numbers.Add(int.Parse(form.Groups[2].Value, CultureInfo.InvariantCulture));
                else if (code.Length > 0) problems.Add($"{where}: the code '{code}' is not of the form G{grade}-001");
            }
        }

        foreach (var (grade, fig) in figures)
        {
            int answered = fig.O + fig.X;
            double share = answered == 0 ? 0 : (double)fig.O / answered;
            if (answered > 0 && (share < MinShareO || share > MaxShareO))
                problems.Add(string.Format(CultureInfo.InvariantCulture,
                    "Grade {0}: {1} O and {2} X answers ({3:0}% O), outside 40% to 60%", grade, fig.O, fig.X, share * 100));
        }
        foreach (var grade in GradesToCheck(grades))
        {
            var fig = figures.GetValueOrDefault(grade) ?? new GradeFigures();
            int total = fig.Total;
            if (total < MinQuestionsPerGrade)
                problems.Add($"Grade {grade}: {total} questions, at least {MinQuestionsPerGrade} expected");
            for (int d = 1; d <= 3; d++)
                if (total > 0 && fig.Bands[d] < MinBandShare * total)
                    problems.Add(string.Format(CultureInfo.InvariantCulture,
                        "Grade {0}: {1} questions of difficulty {2} ({3:0}%), at least 20% expected", grade, fig.Bands[d], d, 100.0 * fig.Bands[d] / total));
            foreach (var type in RequiredTypes)
                if (total > 0 && !fig.Types.Contains(type))
                    problems.Add($"Grade {grade}: no question of the kind {QuizKinds.Of(type)!.Title}");
            var missing = fig.Numbers.Count == 0 ? [] : Enumerable.Range(1, fig.Numbers.Max).Where(n => !fig.Numbers.Contains(n)).ToList();
            if (missing.Count > 0)
                problems.Add($"Grade {grade}: the codes skip {string.Join(", ", missing.Select(n => string.Format(CultureInfo.InvariantCulture, "G{0}-{1:000}", grade, n)))}");
        }

        summary = new List<string>();
        foreach (var (grade, fig) in figures)
        {
            int total = fig.Total;
            double share = fig.O + fig.X == 0 ? 0 : 100.0 * fig.O / (fig.O + fig.X);
            summary.Add(string.Format(CultureInfo.InvariantCulture, "Grade {0}: {1} questions ({2} O, {3} X, {4:0}% O); difficulty 1: {5}, 2: {6}, 3: {7}",
                grade, total, fig.O, fig.X, share, fig.Bands[1], fig.Bands[2], fig.Bands[3]));
            foreach (var (kind, n) in fig.Kinds) summary.Add(string.Format(CultureInfo.InvariantCulture, "  {0}: {1}", kind, n));
        }
        return problems;
    }

    private static IEnumerable<int> GradesToCheck(IReadOnlyCollection<int>? grades) =>
        grades is { Count: > 0 }
            ? grades.Order()
            : Enumerable.Range(TmDataInfoManager.MinGrade, TmDataInfoManager.MaxGrade - TmDataInfoManager.MinGrade + 1);
}
