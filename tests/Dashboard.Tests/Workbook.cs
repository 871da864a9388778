using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Dashboard.Tests;

/// <summary>An .xlsx workbook of one sheet whose rows are the given cell texts, as a spreadsheet program saves one.</summary>
public static class Workbook
{
    public static byte[] OneSheet(IEnumerable<string[]> rows)
    {
        using var stream = new MemoryStream();
        using (var doc = SpreadsheetDocument.Create(stream, SpreadsheetDocumentType.Workbook))
        {
            var book = doc.AddWorkbookPart();
            book.Workbook = new DocumentFormat.OpenXml.Spreadsheet.Workbook();
            var part = book.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            uint r = 0;
            foreach (var cells in rows)
            {
                r++;
                var row = new Row { RowIndex = r };
                for (var c = 0; c < cells.Length; c++)
                {
                    if (cells[c].Length == 0) continue;
                    row.Append(new Cell
                    {
                        CellReference = (char)('A' + c) + r.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        DataType = CellValues.InlineString,
                        InlineString = new InlineString(new Text(cells[c])),
                    });
                }
                data.Append(row);
            }
            part.Worksheet = new Worksheet(data);
            book.Workbook.AppendChild(new Sheets(new Sheet { Id = book.GetIdOfPart(part), SheetId = 1, Name = "Sheet1" }));
            book.Workbook.Save();
        }
        return stream.ToArray();
    }
}
