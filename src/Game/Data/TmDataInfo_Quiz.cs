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
}
