using System.Globalization;
using System.Text.RegularExpressions;
using Tollmere.Rules.Questions;
using Vell;
using Vell.Tollmere;

namespace QuizTable;

/// <summary>
/// What a teacher must fix before the workbook becomes the game's table. The rules on one question are those of
/// <see cref="QuestionCheck"/>, shared with the learning service's check of a teacher's own questions. Rows are numbered as the sheet shows them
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
    /// <summary>A kind with at least this many rows in a grade holds between <see cref="MinKindShareO"/> and <see cref="MaxKindShareO"/> O answers.</summary>
    public const int BalancedKindRows = 8;
    public const double MinKindShareO = 0.35;
    public const double MaxKindShareO = 0.65;
    /// <summary>The grades climb: grade 3's mean difficulty lies in this range, grade 6's is at least <see cref="MinMeanDifficultyGrade6"/>.</summary>
    public const double MinMeanDifficultyGrade3 = 1.6, MaxMeanDifficultyGrade3 = 1.9, MinMeanDifficultyGrade6 = 2.3;
    /// <summary>The inference kind: in each band of grades, hedged and flat inferences each hold O and X answers.</summary>
    public const int InferenceType = 11;
    /// <summary>Each of hedged O, hedged X, flat O and flat X holds at least this share of a band's inferences.</summary>
    public const double MinInferenceCellShare = 1.0 / 6;
    /// <summary>The bands of grades the inference rule holds in.</summary>
    public static readonly IReadOnlyList<(int From, int To)> GradeBands = [(3, 4), (5, 6)];

    [GeneratedRegex(@"(것이다|겠다|것\s*같다)[.!?]?$")]
    private static partial Regex HedgedEnding();
    /// <summary>The kinds the game's keyword colouring knows: every grade holds each of them.</summary>
    public static readonly IReadOnlyList<int> RequiredTypes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    [GeneratedRegex(@"^G(\d)-(\d{3})$")]
    private static partial Regex CodeForm();

    private sealed class KindFigures
    {
        public int O, X;
        public readonly List<int> Rows = new();
    }

    /// <summary>One inference row of a checked grade: where it stands, whether it hedges ("~ㄹ 것이다") and its answer.</summary>
    private sealed record Inference(int Grade, string Sheet, int Row, bool Hedged, bool O);

    private sealed class GradeFigures
    {
        public int O, X;
        public readonly int[] Bands = new int[4];
        public readonly SortedDictionary<string, int> Kinds = new(StringComparer.Ordinal);
        public readonly HashSet<int> Types = new();
        public readonly SortedSet<int> Numbers = new();
        public readonly SortedDictionary<string, KindFigures> Answers = new(StringComparer.Ordinal);
        public int DifficultySum, Difficulties;
        public int Total => Kinds.Values.Sum();
    }

    public static List<string> Run(VExcelWorkbook workbook, out List<string> summary, IReadOnlyCollection<int>? grades = null, QuizPanelFit? panel = null)
    {
        var problems = new List<string>();
        var codes = new Dictionary<string, string>(StringComparer.Ordinal);
        var duplicates = new QuestionDuplicates();
        var figures = new SortedDictionary<int, GradeFigures>();
        var inferences = new List<Inference>();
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
                var cells = sheet.Rows[r].Cells;
                if (cells.All(c => c.Text.Trim().Length == 0)) continue;
                string where = $"{name} row {r + 1}";
                var row = QuestionRow.FromCells(cells.Select(c => c.Text).ToList());
                void Report(IEnumerable<QuestionProblem> found) => problems.AddRange(found.Select(p => $"{where}: {p.Message}"));

                Report(QuestionCheck.Form(row));
                var code = row.Code;
                if (code.Length == 0) problems.Add($"{where}: the question code is empty");
                else if (!codes.TryAdd(code, where)) problems.Add($"{where}: the code {code} is also used at {codes[code]}");
                var repeats = duplicates.Add(row.Question, where);
                Report(repeats.Where(p => p.Fault == QuestionFault.RepeatedQuestion));

                if (QuestionCheck.ParseGrade(row.Grade) is not int grade) continue;
                if (!figures.TryGetValue(grade, out var fig)) figures[grade] = fig = new GradeFigures();
                if (QuestionCheck.ParseAnswer(row.Answer) is int answer)
                {
                    if (answer == 0) fig.O++;
                    else fig.X++;
                }
                var kindName = row.Title.Length > 0 ? row.Title : "(no title)";
                fig.Kinds[kindName] = fig.Kinds.GetValueOrDefault(kindName) + 1;
                if (QuestionCheck.ParseDifficulty(row.Difficulty) is int difficulty) fig.Bands[difficulty]++;

                if (!Checked(grade)) continue;

                var kind = QuestionCheck.KindOf(row.Type);
                if (kind != null) fig.Types.Add(kind.Type);
                Report(repeats.Where(p => p.Fault == QuestionFault.RepeatedStatement));
                Report(QuestionCheck.Content(row, panel));
                Report(QuestionCheck.Explanation(row));
                if (QuestionCheck.ParseDifficulty(row.Difficulty) is int rowDifficulty)
                {
                    fig.DifficultySum += rowDifficulty;
                    fig.Difficulties++;
                }
                if (QuestionCheck.ParseAnswer(row.Answer) is int rowAnswer && kind != null)
                {
                    if (!fig.Answers.TryGetValue(kind.Title, out var k)) fig.Answers[kind.Title] = k = new KindFigures();
                    if (rowAnswer == 0) k.O++;
                    else k.X++;
                    k.Rows.Add(r + 1);
                    if (kind.Type == InferenceType) inferences.Add(new(grade, name, r + 1, IsHedged(row.Question), rowAnswer == 0));
                }

                var codeForm = CodeForm().Match(code);
                if (codeForm.Success && codeForm.Groups[1].Value == grade.ToString(CultureInfo.InvariantCulture))
                    fig.Numbers.Add(int.Parse(codeForm.Groups[2].Value, CultureInfo.InvariantCulture));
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
            foreach (var (kindTitle, k) in fig.Answers)
            {
                int n = k.O + k.X;
                double kindShare = (double)k.O / n;
                if (n >= BalancedKindRows && (kindShare < MinKindShareO || kindShare > MaxKindShareO))
                    problems.Add(string.Format(CultureInfo.InvariantCulture,
                        "Grade {0}, {1}: {2} O and {3} X answers in column {4} ({5:0}% O), outside 35% to 65% for a kind of {6} or more rows (Grade{0} rows {7})",
                        grade, kindTitle, k.O, k.X, QuestionColumns.Answer, kindShare * 100, BalancedKindRows, string.Join(", ", k.Rows)));
            }
            if (fig.Difficulties > 0)
            {
                double mean = (double)fig.DifficultySum / fig.Difficulties;
                if (grade == 3 && (mean < MinMeanDifficultyGrade3 || mean > MaxMeanDifficultyGrade3))
                    problems.Add(string.Format(CultureInfo.InvariantCulture, "Grade 3: mean difficulty {0:0.00} (column {1}), expected between {2} and {3}",
                        mean, QuestionColumns.Difficulty, MinMeanDifficultyGrade3, MaxMeanDifficultyGrade3));
                if (grade == 6 && mean < MinMeanDifficultyGrade6)
                    problems.Add(string.Format(CultureInfo.InvariantCulture, "Grade 6: mean difficulty {0:0.00} (column {1}), at least {2} expected",
                        mean, QuestionColumns.Difficulty, MinMeanDifficultyGrade6));
            }
            var missing = fig.Numbers.Count == 0 ? [] : Enumerable.Range(1, fig.Numbers.Max).Where(n => !fig.Numbers.Contains(n)).ToList();
            if (missing.Count > 0)
                problems.Add($"Grade {grade}: the codes skip {string.Join(", ", missing.Select(n => string.Format(CultureInfo.InvariantCulture, "G{0}-{1:000}", grade, n)))}");
        }

        foreach (var (from, to) in GradeBands)
        {
            var band = inferences.Where(i => i.Grade >= from && i.Grade <= to).ToList();
            if (band.Count == 0) continue;
            foreach (var (hedged, o) in new[] { (true, true), (true, false), (false, true), (false, false) })
            {
                var cell = band.Where(i => i.Hedged == hedged && i.O == o).ToList();
                if (cell.Count < MinInferenceCellShare * band.Count)
                    problems.Add(string.Format(CultureInfo.InvariantCulture,
                        "Grades {0}–{1}, {2}: {3} {4} inferences answered {5} of {6} (column {7}: {8}), at least a sixth expected; a hedged inference ends in '~ㄹ 것이다'",
                        from, to, QuizKinds.Of(InferenceType)!.Title, cell.Count, hedged ? "hedged" : "flat", o ? "O" : "X", band.Count, QuestionColumns.Question,
                        cell.Count == 0 ? "none" : string.Join(", ", cell.Select(i => $"{i.Sheet} row {i.Row}"))));
            }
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

    /// <summary>Whether an inference hedges: its last line ends in "~ㄹ 것이다", "~겠다" or "~것 같다".</summary>
    public static bool IsHedged(string question)
    {
        var body = QuestionText.Body(question);
        return HedgedEnding().IsMatch(body[(body.LastIndexOf('#') + 1)..].Trim());
    }

    private static IEnumerable<int> GradesToCheck(IReadOnlyCollection<int>? grades) =>
        grades is { Count: > 0 }
            ? grades.Order()
            : Enumerable.Range(TmDataInfoManager.MinGrade, TmDataInfoManager.MaxGrade - TmDataInfoManager.MinGrade + 1);
}
