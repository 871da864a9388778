using Vell;

namespace Framework.Tests.Data;

internal static class Sheets
{
    public static VExcelRow Row(params string[] cells) => new(cells.Select(c => new VExcelCell(c)).ToList());

    /// <summary>A workbook as it comes back from an xlsx file (written and read again).</summary>
    public static VExcelWorkbook Workbook(params (string name, VExcelRow[] rows)[] sheets) =>
        VExcelWorkbook.Read(new VExcelWorkbook(sheets.Select(s => new VExcelSheet(s.name, s.rows))).ToBytes());
}
