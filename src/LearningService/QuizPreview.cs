using Microsoft.AspNetCore.Html;
using Tollmere.Rules.Questions;

namespace Tollmere.LearningService;

/// <summary>
/// A question as the pupil will read it at the gate: the header, the body's lines as the quiz panel breaks them ("#"
/// and, in a spacing question, every blank shown as "^"), the visitor's answer, and the explanation of the review.
/// </summary>
public sealed record QuizPreview(string Kind, string Header, IReadOnlyList<string> BodyLines, bool AnswerIsO, string Explanation, int Lines, int MaxLines)
{
    public bool Fits => Lines <= MaxLines;

    /// <summary>The body's lines, each text HTML-encoded, with the "^" marks in the panel's blue and no blank between.</summary>
    public IHtmlContent BodyHtml()
    {
        var html = new HtmlContentBuilder();
        foreach (var line in BodyLines)
        {
            html.AppendHtml("<span class=\"q-line\">");
            var parts = line.Split('^');
            for (var i = 0; i < parts.Length; i++)
            {
                if (i > 0) html.AppendHtml("<span class=\"qp-caret\">^</span>");
                html.Append(parts[i]);
            }
            html.AppendHtml("</span>");
        }
        return html;
    }

    public static QuizPreview Of(string question, bool answerIsO, string kind, string explanation, QuizPanelFit panel) => new(
        kind,
        QuestionText.DisplayedHeader(question),
        QuestionText.DisplayedBody(question).Split('\n'),
        answerIsO,
        explanation,
        question.Contains('#') ? panel.BodyLines(question) : 0,
        panel.MaxLines);

    public static QuizPreview Of(OwnQuestion q, QuizPanelFit panel) => Of(q.Question, q.AnswerIsO, q.Kind, q.Explanation, panel);
}
