/*
 * Tests how VDataInfoManager.LoadExcelSheet turns the rows of a sheet into typed records, judged
 * by the records and by the lines captured from the log. The nested record classes bind fields to
 * columns by index and differ in whether the header is skipped and when reading ends. Book
 * supplies the common sheet through Sheets.Workbook, which writes the workbook to bytes and reads
 * it back, so the xlsx format takes part as well. The later tests turn to the workbook reader
 * itself, the assembly that holds the format, and loading from a path.
 */
using Tollmere.Platform;
using Vell;
using Xunit;
using static Framework.Tests.Data.Sheets;

namespace Framework.Tests.Data;

public class SheetReaderTests
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// The attribute drops row 0, the header. The initial values differ from what a failed
    /// conversion gives, so a test can tell an untouched field from a converted one: "3.0" turns
    /// Number into 0, a missing cell leaves -1.
    /// </summary>
    [Serializable]
    [VExcelIgnoreRows(0)]
    public class Line : VDataInfo
    {
        [VExcelColumn(0)] public string Code = "";
        [VExcelColumn(1)] public int Number = -1;
        [VExcelColumn(2)] public bool Flag;
        [VExcelColumn(3)] public Mood Mood = Mood.Angry;
        /// <summary>
        /// Bound although it is protected, so ValuesSeen is needed to inspect it.
        /// </summary>
        [VExcelColumn(4)] protected List<int>? Values;
        /// <summary>
        /// Has no column attribute and must still be 9 after loading.
        /// </summary>
        public int NotFromSheet = 9;
        public List<int>? ValuesSeen => Values;
    }

    [Serializable]
    public class Headerless : VDataInfo
    {
        [VExcelColumn(0)] public string Code = "";
    }

    [Serializable]
    [VExcelIgnoreRows(0)]
    public class StopsAtEnd : VDataInfo
    {
        [VExcelColumn(0)] public string Code = "";
        /// <summary>
        /// Checked per record: the first false ends the sheet, and the failing record is not
        /// returned.
        /// </summary>
        public override bool IsValid => Code != "END";
    }

    /// <summary>
    /// Each row carries its own case: "a" has an integer with a decimal point and a bad list item,
    /// "b" an undefined enum name, "c" a single cell. "END" is an ordinary code except to
    /// StopsAtEnd.
    /// </summary>
    private static VExcelWorkbook Book() => Workbook(("S",
    [
        Row("Code", "Number", "Flag", "Mood", "Values"),
        Row("a", "3.0", "TRUE", "Calm", "1,x,2"),
        Row("b", "7", "false", "Sleepy", ""),
        Row("c"),
        Row("END", "1"),
        Row("d", "2"),
    ]));

    [Fact]
    public void RowsBecomeRecordsWithConvertedCells()
    {
        using var log = Log.CaptureLines();
        var lines = VDataInfoManager.LoadExcelSheet<Line>(Book(), "S").ToList();

        Assert.Equal(new[] { "a", "b", "c", "END", "d" }, lines.Select(l => l.Code));
        var a = lines[0];
        // "3.0" does not parse as an int and becomes 0, while "TRUE" is accepted in capitals.
        Assert.Equal((0, true, Mood.Calm), (a.Number, a.Flag, a.Mood));
        // The unparsable "x" is dropped from the list rather than stored as 0.
        Assert.Equal(new List<int> { 1, 2 }, a.ValuesSeen);
        Assert.Equal(9, a.NotFromSheet);
        // An undefined name and an empty list cell leave the fields as constructed.
        Assert.Equal(Mood.Angry, lines[1].Mood);
        Assert.Null(lines[1].ValuesSeen);
        Assert.Contains(log.Messages, m => m == "[Excel]Load [S]-5Rows");
    }

    [Fact]
    public void AShortRowLogsEachMissingColumnAndIsStillProduced()
    {
        var book = Workbook(("S", [Row("header"), Row("c", "", "", "", "")]));
        using var log = Log.CaptureLines();
        var c = VDataInfoManager.LoadExcelSheet<Line>(book, "S").Single();
        Assert.Equal(("c", -1), (c.Code, c.Number));
        // Columns 1 to 4 have no usable cell, so four exception lines are logged, yet the record
        // survives with its Code.
        Assert.Equal(4, log.Messages.Count(m => m.StartsWith("[Exception]Load [S]-", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutIgnoredRowsTheHeaderIsARecordToo()
    {
        var codes = VDataInfoManager.LoadExcelSheet<Headerless>(Book(), "S").Select(h => h.Code).ToList();
        Assert.Equal(new[] { "Code", "a", "b", "c", "END", "d" }, codes);
    }

    [Fact]
    public void AnInvalidRecordEndsTheSheet()
    {
        using var log = Log.CaptureLines();
        var codes = VDataInfoManager.LoadExcelSheet<StopsAtEnd>(Book(), "S").Select(h => h.Code).ToList();
        Assert.Equal(new[] { "a", "b", "c" }, codes);
        // The count covers returned records: neither "END" nor the "d" behind it is included.
        Assert.Contains(log.Messages, m => m == "[Excel]Load [S]-3Rows");
    }

    [Fact]
    public void NothingIsReadUntilIteratedAndAnEarlyStopLogsNoCount()
    {
        using var log = Log.CaptureLines();
        // Even an unknown sheet name goes unnoticed here, because the lookup happens when
        // iteration starts.
        var sequence = VDataInfoManager.LoadExcelSheet<Line>(Book(), "Missing");
        Assert.Empty(log.Lines);
        Assert.Throws<KeyNotFoundException>(() => sequence.ToList());

        var first = VDataInfoManager.LoadExcelSheet<Line>(Book(), "S").First();
        Assert.Equal("a", first.Code);
        // First abandons the sequence after one record, so the count logged at the end of the
        // sheet is not reached.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("[Excel]Load", StringComparison.Ordinal));
    }

    [Fact]
    public void IteratingAgainReadsNewRecords()
    {
        var seq = VDataInfoManager.LoadExcelSheet<Line>(Book(), "S");
        Assert.NotSame(seq.First(), seq.First());
    }

    [Fact]
    public void TheWorkbookReaderFillsCellsTheFileLeavesOut()
    {
        var book = Workbook(("S", [Row("a", "", "", "d"), Row(), Row("", "b")]));
        var rows = book.GetSheet("S")!.Rows;
        Assert.Equal(new[] { "a", "", "", "d" }, rows[0].Cells.Select(c => c.Text));
        // An empty row keeps its place, so the rows after it do not shift.
        Assert.Empty(rows[1].Cells);
        Assert.Equal(new[] { "", "b" }, rows[2].Cells.Select(c => c.Text));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void BytesThatAreNoWorkbookAreAnError(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => VExcelWorkbook.Read(bytes));

    [Fact]
    public void TheFrameworkLeavesTheSpreadsheetLibraryToTheAuthoringAssembly()
    {
        // The game references the framework; only the authoring tools reference the xlsx format and its library.
        Assert.DoesNotContain(typeof(VExcelWorkbook).Assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("DocumentFormat.OpenXml", StringComparison.Ordinal));
        Assert.IsType<VExcelXlsxFormat>(VExcelWorkbook.Format);
    }

    [Fact]
    public async Task WorkbooksLoadFromAPathBlockingOrNot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sheet-{Guid.NewGuid():N}.xlsx");
        try
        {
            File.WriteAllBytes(path, new VExcelWorkbook([new VExcelSheet("S", [Row("x")])]).ToBytes());
            Assert.Equal("x", VDataInfoManager.LoadExcel(path).GetSheet("S")!.Rows[0][0].Text);
            Assert.Equal("x", (await VDataInfoManager.LoadExcelAsync(path)).GetSheet("S")!.Rows[0][0].Text);
            // A missing file surfaces as InvalidDataException, the same type as for unreadable
            // bytes.
            Assert.Throws<InvalidDataException>(() => VDataInfoManager.LoadExcel(path + ".missing"));
        }
        finally { File.Delete(path); }
    }
}
