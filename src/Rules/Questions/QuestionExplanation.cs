using System.Text.RegularExpressions;

namespace Tollmere.Rules.Questions;

/// <summary>
/// What makes an explanation teach the pupil who answered wrong: it gives the reason, so it neither says the statement
/// again nor only names the right form, and it speaks in the pupil's words rather than the grammar book's.
/// </summary>
public static partial class QuestionExplanation
{
    /// <summary>An explanation holds at least this many Hangul syllables besides the forms it quotes.</summary>
    public const int MinOwnSyllables = 5;
    /// <summary>
    /// An explanation that holds the statement but its last word (at least this many Hangul syllables of it) says the
    /// statement again unless it adds at least <see cref="MinSyllablesBesidesStatement"/> syllables of its own.
    /// </summary>
    public const int MinRepeatedSyllables = 4;
    public const int MinSyllablesBesidesStatement = 8;

    /// <summary>
    /// Terms of school grammar that a primary pupil has not met: an explanation says what they mean instead
    /// ("혼자 쓰지 못하고 앞말에 붙는 말", "쌍기역으로 시작하는 소리").
    /// </summary>
    public static IReadOnlyList<string> Terms { get; } =
    [
        "의존 명사", "의존명사", "조사", "사이시옷", "된소리", "끝말", "어간", "어근", "접미사", "접두사", "관형사", "관형사형",
        "선어말", "용언", "체언", "부사", "형용사", "동사", "명사", "구개음화", "비음화", "유음화", "자음 동화", "음운", "불규칙",
    ];

    /// <summary>The endings that may follow a term where it is used as a word of its own ("조사는", "조사라서").</summary>
    private static readonly HashSet<string> TermEndings = new(StringComparer.Ordinal)
    {
        "은", "는", "이", "가", "을", "를", "와", "과", "로", "으로", "의", "도", "만", "에", "에서", "에는", "로는", "으로는",
        "처럼", "까지", "부터", "나", "이나", "란", "이란", "인", "이다", "예요", "이에요", "라", "라서", "이라", "이라서", "이고",
        "이니", "이니까", "이므로", "이지만", "였어요", "이었어요",
    };

    [GeneratedRegex(@"'[^']*'|""[^""]*""|\[[^\]]*\]|‘[^’]*’|“[^”]*”")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^\s*\([^)]*\)\s*")]
    private static partial Regex LeadingMark();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    /// <summary>The problems of a row's explanation (none when it is empty: that is the check's own rule).</summary>
    public static List<QuestionProblem> Check(QuestionRow row)
    {
        var problems = new List<QuestionProblem>();
        var explanation = OneLine(row.Explanation);
        if (explanation.Length == 0) return problems;
        if (RepeatedPart(row.Question, explanation) is { } repeated)
            problems.Add(new(QuestionFault.ExplanationRepeatsStatement, QuestionColumns.Explanation, repeated));
        int own = OwnSyllables(explanation);
        if (own < MinOwnSyllables)
            problems.Add(new(QuestionFault.ExplanationOnlyTheForm, QuestionColumns.Explanation, explanation, Lines: own, MaxLines: MinOwnSyllables));
        if (TermIn(explanation) is { } term)
            problems.Add(new(QuestionFault.ExplanationTerm, QuestionColumns.Explanation, term));
        return problems;
    }

    /// <summary>
    /// The statement's words but its last (the last line of the body, without a leading mark such as "(추론)") when the
    /// explanation holds them and adds little else besides the forms it quotes: it then says the statement again with
    /// only its ending or its last word changed.
    /// </summary>
    public static string? RepeatedPart(string question, string explanation)
    {
        var body = QuestionText.Body(question);
        var last = OneLine(LeadingMark().Replace(body[(body.LastIndexOf('#') + 1)..], ""));
        int cut = last.LastIndexOf(' ');
        if (cut <= 0) return null;
        var part = last[..cut];
        var text = OneLine(explanation);
        if (Syllables(part) < MinRepeatedSyllables || !text.Contains(part, StringComparison.Ordinal)) return null;
        return OwnSyllables(text.Replace(part, " ", StringComparison.Ordinal)) < MinSyllablesBesidesStatement ? part : null;
    }

    /// <summary>The Hangul syllables of the explanation outside the forms it quotes ('…', "…", […]).</summary>
    public static int OwnSyllables(string explanation) => Syllables(Quoted().Replace(explanation, " "));

    /// <summary>The first term of <see cref="Terms"/> the explanation uses as a word of its own, or null.</summary>
    public static string? TermIn(string explanation)
    {
        foreach (var term in Terms)
            for (int at = explanation.IndexOf(term, StringComparison.Ordinal); at >= 0; at = explanation.IndexOf(term, at + 1, StringComparison.Ordinal))
            {
                if (at > 0 && IsSyllable(explanation[at - 1])) continue;
                int end = at + term.Length, stop = end;
                while (stop < explanation.Length && IsSyllable(explanation[stop])) stop++;
                if (stop == end || TermEndings.Contains(explanation[end..stop])) return term;
            }
        return null;
    }

    private static string OneLine(string text) => Blanks().Replace(text, " ").Trim();
    private static bool IsSyllable(char c) => c >= '\uAC00' && c <= '\uD7A3';
    private static int Syllables(string text) => text.Count(IsSyllable);
}
