using System.Text;
using Tollmere.Platform.Content;

namespace Framework.Tests.Assets;

/// <summary>A content folder of its own for one test: files written on demand, the previous root back on dispose.</summary>
internal sealed class TempContent : IDisposable
{
    private readonly string _previous;

    public TempContent()
    {
        _previous = ContentPaths.Root;
        Root = Path.Combine(Path.GetTempPath(), "tollmere-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        ContentPaths.Root = Root;
        Resources.Unload();
    }

    public string Root { get; }

    public TempContent File(string resourceFile, string text)
    {
        var path = Path.Combine(Root, "Resources", resourceFile.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text, new UTF8Encoding(false));
        return this;
    }

    /// <summary>A silent mono WAV of the given length.</summary>
    public TempContent Wav(string resourceFile, float seconds = 0.1f)
    {
        var path = Path.Combine(Root, "Resources", resourceFile.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const int rate = 8000;
        int frames = Math.Max(1, (int)(seconds * rate));
        using var w = new BinaryWriter(System.IO.File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)0);
        return this;
    }

    public void Dispose()
    {
        ContentPaths.Root = _previous;
        Resources.Unload();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
