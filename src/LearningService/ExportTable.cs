using System.Globalization;
using System.Text;
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Tollmere.LearningService;

/// <summary>
/// A table the dashboard hands out as a file: CSV (UTF-8 with a byte order mark, so spreadsheets read the Korean)
/// or an Excel workbook of one sheet. Cells that are numbers are written as numbers; text that a spreadsheet would
/// take for a formula is defused. The file is named after the class, what it holds and the day.
/// </summary>
public sealed class ExportTable(string className, string what, DateOnly day, IReadOnlyList<string> header)
{
    public const string CsvType = "text/csv; charset=utf-8";
    public const string XlsxType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet";

    private readonly List<object?[]> _rows = [];

    public IReadOnlyList<string> Header { get; } = header;
    public IReadOnlyList<object?[]> Rows => _rows;

    /// <summary>Adds a row; a cell is a string, a whole number, a fraction (written with up to one decimal) or null (empty).</summary>
    public void Add(params object?[] cells) => _rows.Add(cells);

    public string FileName(string extension)
    {
        var name = string.Concat($"{className} {what} {day:yyyy-MM-dd}".Select(c => Path.GetInvalidFileNameChars().Contains(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '-' : c));
        return $"{name}.{extension}";
    }

    private static string Text(object? cell) => cell switch
    {
        null => "",
        double d => d.ToString("0.#", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => cell.ToString() ?? "",
    };

    public byte[] ToCsv()
    {
        var csv = new StringBuilder();
        csv.AppendJoin(',', Header.Select(Csv.Field)).Append("\r\n");
        foreach (var row in _rows)
            csv.AppendJoin(',', row.Select(c => c is string s ? Csv.Field(s) : Text(c))).Append("\r\n");
        return [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(csv.ToString())];
    }

    public byte[] ToXlsx()
    {
        using var stream = new MemoryStream();
        using (var doc = SpreadsheetDocument.Create(stream, SpreadsheetDocumentType.Workbook))
        {
            var book = doc.AddWorkbookPart();
            book.Workbook = new Workbook();
            var part = book.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            data.Append(RowOf(1, Header.Cast<object?>().ToArray()));
            for (var r = 0; r < _rows.Count; r++) data.Append(RowOf(r + 2, _rows[r]));
            part.Worksheet = new Worksheet(data);
            var sheets = book.Workbook.AppendChild(new Sheets());
            sheets.Append(new Sheet { Id = book.GetIdOfPart(part), SheetId = 1, Name = SheetName(what) });
            book.Workbook.Save();
        }
        return stream.ToArray();
    }

    private static Row RowOf(int index, object?[] cells)
    {
        var row = new Row { RowIndex = (uint)index };
        for (var c = 0; c < cells.Length; c++)
        {
            if (cells[c] == null) continue;
            var reference = ColumnName(c) + index.ToString(CultureInfo.InvariantCulture);
            row.Append(cells[c] is string text
                // Inline text is never evaluated, so a name beginning with "=" stays a name.
                ? new Cell { CellReference = reference, DataType = CellValues.InlineString, InlineString = new InlineString(new Text(text) { Space = SpaceProcessingModeValues.Preserve }) }
                : new Cell { CellReference = reference, DataType = CellValues.Number, CellValue = new CellValue(Text(cells[c])) });
        }
        return row;
    }

    private static string SheetName(string name)
    {
        var clean = string.Concat(name.Where(c => c is not ('[' or ']' or ':' or '*' or '?' or '/' or '\\')));
        return clean.Length == 0 ? "Sheet1" : clean[..Math.Min(31, clean.Length)];
    }

    /// <summary>Zero-based column of a cell reference such as "C7"; null when it has none.</summary>
    public static int? ColumnIndex(string? reference)
    {
        if (string.IsNullOrEmpty(reference)) return null;
        int column = 0, i = 0;
        for (; i < reference.Length && char.IsAsciiLetter(reference[i]); i++)
        {
            column = column * 26 + (char.ToUpperInvariant(reference[i]) - 'A' + 1);
            if (column > 16384) return null;
        }
        return i == 0 ? null : column - 1;
    }

    public static string ColumnName(int index)
    {
        var s = "";
        for (var n = index + 1; n > 0; n = (n - 1) / 26) s = (char)('A' + (n - 1) % 26) + s;
        return s;
    }
}
