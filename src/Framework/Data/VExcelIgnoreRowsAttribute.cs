namespace Vell;

/// <summary>Zero-based row positions of a sheet whose rows a record class skips (a header row, say).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class VExcelIgnoreRowsAttribute(params int[] rows) : Attribute
{
    public IReadOnlyList<int> Rows { get; } = rows ?? [];
}
