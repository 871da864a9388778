namespace Vell.Tollmere;

/// <summary>One O/X question of the quiz table: a row of a grade sheet (row 0 is the header).</summary>
[Serializable]
[VExcelIgnoreRows(0)]
public class TmDataInfo_Quiz : VDataInfo
{
    [VExcelColumn(0)] public string QuestionCode = string.Empty;
    [VExcelColumn(1)] public int Grade;
    [VExcelColumn(3)] public int Difficulty;
    [VExcelColumn(4)] public int Type;
    [VExcelColumn(5)] public string Title = string.Empty;
    /// <summary>The text shown to the player, with its "#" line breaks.</summary>
    [VExcelColumn(6)] public string Question = string.Empty;
    /// <summary>0 for O, 1 for X.</summary>
    [VExcelColumn(11)] public int Answer;
    /// <summary>Why the answer is right, in the pupil's words; empty when the table has none (tables written before it).</summary>
    [VExcelColumn(8)] public string Explanation = string.Empty;

    // A table written before the member existed leaves it unset.
    public override void OnDeserialized() => Explanation ??= string.Empty;
}
