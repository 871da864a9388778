using System.Text.RegularExpressions;

namespace Tollmere.LearningService;

/// <summary>One O/X question as the dashboard shows it.</summary>
public sealed record QuizInfo(string Code, int Grade, int Type, string Kind, string Header, string Body, bool AnswerIsO, string Explanation)
{
    /// <summary>1 (easy) to 3 (hard); 0 when the file does not say.</summary>
    public int Difficulty { get; init; }
}

/// <summary>
/// The game's questions, read from the grade files ("Grade3.tsv" … "Grade6.tsv": tab-separated, a header row, code
/// in column 0, grade 1, type 4, kind name 5, "header#body" 6, rule 7, explanation 8, answer 11 with 0 = O and
/// 1 = X), so the dashboard can name a question, its right answer and its explanation. A missing or damaged file
/// leaves its questions unnamed (the dashboard shows their codes) and is logged, never fatal.
/// </summary>
public sealed partial class QuizCatalog
{
    private readonly Dictionary<string, QuizInfo> _byCode = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _kindOrder = new(StringComparer.Ordinal);

    public QuizCatalog(string folder, ILogger<QuizCatalog>? log = null)
    {
        for (var grade = 3; grade <= 6; grade++)
        {
            var path = Path.Combine(folder, $"Grade{grade}.tsv");
            try
            {
                foreach (var line in File.ReadLines(path).Skip(1))
                {
                    var f = line.Split('\t');
                    if (f.Length < 12 || !IsCode(f[0]) || !int.TryParse(f[1], out var g) || !int.TryParse(f[4], out var type)) continue;
                    var text = f[6];
                    var hash = text.IndexOf('#');
                    var (header, body) = hash < 0 ? ("", text) : (text[..hash], text[(hash + 1)..]);
                    var explanation = f[8].Trim().Length > 0 ? f[8].Trim() : f[7].Trim();
                    _byCode[f[0]] = new QuizInfo(f[0], g, type, f[5].Trim(), header.Trim(), body.Trim(), f[11].Trim() == "0", explanation)
                    {
                        Difficulty = int.TryParse(f[3], out var d) ? d : 0,
                    };
                    _kindOrder.TryAdd(f[5].Trim(), _kindOrder.Count);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.QuestionsUnreadable(grade, path, e.Message);
            }
        }
    }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Quizzes");

    public int Count => _byCode.Count;

    public QuizInfo? Find(string code) => _byCode.GetValueOrDefault(code);

    /// <summary>Where the kind first comes in the question table (kinds it does not name come after all others).</summary>
    public int KindIndex(string kind) => _kindOrder.TryGetValue(kind, out var index) ? index : int.MaxValue - 1;

    /// <summary>Every question, by grade and then in the files' order.</summary>
    public IEnumerable<QuizInfo> All => _byCode.Values.OrderBy(q => q.Grade);

    public static bool IsCode(string code) => CodePattern().IsMatch(code);

    [GeneratedRegex("^[A-Za-z0-9-]{1,16}$")]
    private static partial Regex CodePattern();
}
