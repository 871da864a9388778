using System.Globalization;
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;
using Tollmere.Rules.Questions;

namespace Tollmere.LearningService;

/// <summary>One row of an uploaded sheet: its number as the spreadsheet shows it (1 = the first row) and its cells.</summary>
public sealed record SheetRow(int Number, IReadOnlyList<string> Cells);

/// <summary>
/// Reads a teacher's questions in the columns of the authoring workbook: an .xlsx workbook of one sheet, or the same
/// rows as tab-separated text (UTF-8, or the Korean code page a spreadsheet may save in). A first row that is the
/// header (it names QuestionCode or Question where the workbook does) is skipped; empty rows are left out. Writes the
/// template teachers fill in.
/// </summary>
public static class QuestionSheet
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxRows = 300;

    /// <summary>The rows of the file; throws <see cref="InvalidDataException"/> with a Korean message when it cannot be read.</summary>
    public static IReadOnlyList<SheetRow> Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("파일이 비어 있습니다.");
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"파일이 너무 큽니다 ({MaxBytes / 1024 / 1024}MB까지).");
        var rows = bytes.Length >= 2 && bytes[0] == 'P' && bytes[1] == 'K' ? ReadWorkbook(bytes) : ReadText(ClassImport.Decode(bytes));
        var kept = rows.Where(r => r.Cells.Any(c => c.Trim().Length > 0)).ToList();
        if (kept.Count > 0 && IsHeader(kept[0])) kept.RemoveAt(0);
        if (kept.Count == 0) throw new InvalidDataException("문제가 한 줄도 없습니다.");
        if (kept.Count > MaxRows) throw new InvalidDataException($"한 번에 {MaxRows}문제까지 올릴 수 있습니다 ({kept.Count}문제).");
        return kept;
    }

    private static bool IsHeader(SheetRow row) =>
        Cell(row, QuestionColumns.Code).Equals("QuestionCode", StringComparison.OrdinalIgnoreCase)
        || Cell(row, QuestionColumns.Question).Equals("Question", StringComparison.OrdinalIgnoreCase);

    private static string Cell(SheetRow row, int column) => column < row.Cells.Count ? row.Cells[column].Trim() : "";

    private static List<SheetRow> ReadText(string text)
    {
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var rows = new List<SheetRow>();
        for (var i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            if (cells.Length > QuestionColumns.Count && cells.Skip(QuestionColumns.Count).Any(c => c.Trim().Length > 0))
                throw new InvalidDataException($"{i + 1}행: 칸이 {cells.Length}개입니다. 탭으로 나눈 {QuestionColumns.Count}칸까지 읽습니다.");
            rows.Add(new SheetRow(i + 1, cells.Take(QuestionColumns.Count).ToList()));
        }
        return rows;
    }

    private static List<SheetRow> ReadWorkbook(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var doc = SpreadsheetDocument.Open(stream, false);
            var book = doc.WorkbookPart ?? throw new InvalidDataException("엑셀 통합 문서가 아닙니다.");
            var sheets = book.Workbook?.Sheets?.Elements<Sheet>().ToList() ?? [];
            if (sheets.Count == 0) throw new InvalidDataException("통합 문서에 시트가 없습니다.");
            if (sheets.Count > 1) throw new InvalidDataException($"시트가 {sheets.Count}개입니다. 문제는 한 시트에만 적어 주세요.");
            if (sheets[0].Id?.Value is not string id || book.GetPartById(id) is not WorksheetPart part)
                throw new InvalidDataException("시트를 읽을 수 없습니다.");
            var shared = book.SharedStringTablePart?.SharedStringTable?.Elements<SharedStringItem>().Select(i => i.InnerText).ToList() ?? [];
            var rows = new List<SheetRow>();
            foreach (var row in part.Worksheet?.GetFirstChild<SheetData>()?.Elements<Row>() ?? [])
            {
                var number = row.RowIndex?.Value is uint r && r > 0 ? (int)r : rows.Count + 1;
                var cells = new List<string>();
                foreach (var cell in row.Elements<Cell>())
                {
                    var column = ExportTable.ColumnIndex(cell.CellReference?.Value) ?? cells.Count;
                    if (column >= QuestionColumns.Count)
                    {
                        if (CellText(cell, shared).Trim().Length > 0)
                            throw new InvalidDataException($"{number}행: {ExportTable.ColumnName(column)}열에 글이 있습니다. {ExportTable.ColumnName(QuestionColumns.Count - 1)}열까지 읽습니다.");
                        continue;
                    }
                    while (cells.Count < column) cells.Add("");
                    if (cells.Count == column) cells.Add(CellText(cell, shared));
                }
                rows.Add(new SheetRow(number, cells));
                if (rows.Count > MaxRows * 4) break;
            }
            return rows;
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is OpenXmlPackageException or IOException or FormatException or System.Xml.XmlException
                                      or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            throw new InvalidDataException("엑셀 파일(.xlsx)로 읽을 수 없습니다.", e);
        }
    }

    private static string CellText(Cell cell, List<string> shared)
    {
        if (cell.DataType?.Value == CellValues.SharedString)
            return int.TryParse(cell.CellValue?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < shared.Count ? shared[i] : "";
        if (cell.DataType?.Value == CellValues.InlineString) return cell.InlineString?.InnerText ?? "";
        if (cell.DataType?.Value == CellValues.Boolean) return cell.CellValue?.Text == "1" ? "TRUE" : "FALSE";
        return cell.CellValue?.Text ?? "";
    }

    /// <summary>The template: the header row and one filled example row, as the authoring workbook writes them.</summary>
    public static byte[] Template()
    {
        var kind = QuizKinds.Of(2)!;
        string[] example = ["", "4", "", "1", kind.Type.ToString(CultureInfo.InvariantCulture), kind.Title,
            kind.Headers[0] + "#할머니께서 진지를 드신다.", "", "'진지'는 '밥'의 높임말이에요.", "", "", "0"];
        using var stream = new MemoryStream();
        using (var doc = SpreadsheetDocument.Create(stream, SpreadsheetDocumentType.Workbook))
        {
            var book = doc.AddWorkbookPart();
            book.Workbook = new Workbook();
            var part = book.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            foreach (var (cells, index) in new[] { QuestionColumns.Header.ToArray(), example }.Select((c, i) => (c, i)))
            {
                var row = new Row { RowIndex = (uint)(index + 1) };
                for (var c = 0; c < cells.Length; c++)
                {
                    if (cells[c].Length == 0) continue;
                    row.Append(new Cell
                    {
                        CellReference = ExportTable.ColumnName(c) + (index + 1).ToString(CultureInfo.InvariantCulture),
                        DataType = CellValues.InlineString,
                        InlineString = new InlineString(new Text(cells[c])),
                    });
                }
                data.Append(row);
            }
            part.Worksheet = new Worksheet(data);
            book.Workbook.AppendChild(new Sheets(new Sheet { Id = book.GetIdOfPart(part), SheetId = 1, Name = "Questions" }));
            book.Workbook.Save();
        }
        return stream.ToArray();
    }

    /// <summary>The template as tab-separated text, header line first.</summary>
    public static string TemplateText()
    {
        var kind = QuizKinds.Of(2)!;
        return string.Join('\t', QuestionColumns.Header) + "\n" +
               string.Join('\t', "", "4", "", "1", kind.Type.ToString(CultureInfo.InvariantCulture), kind.Title,
                   kind.Headers[0] + "#할머니께서 진지를 드신다.", "", "'진지'는 '밥'의 높임말이에요.", "", "", "0") + "\n";
    }
}
