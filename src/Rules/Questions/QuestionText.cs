using System.Text.RegularExpressions;

namespace Tollmere.Rules.Questions;

/// <summary>
/// The parts of a question's text "header#body": the header asks for O or X, the body is the sentence to judge
/// (a further "#" breaks its line).
/// </summary>
public static partial class QuestionText
{
    /// <summary>The word that makes a question a spacing question, whose blanks the game shows as "^".</summary>
    public const string SpacingWord = "띄어쓰기";
    /// <summary>The header the game shows for a question without "#".</summary>
    public const string DefaultHeader = "정답을 고르시오.";

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    /// <summary>The text before the first "#"; the whole text when there is none.</summary>
    public static string Header(string question)
    {
        int hash = question.IndexOf('#');
        return hash < 0 ? question : question[..hash];
    }

    /// <summary>The text after the first "#"; empty when there is none.</summary>
    public static string Body(string question)
    {
        int hash = question.IndexOf('#');
        return hash < 0 ? "" : question[(hash + 1)..];
    }

    /// <summary>The body as one line: line breaks and runs of blanks read as one blank.</summary>
    public static string Statement(string question) => Blanks().Replace(Body(question).Replace('#', ' '), " ").Trim();

    /// <summary>
    /// The body as the pupil reads it on the quiz panel: "#" as a line break, and in a spacing question every blank
    /// as "^". Without "#" the whole text is the body.
    /// </summary>
    public static string DisplayedBody(string question)
    {
        int hash = question.IndexOf('#');
        var body = hash < 0 ? question : question[(hash + 1)..];
        if (question.Contains(SpacingWord, StringComparison.Ordinal)) body = body.Replace(' ', '^');
        return body.Replace('#', '\n');
    }

    /// <summary>The header as the pupil reads it: the default header for a question without "#".</summary>
    public static string DisplayedHeader(string question) => question.Contains('#') ? Header(question) : DefaultHeader;
}
