namespace Vell;

/// <summary>One cell of a sheet row, as text.</summary>
public sealed class VExcelCell(string text)
{
    public string Text { get; } = text ?? string.Empty;
    public override string ToString() => Text;
}
