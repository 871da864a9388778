using System.Globalization;
using Tollmere.Rules.Questions;

namespace Tollmere.LearningService;

/// <summary>One problem of a teacher's question, said in Korean with where it lies: a sheet's row and column, or a form's field.</summary>
public sealed record QuestionIssue(int? Row, int Column, string Text)
{
    /// <summary>"3행 G열(Question)" for a sheet, the field's name for the form.</summary>
    public string Where => Row is { } r
        ? string.Format(CultureInfo.InvariantCulture, "{0}행 {1}열({2})", r, ExportTable.ColumnName(Column), QuestionColumns.Name(Column))
        : QuestionProblemText.FieldName(Column);

    public override string ToString() => $"{Where}: {Text}";
}

/// <summary>The Korean words of the shared question rules' problems, for the dashboard and the command line.</summary>
public static class QuestionProblemText
{
    public static string FieldName(int column) => column switch
    {
        QuestionColumns.Grade => "학년",
        QuestionColumns.Difficulty => "난이도",
        QuestionColumns.Type => "종류",
        QuestionColumns.Title => "종류 이름",
        QuestionColumns.Question => "문장",
        QuestionColumns.Rule => "규칙·출처",
        QuestionColumns.Explanation => "풀이",
        QuestionColumns.Answer => "정답",
        _ => QuestionColumns.Name(column),
    };

    public static string Of(QuestionProblem p) => p.Fault switch
    {
        QuestionFault.BadGrade => $"학년은 {QuestionCheck.MinGrade}~{QuestionCheck.MaxGrade} 가운데 하나여야 합니다 (적힌 값: '{p.Value}').",
        QuestionFault.BadAnswer => $"정답은 0(O) 또는 1(X)이어야 합니다 (적힌 값: '{p.Value}').",
        QuestionFault.EmptyQuestion => "문제가 비어 있습니다.",
        QuestionFault.NoHeader => "머리말과 문장 사이에 '#'이 없습니다 (예: 머리말#문장).",
        QuestionFault.BadDifficulty => $"난이도는 1, 2, 3 가운데 하나여야 합니다 (적힌 값: '{p.Value}').",
        QuestionFault.UnknownKind => $"'{p.Value}'은(는) 문제 종류 번호가 아닙니다.",
        QuestionFault.WrongTitle => $"종류 이름 '{p.Value}'이(가) 종류 {p.Kind?.Type}번의 이름 '{p.Kind?.Title}'과(와) 다릅니다.",
        QuestionFault.WrongHeader => $"머리말이 '{p.Kind?.Title}' 문제의 머리말이 아닙니다. 이렇게 써 주세요: {string.Join(" 또는 ", p.Kind?.Headers ?? [])}",
        QuestionFault.LatinOX => "문장에 로마자 O나 X를 쓸 수 없습니다 (게임이 정답 표시로 색칠합니다).",
        QuestionFault.Markup => "'^', '<', '>'는 쓸 수 없습니다.",
        QuestionFault.SpacingWordInBody => $"문장에 '{QuestionText.SpacingWord}'라는 낱말을 쓸 수 없습니다 (띄어쓰기 문제 표시로 바뀝니다).",
        QuestionFault.TooLong => $"문장이 퀴즈 칸에서 {p.Lines}줄을 차지합니다. {p.MaxLines}줄까지만 들어갑니다.",
        QuestionFault.NoRule => "규칙이나 출처가 없습니다.",
        QuestionFault.NoExplanation => "풀이가 없습니다. 학생이 오답 노트에서 읽을 한 문장을 써 주세요.",
        QuestionFault.RepeatedQuestion => $"같은 문제가 {p.OtherPlace}에 있습니다.",
        QuestionFault.RepeatedStatement => $"같은 문장이 {p.OtherPlace}에 있습니다.",
        QuestionFault.TooLongText => $"{p.Lines}자입니다. {p.MaxLines}자까지 쓸 수 있습니다.",
        _ => p.Message,
    };
}
