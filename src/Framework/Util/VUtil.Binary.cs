namespace Vell;

public static partial class VUtil
{
    /// <summary>Writes <paramref name="graph"/> as a binary graph file (created or truncated).</summary>
    public static bool SerializeBinary(string filename, object graph)
    {
        using var fs = new FileStream(filename, FileMode.Create, FileAccess.Write, FileShare.None);
        VSerialization.Serialize(fs, graph);
        return true;
    }

    /// <summary>The graph in the file, or null when there is no such file.</summary>
    /// <exception cref="Tollmere.Platform.Serialization.NrbfFormatException">the file is not a complete graph of known classes</exception>
    /// <exception cref="InvalidCastException">the root is not a <typeparamref name="T"/></exception>
    public static T? DeserializeBinary<T>(string filename) where T : class
    {
        if (!File.Exists(filename)) return null;
        using var fs = File.OpenRead(filename);
        return VSerialization.Deserialize<T>(fs);
    }

    /// <summary>The graph held in <paramref name="data"/>.</summary>
    public static T? DeserializeBinary<T>(byte[] data) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        using var ms = new MemoryStream(data, writable: false);
        return VSerialization.Deserialize<T>(ms);
    }

    /// <summary>Writes a data-table manager's graph with a fresh serializer, then the bytes as the whole file.</summary>
    public static void WriteAllBinaryDataInfos(string filename, object dataInfoManager)
    {
        using var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, dataInfoManager);
        File.WriteAllBytes(filename, ms.ToArray());
    }

    /// <summary>The root of the graph file, read with a fresh serializer.</summary>
    /// <exception cref="FileNotFoundException">there is no such file</exception>
    public static object? ReadAllBinaryDataInfos(string filename) =>
        VSerialization.MakeBinaryFormatter().Deserialize(File.ReadAllBytes(filename));

    /// <summary>
    /// When the workbook <paramref name="excelFilename"/> ships with the game's content, clears the manager and reads
    /// the binary table into it (then reads the file once more, as a check that it reads on its own); false otherwise.
    /// </summary>
    public static async Task<bool> LoadExcelDataInfos(string excelFilename, string binaryFilename, IDataInfoManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!File.Exists(Path.Combine(VDataPaths.StreamingAssetsPath, excelFilename)))
        {
            VLogger.WriteError("[Error]File Not Found.{0}", excelFilename);
            return false;
        }
        await Task.Yield();
        manager.Clear();
        manager.ReadAllBinaryDataInfos(binaryFilename);
        _ = ReadAllBinaryDataInfos(binaryFilename);
        return true;
    }
}
