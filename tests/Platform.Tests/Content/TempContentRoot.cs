using Tollmere.Platform.Content;

namespace Platform.Tests.Content;

/// <summary>A content folder of its own for one test, with the given subfolders; the previous root back on dispose.</summary>
internal sealed class TempContentRoot : IDisposable
{
    private readonly string _previous = ContentPaths.Root;

    public TempContentRoot(string name, params string[] folders)
    {
        Root = Path.Combine(Path.GetTempPath(), $"tollmere-{name}-" + Guid.NewGuid().ToString("N"));
        foreach (var folder in folders) Directory.CreateDirectory(Path.Combine(Root, folder));
        ContentPaths.Root = Root;
        Resources.Unload();
    }

    public string Root { get; }

    public void Dispose()
    {
        ContentPaths.Root = _previous;
        Resources.Unload();
        Directory.Delete(Root, true);
    }
}
