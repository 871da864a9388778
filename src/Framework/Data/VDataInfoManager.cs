using System.Collections;
using System.Reflection;
using Tollmere.Platform.Net;

namespace Vell;

/// <summary>
/// The base of a game's table manager: its tables are its fields. The whole manager is stored as one binary table
/// file (or JSON text) and read back into the current manager, which the newest construction sets.
/// </summary>
[Serializable]
public class VDataInfoManager
{
    // Each engine context's current manager; a reset keeps it (the tables are read once per run).
    private static readonly Tollmere.Platform.ContextLocal<System.Runtime.CompilerServices.StrongBox<VDataInfoManager?>> s_instance =
        new(() => new(), keptOnReset: true);

    protected static VDataInfoManager? _instance { get => s_instance.Value.Value; set => s_instance.Value.Value = value; }

    public static VDataInfoManager? Instance => _instance;

    /// <summary>Every construction, of any subclass, makes the new object the current manager.</summary>
    public VDataInfoManager()
    {
        _instance = this;
    }

    internal static void ResetForTests() => _instance = null;

    /// <summary>
    /// Empties every public map or list field (instance or static, inherited ones included); arrays have their
    /// elements reset. Private tables are a subclass's own to clear.
    /// </summary>
    /// <exception cref="InvalidOperationException">such a field holds no container</exception>
    public virtual void Clear()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var field in GetType().GetFields(flags))
        {
            var ft = field.FieldType;
            if (!typeof(IDictionary).IsAssignableFrom(ft) && !typeof(IList).IsAssignableFrom(ft)) continue;
            var value = field.GetValue(field.IsStatic ? null : this)
                        ?? throw new InvalidOperationException($"[DataInfoManager] Clear: the table field '{field.Name}' of {GetType().Name} is null.");
            switch (value)
            {
                case Array array: Array.Clear(array); break;
                case IDictionary map: map.Clear(); break;
                case IList list: list.Clear(); break;
            }
        }
    }

    /// <summary>Fills the tables from a workbook; the base has none.</summary>
    public virtual void ImportExcelDatas(VExcelWorkbook workbook) { }

    /// <summary>Called on a manager object after it was read.</summary>
    public virtual void OnLoad() { }

    /// <summary>The current manager adopts the very tables of <paramref name="src"/>, just read.</summary>
    public virtual void CloneDataInfos(VDataInfoManager src) { }

    public void WriteAllBinaryDataInfos(string filename)
    {
        VUtil.SerializeBinary(filename, this);
        VLogger.Write("[DataInfoManager] WriteAllBinaryDataInfos:{0}", filename);
    }

    /// <exception cref="FileNotFoundException">there is no such file</exception>
    /// <exception cref="Tollmere.Platform.Serialization.NrbfFormatException">the file is not a complete table file</exception>
    /// <exception cref="InvalidDataException">the file holds values the game cannot use</exception>
    public VDataInfoManager ReadAllBinaryDataInfos(string filename)
    {
        if (!File.Exists(filename)) throw new FileNotFoundException("No table file.", filename);
        var loaded = Read(() => VUtil.DeserializeBinary<VDataInfoManager>(filename), $"The table file '{filename}' holds no manager.");
        Install(loaded);
        VLogger.Write("[DataInfoManager] ReadAllBinaryDataInfos:{0}", filename);
        return loaded;
    }

    /// <summary>
    /// Reads a complete table file held in <paramref name="bytes"/>; the form the game uses. A file that cannot be
    /// read, or holds values the game cannot use, leaves the current tables as they were.
    /// </summary>
    public VDataInfoManager ReadAllBinaryDataInfos(byte[] bytes)
    {
        var loaded = Read(() => VUtil.DeserializeBinary<VDataInfoManager>(bytes), "The table data holds no manager.");
        Install(loaded);
        VLogger.Write("[DataInfoManager] ReadAllBinaryDataInfos:");
        return loaded;
    }

    // Reading never changes the current manager, whatever the reader constructs on the way, and what it read is
    // checked and prepared before anything is installed.
    private static VDataInfoManager Read(Func<VDataInfoManager?> read, string none)
    {
        var current = _instance;
        try
        {
            var loaded = read() ?? throw new InvalidDataException(none);
            loaded.Validate();
            loaded.OnLoad();
            return loaded;
        }
        finally
        {
            _instance = current;
        }
    }

    /// <summary>Refuses values the game cannot use, with an <see cref="InvalidDataException"/> naming the member.</summary>
    public virtual void Validate() { }

    public void WriteAllJsonFile(string filename)
    {
        File.WriteAllText(filename, VUtil.ToJson(this));
        VLogger.Write("[DataInfoManager] WriteAllJsonDataInfos:{0}", filename);
    }

    /// <summary>Builds a base-class manager from JSON text and installs it like a binary read.</summary>
    public VDataInfoManager ReadAllJsonText(string json)
    {
        // The JSON reader runs the constructor, which must not replace the current manager by itself.
        var loaded = Read(() => VUtil.FromJson<VDataInfoManager>(json), "The JSON text holds no manager.");
        Install(loaded);
        VLogger.Write("[DataInfoManager] ReadAllJsonDataInfos:");
        return loaded;
    }

    private static void Install(VDataInfoManager loaded)
    {
        if (_instance != null) _instance.CloneDataInfos(loaded);
        else _instance = loaded;
    }

    public bool LoadExcelDataInfos(string excelFilename, bool forceImportExcel) => false;

    /// <summary>Reads the workbook at a local path or address, blocking the caller.</summary>
    /// <exception cref="InvalidDataException">nothing readable arrived</exception>
    public static VExcelWorkbook LoadExcel(string fullExcelPath)
    {
        using var request = HttpRequest.Get(fullExcelPath);
        request.Send();
        VUtil.WaitSync(request, null, 50);
        return VExcelWorkbook.Read(request.Bytes);
    }

    /// <summary>The same without blocking: the task ends when the request is done.</summary>
    public static async Task<VExcelWorkbook> LoadExcelAsync(string fullExcelPath)
    {
        using var request = HttpRequest.Get(fullExcelPath);
        request.Send();
        while (!request.IsDone) await Task.Delay(10);
        return VExcelWorkbook.Read(request.Bytes);
    }

    /// <summary>
    /// The records of one sheet, produced lazily as the caller iterates; each iteration reads the sheet afresh.
    /// Rows the record class ignores are skipped; a record that is not valid ends the sheet.
    /// </summary>
    /// <exception cref="KeyNotFoundException">(while iterating) the workbook has no such sheet</exception>
    public static IEnumerable<T> LoadExcelSheet<T>(VExcelWorkbook workBook, string sheetName) where T : VDataInfo, new()
    {
        ArgumentNullException.ThrowIfNull(workBook);
        return Iterate();

        IEnumerable<T> Iterate()
        {
            var sheet = workBook.GetSheet(sheetName) ?? throw new KeyNotFoundException($"The workbook has no sheet '{sheetName}'.");
            var ignored = typeof(T).GetCustomAttribute<VExcelIgnoreRowsAttribute>()?.Rows;
            var columns = ColumnsOf(typeof(T));
            int position = 0, count = 0;
            foreach (var row in sheet.Rows)
            {
                var record = new T();
                if (ignored != null)
                {
                    int at = position++;
                    if (ignored.Contains(at)) continue;
                }
                foreach (var (field, column) in columns)
                {
                    try
                    {
                        var value = record.AutoConvert(field.FieldType, row[column].Text);
                        if (value != null) field.SetValue(record, value);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        VLogger.Write("[Exception]Load [{0}]-{1}", sheetName, e.Message);
                    }
                }
                if (!record.IsValid) break;
                count++;
                yield return record;
            }
            VLogger.Write("[Excel]Load [{0}]-{1}Rows", sheetName, count);
        }
    }

    private static List<(FieldInfo field, int column)> ColumnsOf(Type type)
    {
        var list = new List<(FieldInfo, int)>();
        foreach (var f in type.GetFields(VReflection.InstanceMembers))
            if (f.GetCustomAttribute<VExcelColumnAttribute>() is { } c) list.Add((f, c.Column));
        return list;
    }
}
