namespace Vell;

/// <summary>The zero-based sheet column a record field is filled from. Fields without it are never read from a sheet.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class VExcelColumnAttribute(int column) : Attribute
{
    public int Column { get; } = column;
}
