namespace Tollmere.Rules.Questions;

/// <summary>One kind of question: its type code, its title and the headers its questions may use.</summary>
public sealed record QuizKind(int Type, string Title, params string[] Headers);
