namespace Tollmere.Rules.Questions;

/// <summary>One question as the cells of a workbook row give it, each trimmed.</summary>
public sealed record QuestionRow(string Code, string Grade, string Difficulty, string Type, string Title, string Question,
    string Rule, string Explanation, string Answer)
{
    /// <summary>The row of a sheet's cells (missing cells read as empty).</summary>
    public static QuestionRow FromCells(IReadOnlyList<string> cells)
    {
        string Cell(int c) => c < cells.Count ? (cells[c] ?? "").Trim() : "";
        return new QuestionRow(Cell(QuestionColumns.Code), Cell(QuestionColumns.Grade), Cell(QuestionColumns.Difficulty),
            Cell(QuestionColumns.Type), Cell(QuestionColumns.Title), Cell(QuestionColumns.Question), Cell(QuestionColumns.Rule),
            Cell(QuestionColumns.Explanation), Cell(QuestionColumns.Answer));
    }

    /// <summary>The answer cell's meaning: 0 is O (the sentence is right), 1 is X.</summary>
    public const string AnswerO = "0", AnswerX = "1";
}
