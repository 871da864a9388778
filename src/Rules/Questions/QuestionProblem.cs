using System.Globalization;

namespace Tollmere.Rules.Questions;

/// <summary>
/// One problem of one question: what is wrong, the column it lies in (<see cref="QuestionColumns"/>) and the
/// particulars a message names: the cell's text, the kind expected, the lines taken and allowed, or where the same
/// question already stands. <see cref="Message"/> says it in English, as the authoring tool prints it.
/// </summary>
public sealed record QuestionProblem(QuestionFault Fault, int Column, string Value = "", QuizKind? Kind = null,
    int Lines = 0, int MaxLines = 0, string OtherPlace = "")
{
    public string Message => Fault switch
    {
        QuestionFault.BadGrade => $"grade '{Value}' is not {QuestionCheck.MinGrade} to {QuestionCheck.MaxGrade}",
        QuestionFault.BadAnswer => $"answer '{Value}' is not 0 (O) or 1 (X)",
        QuestionFault.EmptyQuestion => "the question is empty",
        QuestionFault.NoHeader => "the question has no \"#\" between its header and its body",
        QuestionFault.BadDifficulty => $"difficulty '{Value}' is not 1, 2 or 3",
        QuestionFault.UnknownKind => $"type '{Value}' is no known kind",
        QuestionFault.WrongTitle => $"the title '{Value}' is not '{Kind?.Title}', the title of type {Kind?.Type}",
        QuestionFault.WrongHeader => $"the header is not one of the headers of {Kind?.Title}",
        QuestionFault.LatinOX => "the body holds a Latin O or X",
        QuestionFault.Markup => "the question holds '^', '<' or '>'",
        QuestionFault.SpacingWordInBody => $"'{QuestionText.SpacingWord}' stands in the body",
        QuestionFault.TooLong => string.Format(CultureInfo.InvariantCulture, "the body takes {0} lines of the quiz panel, at most {1} fit", Lines, MaxLines),
        QuestionFault.NoRule => $"no rule or source (column {QuestionColumns.Rule})",
        QuestionFault.NoExplanation => $"no explanation (column {QuestionColumns.Explanation})",
        QuestionFault.RepeatedQuestion => $"the same question stands at {OtherPlace}",
        QuestionFault.RepeatedStatement => $"the same statement stands at {OtherPlace}",
        QuestionFault.TooLongText => string.Format(CultureInfo.InvariantCulture, "the text of column {0} is {1} characters long, at most {2} are kept", Column, Lines, MaxLines),
        QuestionFault.ExplanationRepeatsStatement => $"the explanation says the statement again (\"{Value}\"): give the reason instead",
        QuestionFault.ExplanationOnlyTheForm => string.Format(CultureInfo.InvariantCulture,
            "the explanation \"{0}\" names only the form ({1} syllables besides the quoted words, at least {2}): give the reason", Value, Lines, MaxLines),
        QuestionFault.ExplanationTerm => $"the explanation uses the term '{Value}', which a primary pupil has not met: say what it means instead",
        _ => Fault.ToString(),
    };
}
