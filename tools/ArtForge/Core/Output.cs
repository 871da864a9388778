/*
 * Puts generated text on disk below one root and remembers each path in _written. That set makes a
 * second write to the same path an error, and tells Prune which files to keep. Prune must
 * therefore run after the whole set has been generated, or it deletes files that were still to be
 * written. Drawing, Clip and Template choose the extension and layout and pass on to Write.
 */
using System.Text.Json.Nodes;

namespace ArtForge.Core;

/// <summary>Writes generated files under the resources folder and removes earlier generated files that are gone.</summary>
public sealed class Output
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);
    private int _unchanged;

    public Output(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }
    public int Written => _written.Count;
    public int Unchanged => _unchanged;

    public string FileFor(string resourcePath, string ext) => Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ext);

    public bool HasWritten(string resourcePath, string ext) => _written.Contains(FileFor(resourcePath, ext));

    /// <summary>Every file written by this run.</summary>
    public IReadOnlyCollection<string> Files => _written;

    public void Write(string resourcePath, string ext, string text)
    {
        var file = FileFor(resourcePath, ext);
        // Recorded before the comparison below, so an unchanged file also counts as written and
        // survives Prune.
        if (!_written.Add(file)) throw new InvalidOperationException($"written twice: {resourcePath}{ext}");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (File.Exists(file) && File.ReadAllText(file) == text) { _unchanged++; return; }
        File.WriteAllText(file, text);
    }

    public string Drawing(string resourcePath, Art art) { Write(resourcePath, ".drawing.json", art.ToJson()); return resourcePath; }
    public void Clip(string resourcePath, JsonObject clip) => Write(resourcePath, ".anim.json", J.Pretty(clip, "curves"));
    public void Template(string resourcePath, NodeJson root) => Write(resourcePath, ".json", J.Tree(root.Json));

    /// <summary>Deletes files with the given extension under a folder that this run did not write.</summary>
    public int Prune(string folder, string ext)
    {
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        // The list is taken in full first, because files are deleted during the loop.
        foreach (var f in Directory.EnumerateFiles(dir, "*" + ext, SearchOption.AllDirectories).ToList())
        {
            if (_written.Contains(Path.GetFullPath(f))) continue;
            File.Delete(f);
            n++;
        }
        // Longest path first: a folder's path is longer than its parent's, so a/b goes before a,
        // and a can then be found empty.
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(d).Any()) Directory.Delete(d);
        return n;
    }
}
