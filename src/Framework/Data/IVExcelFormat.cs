namespace Vell;

/// <summary>Turns xlsx bytes into a <see cref="VExcelWorkbook"/> and back (see <see cref="VExcelWorkbook.Format"/>).</summary>
public interface IVExcelFormat
{
    /// <exception cref="InvalidDataException">the bytes are missing, empty or not a workbook</exception>
    VExcelWorkbook Read(byte[]? bytes);

    void Write(VExcelWorkbook workbook, Stream stream);
}
