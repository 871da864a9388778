namespace Vell;

/// <summary>
/// An Office Open XML spreadsheet (xlsx) as named sheets of rows of cell texts. Reading supplies empty cells for
/// columns a row leaves out before its last filled cell, so cell k is always column k. Numbers read as the text
/// the file stores (invariant), booleans as TRUE/FALSE, formulas as their cached result.
/// </summary>
/// <remarks>
/// Workbooks are an authoring matter: the xlsx format itself lives in the assembly Vell.Framework.Xlsx (with the
/// spreadsheet library it needs), which the authoring tools reference and the game does not. It is loaded the first
/// time a workbook is read or written; a program without it gets a clear error instead.
/// </remarks>
public sealed class VExcelWorkbook
{
    /// <summary>The assembly and type of the xlsx format, loaded when first needed.</summary>
    public const string FormatTypeName = "Vell.VExcelXlsxFormat, Vell.Framework.Xlsx";

    private static IVExcelFormat? _format;
    private readonly List<VExcelSheet> _sheets;

    public VExcelWorkbook(IEnumerable<VExcelSheet> sheets) { _sheets = sheets.ToList(); }

    public IReadOnlyList<VExcelSheet> Sheets => _sheets;

    public VExcelSheet? GetSheet(string name) => _sheets.FirstOrDefault(s => s.Name == name);

    /// <summary>How workbooks are read and written: the xlsx format of Vell.Framework.Xlsx unless another is set.</summary>
    /// <exception cref="NotSupportedException">this program has no xlsx format (the game ships without one)</exception>
    public static IVExcelFormat Format
    {
        get => _format ??= LoadFormat();
        set => _format = value;
    }

    private static IVExcelFormat LoadFormat()
    {
        Type? type;
        try { type = Type.GetType(FormatTypeName, throwOnError: false); }
        catch (Exception e) when (e is FileLoadException or BadImageFormatException) { type = null; }
        if (type == null || !typeof(IVExcelFormat).IsAssignableFrom(type) || Activator.CreateInstance(type) is not IVExcelFormat format)
            throw new NotSupportedException("Reading and writing xlsx workbooks is part of the authoring tools: this program has no Vell.Framework.Xlsx.");
        return format;
    }

    /// <exception cref="InvalidDataException">the bytes are missing, empty or not a workbook</exception>
    /// <exception cref="NotSupportedException">this program has no xlsx format</exception>
    public static VExcelWorkbook Read(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) throw new InvalidDataException("No workbook data (the file is missing or empty).");
        return Format.Read(bytes);
    }

    /// <summary>Writes the workbook as xlsx. Texts that are plain integers are stored as numbers, the rest as text.</summary>
    public void Write(Stream stream) => Format.Write(this, stream);

    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }
}
