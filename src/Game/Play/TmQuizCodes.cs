namespace Vell.Tollmere;

/// <summary>
/// The question codes an author names on the command line (--quiz G3-001,G3-002) to see those questions in the next
/// level played: their form checked as the option is read, and their questions found once the quiz table is loaded.
/// </summary>
public static class TmQuizCodes
{
    public const string SettingKey = "Cli.quiz";

    /// <summary>The codes of a comma-separated list, each once, in order; null and a problem for a list without a code or with a blank one.</summary>
    public static IReadOnlyList<string>? Parse(string text, out string problem)
    {
        problem = "";
        var codes = new List<string>();
        foreach (var part in text.Split(','))
        {
            var code = part.Trim();
            if (code.Length == 0 || code.Any(char.IsWhiteSpace))
            {
                problem = $"expected question codes separated by commas, such as G3-001,G3-002 (got \"{text}\")";
                return null;
            }
            if (!codes.Contains(code, StringComparer.Ordinal)) codes.Add(code);
        }
        return codes;
    }

    /// <summary>
    /// The questions of the pool with these codes, in order; null and a problem naming every code the quiz table does
    /// not hold.
    /// </summary>
    public static IReadOnlyList<TmNetData_Quiz>? Resolve(IReadOnlyList<string> codes, out string problem)
    {
        problem = "";
        var found = new List<TmNetData_Quiz>();
        var unknown = new List<string>();
        foreach (var code in codes)
        {
            if (TmNetDataCenter.QuizByCode(code) is { } q) found.Add(q);
            else unknown.Add(code);
        }
        if (unknown.Count == 0) return found;
        problem = (unknown.Count == 1 ? $"the quiz table has no question {unknown[0]}" : $"the quiz table has no questions {string.Join(", ", unknown)}") +
                  " (a code is the first column of a row of content/Authoring/Quizzes/GradeN.tsv, such as G3-001; rebuild the table after adding a row)";
        return null;
    }
}
