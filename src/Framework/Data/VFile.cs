using System.Text;

namespace Vell;

/// <summary>
/// A handle on one file's open reader or writer, and whole-file operations in blocking and worker-thread forms.
/// The asynchronous forms can finish on the main thread through the scheduler's hand-off.
/// </summary>
public class VFile : IDisposable
{
    public string _fullname;
    protected StreamWriter? _text_writer;
    protected StreamReader? _text_reader;
    public BinaryWriter? _binary_writer;
    public BinaryReader? _binary_reader;
    protected bool disposedValue;

    private static readonly UTF8Encoding Utf8 = new(false);

    public VFile(string fullname)
    {
        _fullname = fullname;
    }

    public virtual StreamWriter? StreamWriter => _text_writer;
    public virtual StreamReader? StreamReader => _text_reader;
    public virtual BinaryWriter? BinaryWriter => _binary_writer;
    public virtual BinaryReader? BinaryReader => _binary_reader;

    public virtual Stream? Stream =>
        _binary_writer?.BaseStream ?? _binary_reader?.BaseStream ?? _text_writer?.BaseStream ?? _text_reader?.BaseStream;

    public void Close()
    {
        _text_writer?.Dispose();
        _text_writer = null;
        _text_reader?.Dispose();
        _text_reader = null;
        _binary_writer?.Dispose();
        _binary_writer = null;
        _binary_reader?.Dispose();
        _binary_reader = null;
    }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue) return;
        if (disposing) Close();
        disposedValue = true;
    }

    public void WriteLine(string text) => _text_writer?.WriteLine(text);

    public string? ReadLine() => _text_reader?.ReadLine();

    public async Task WriteLineAsync(string text, bool main_thread)
    {
        if (_text_writer != null) await _text_writer.WriteLineAsync(text);
        if (main_thread) await VScheduler.Instance.WaitMainThread();
    }

    public async Task<string> ReadLineAsync(bool main_thread)
    {
        var line = _text_reader == null ? string.Empty : await _text_reader.ReadLineAsync() ?? string.Empty;
        if (main_thread) await VScheduler.Instance.WaitMainThread();
        return line;
    }

    // ---- static ----

    public static bool Exists(string filename) => File.Exists(filename);

    /// <summary>A handle named below the persistent data folder; it opens nothing (no caller reads text through it).</summary>
    public static VFile OpenText(string filename, bool read) => new(VDataPaths.PersistentDataPath + "/" + filename);

    /// <summary>For reading: null when there is no such file. For writing: the file is created or emptied.</summary>
    public static VFile? OpenBinary(string filename, bool read)
    {
        if (read)
        {
            if (!File.Exists(filename)) return null;
            return new VFile(filename) { _binary_reader = new BinaryReader(File.OpenRead(filename), Utf8) };
        }
        return new VFile(filename) { _binary_writer = new BinaryWriter(new FileStream(filename, FileMode.Create, FileAccess.Write), Utf8) };
    }

    public static void WriteAllText(string filepath, string text) => File.WriteAllText(filepath, text, Utf8);
    public static string ReadAllText(string filepath) => File.ReadAllText(filepath, Encoding.UTF8);
    public static void WriteAllBytes(string filepath, byte[] bytes) => File.WriteAllBytes(filepath, bytes);
    public static byte[] ReadAllBytes(string filepath) => File.ReadAllBytes(filepath);

    public static async Task WriteAllTextAsync(string filepath, string text, bool main_thread)
    {
        await Task.Run(() => File.WriteAllText(filepath, text, Utf8));
        if (main_thread) await VScheduler.Instance.WaitMainThread();
    }

    public static async Task WriteAllBytesAsync(string filepath, byte[] bytes, bool main_thread)
    {
        await Task.Run(() => File.WriteAllBytes(filepath, bytes));
        if (main_thread) await VScheduler.Instance.WaitMainThread();
    }

    /// <summary>None at once, without a worker, when the file does not exist.</summary>
    public static async Task<string?> ReadAllTextAsync(string filepath, bool main_thread)
    {
        if (!File.Exists(filepath)) return null;
        var text = await Task.Run(() => File.ReadAllText(filepath, Encoding.UTF8));
        if (main_thread) await VScheduler.Instance.WaitMainThread();
        return text;
    }

    public static async Task<byte[]?> ReadAllBytesAsync(string filepath, bool main_thread)
    {
        if (!File.Exists(filepath)) return null;
        var bytes = await Task.Run(() => File.ReadAllBytes(filepath));
        if (main_thread) await VScheduler.Instance.WaitMainThread();
        return bytes;
    }

    public static void WriteAllBinaryDatas(string filename, Action<Tollmere.Platform.Serialization.ObjectGraphSerializer, MemoryStream> fun_writer)
    {
        ArgumentNullException.ThrowIfNull(fun_writer);
        var serializer = VSerialization.MakeBinaryFormatter();
        using var ms = new MemoryStream();
        fun_writer(serializer, ms);
        File.WriteAllBytes(filename, ms.ToArray());
    }

    /// <exception cref="FileNotFoundException">there is no such file</exception>
    public static bool ReadAllBinaryDatas(string filename, Action<Tollmere.Platform.Serialization.ObjectGraphSerializer, MemoryStream> fun_reader)
    {
        ArgumentNullException.ThrowIfNull(fun_reader);
        var bytes = File.ReadAllBytes(filename);
        var serializer = VSerialization.MakeBinaryFormatter();
        using var ms = new MemoryStream(bytes, writable: false);
        fun_reader(serializer, ms);
        return true;
    }
}
