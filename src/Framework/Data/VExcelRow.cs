namespace Vell;

/// <summary>One sheet row; cell k is the cell of column k (columns the file leaves out before the last filled one are empty).</summary>
public sealed class VExcelRow(IReadOnlyList<VExcelCell> cells)
{
    public IReadOnlyList<VExcelCell> Cells { get; } = cells;
    public int Count => Cells.Count;
    public VExcelCell this[int column] => Cells[column];
}
