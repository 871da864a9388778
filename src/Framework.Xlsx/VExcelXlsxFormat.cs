/*
 * Converts between xlsx bytes and a workbook of sheets, rows and cells that hold only text.
 * Reading loads the shared strings into a list first, because cells refer to them by position,
 * then turns each worksheet into dense rows whose list positions stand for sheet positions.
 * Writing goes the other way and gives every non-empty cell an explicit reference, which lets
 * reading put back the gaps. Only cell text and sheet names survive a round trip: formulas come
 * back as their stored results, and styles are never consulted.
 */
using System.Globalization;
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Vell;

/// <summary>
/// The xlsx format of <see cref="VExcelWorkbook"/> on the Open XML SDK. Reading supplies empty cells for columns a row
/// leaves out before its last filled cell, so cell k is always column k; numbers read as the text the file stores
/// (invariant), booleans as TRUE/FALSE, formulas as their cached result.
/// </summary>
public sealed class VExcelXlsxFormat : IVExcelFormat
{
    /// <exception cref="InvalidDataException">the bytes are missing, empty or not a workbook</exception>
    public VExcelWorkbook Read(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) throw new InvalidDataException("No workbook data (the file is missing or empty).");
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            using var doc = SpreadsheetDocument.Open(ms, false);
            var wb = doc.WorkbookPart ?? throw new InvalidDataException("The file has no workbook part.");
            var shared = wb.SharedStringTablePart?.SharedStringTable?.Elements<SharedStringItem>().Select(ItemText).ToList() ?? [];
            var sheets = new List<VExcelSheet>();
            foreach (var sheet in wb.Workbook?.Sheets?.Elements<Sheet>() ?? [])
            {
                // An entry without a relationship id, or one that leads to another kind of part
                // such as a chart sheet, is skipped, so positions in the result can differ from
                // the tabs in the file.
                if (sheet.Id?.Value is not string id || wb.GetPartById(id) is not WorksheetPart part) continue;
                sheets.Add(new VExcelSheet(sheet.Name?.Value ?? "", ReadRows(part, shared)));
            }
            return new VExcelWorkbook(sheets);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is OpenXmlPackageException or IOException or FormatException or System.Xml.XmlException
                                      or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Failures of the package, the XML or the arguments all become one exception type, so
            // callers need a single catch; the cause stays as the inner exception.
            throw new InvalidDataException("Not a readable xlsx workbook: " + e.Message, e);
        }
    }

    private static List<VExcelRow> ReadRows(WorksheetPart part, List<string> shared)
    {
        var rows = new List<VExcelRow>();
        var data = part.Worksheet?.GetFirstChild<SheetData>();
        if (data == null) return rows;
        foreach (var row in data.Elements<Row>())
        {
            // Row numbers in the file start at 1, list positions at 0. A row without a number
            // takes the next free position. With rows 1 and 4 only, the second gets index 3 and
            // two empty rows are added before it.
            int index = row.RowIndex?.Value is uint r && r > 0 ? (int)r - 1 : rows.Count;
            if (index < rows.Count) index = rows.Count; // out-of-order rows keep file order
            while (rows.Count < index) rows.Add(new VExcelRow([]));
            var cells = new List<VExcelCell>();
            foreach (var cell in row.Elements<Cell>())
            {
                int col = ColumnIndex(cell.CellReference?.Value) ?? cells.Count;
                // A repeated or backward reference goes into the next free column, so no earlier
                // cell is overwritten.
                if (col < cells.Count) col = cells.Count;
                while (cells.Count < col) cells.Add(new VExcelCell(""));
                cells.Add(new VExcelCell(CellText(cell, shared)));
            }
            rows.Add(new VExcelRow(cells));
        }
        return rows;
    }

    private static string ItemText(SharedStringItem item)
    {
        // Rich text is a list of runs; phonetic guides (rPh) are not part of the text.
        if (item.Text != null) return item.Text.Text;
        return string.Concat(item.Elements<Run>().Select(r => r.Text?.Text ?? ""));
    }

    private static string CellText(Cell cell, List<string> shared)
    {
        var raw = cell.CellValue?.Text ?? "";
        var type = cell.DataType?.Value;
        // A shared cell stores an index, not text; one that is malformed or out of range reads as
        // empty and does not fail the whole workbook.
        if (type == CellValues.SharedString)
            return int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < shared.Count ? shared[i] : "";
        if (type == CellValues.InlineString)
            return cell.InlineString?.Text?.Text ?? string.Concat(cell.InlineString?.Elements<Run>().Select(r => r.Text?.Text ?? "") ?? []);
        if (type == CellValues.Boolean) return raw == "1" ? "TRUE" : "FALSE";
        // Everything else passes through unchanged, so a date in a number cell appears as its
        // serial number.
        return raw;
    }

    /// <summary>Zero-based column of a reference such as "C7".</summary>
    internal static int? ColumnIndex(string? reference)
    {
        if (string.IsNullOrEmpty(reference)) return null;
        int col = 0, i = 0;
        while (i < reference.Length && char.IsAsciiLetter(reference[i]))
        {
            // Letters are base-26 digits running from 1 to 26. "AB7" gives 1, then 1 * 26 + 2 =
            // 28, returned as 27; the row digits end the loop.
            col = col * 26 + (char.ToUpperInvariant(reference[i]) - 'A' + 1);
            // 16384 is column XFD, the last in a sheet. Stopping here also prevents overflow and
            // bounds the padding in ReadRows.
            if (col > 16384) return null;
            i++;
        }
        return i == 0 ? null : col - 1;
    }

    internal static string ColumnName(int index)
    {
        var s = "";
        // Inverse of ColumnIndex. Subtracting 1 before each division is needed because no letter
        // means zero: 27 starts as n = 28, gives B, then n = 1 gives A, so "AB".
        for (int n = index + 1; n > 0; n = (n - 1) / 26) s = (char)('A' + (n - 1) % 26) + s;
        return s;
    }

    /// <summary>Writes the workbook as xlsx. Texts that are plain integers are stored as numbers, the rest as text.</summary>
    public void Write(VExcelWorkbook workbook, Stream stream)
    {
        using var doc = SpreadsheetDocument.Create(stream, SpreadsheetDocumentType.Workbook);
        var wb = doc.AddWorkbookPart();
        wb.Workbook = new Workbook();
        var sheets = wb.Workbook.AppendChild(new Sheets());
        uint sheetId = 1;
        foreach (var sheet in workbook.Sheets)
        {
            var part = wb.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            for (int r = 0; r < sheet.Rows.Count; r++)
            {
                var row = new Row { RowIndex = (uint)(r + 1) };
                var cells = sheet.Rows[r].Cells;
                for (int c = 0; c < cells.Count; c++)
                {
                    var text = cells[c].Text;
                    // Empty cells are left out, so trailing ones are lost on reading back, while
                    // empty rows are still written and keep their place.
                    if (text.Length == 0) continue;
                    var cell = new Cell { CellReference = ColumnName(c) + (r + 1).ToString(CultureInfo.InvariantCulture) };
                    if (IsPlainInteger(text))
                    {
                        cell.DataType = CellValues.Number;
                        cell.CellValue = new CellValue(text);
                    }
                    else
                    {
                        cell.DataType = CellValues.InlineString;
                        // Without Preserve, leading and trailing spaces could be lost when the
                        // file is read.
                        cell.InlineString = new InlineString(new Text(text) { Space = SpaceProcessingModeValues.Preserve });
                    }
                    row.Append(cell);
                }
                data.Append(row);
            }
            part.Worksheet = new Worksheet(data);
            // The relationship id ties the entry to its worksheet part, and the sheet id must be
            // unique within the workbook. The order of these entries is the sheet order that Read
            // follows.
            sheets.Append(new Sheet { Id = wb.GetIdOfPart(part), SheetId = sheetId++, Name = sheet.Name });
        }
        wb.Workbook.Save();
    }

    // Numbers round-trip only when the text is exactly what the number prints as ("007" stays text).
    private static bool IsPlainInteger(string text) =>
        text.Length <= 9 && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
        && v.ToString(CultureInfo.InvariantCulture) == text;
}
