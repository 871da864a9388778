namespace Vell;

/// <summary>A named sheet: its rows in order, row k being sheet row k + 1 (gaps in the file are empty rows).</summary>
public sealed class VExcelSheet(string name, IReadOnlyList<VExcelRow> rows)
{
    public string Name { get; } = name;
    public IReadOnlyList<VExcelRow> Rows { get; } = rows;
}
