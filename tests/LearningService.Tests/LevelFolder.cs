namespace LearningService.Tests;

/// <summary>A throwaway folder of level files: the game's own (copied beside the service at build) plus any added.</summary>
public sealed class LevelFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tollmere-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>The shipped level files, and a copy of level 01-05 under each extra name ("01-06").</summary>
    public static LevelFolder Shipped(params string[] extra)
    {
        var folder = new LevelFolder();
        Directory.CreateDirectory(folder.Path);
        var shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "Levels");
        foreach (var file in Directory.EnumerateFiles(shipped, "GameLevel*.json"))
            System.IO.File.Copy(file, System.IO.Path.Combine(folder.Path, System.IO.Path.GetFileName(file)));
        foreach (var name in extra)
            System.IO.File.Copy(System.IO.Path.Combine(shipped, "GameLevel01-05.json"), folder.File(name));
        return folder;
    }

    /// <summary>The path of a level file by its stage and level ("01-06").</summary>
    public string File(string name) => System.IO.Path.Combine(Path, "GameLevel" + name + ".json");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
