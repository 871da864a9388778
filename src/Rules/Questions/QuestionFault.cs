namespace Tollmere.Rules.Questions;

/// <summary>What can be wrong with one question.</summary>
public enum QuestionFault
{
    BadGrade,
    BadAnswer,
    EmptyQuestion,
    NoHeader,
    BadDifficulty,
    UnknownKind,
    WrongTitle,
    WrongHeader,
    LatinOX,
    Markup,
    SpacingWordInBody,
    TooLong,
    NoRule,
    NoExplanation,
    RepeatedQuestion,
    RepeatedStatement,
    TooLongText,
    ExplanationRepeatsStatement,
    ExplanationOnlyTheForm,
    ExplanationTerm,
}
