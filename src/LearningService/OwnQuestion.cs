using Tollmere.Rules.Questions;

namespace Tollmere.LearningService;

/// <summary>
/// A question a teacher wrote for her classes: its code (given by the service, never one of the shipped bank's), the
/// row's fields, and when a pupil first met it (it can be changed only before).
/// </summary>
public sealed record OwnQuestion(long QuestionNo, long TeacherNo, string Code, int Grade, int Difficulty, int Type, string Question,
    string Rule, string Explanation, int Answer, long CreatedMs, long? MetMs)
{
    public string Kind => QuizKinds.Of(Type)?.Title ?? "";
    public bool AnswerIsO => Answer == 0;
    public string Header => QuestionText.DisplayedHeader(Question);
    /// <summary>The body as the pupil reads it (line breaks, "^" for the blanks of a spacing question).</summary>
    public string ShownBody => QuestionText.DisplayedBody(Question);
    public bool Editable => MetMs == null;

    public QuizInfo ToQuizInfo() => new(Code, Grade, Type, Kind, QuestionText.Header(Question), QuestionText.Body(Question), AnswerIsO, Explanation);
}
