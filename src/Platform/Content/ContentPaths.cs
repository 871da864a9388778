namespace Tollmere.Platform.Content;

/// <summary>Where the game's content lives: TOLLMERE_CONTENT, else the nearest "content" folder above the program or the working folder.</summary>
public static class ContentPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Discover();
        set => _root = Path.GetFullPath(value);
    }

    public static string Resources => Path.Combine(Root, "Resources");
    public static string Scenes => Path.Combine(Root, "Scenes");
    public static string Fonts => Path.Combine(Root, "Fonts");

    public static string ScenePath(string name) => Path.Combine(Scenes, name + ".json");

    /// <summary>The file path for a resource path (slashes, no extension) plus an extension.</summary>
    public static string ResourceFile(string resourcePath, string extension) =>
        Path.Combine(Resources, resourcePath.Replace('\\', '/').TrimStart('/').Replace('/', Path.DirectorySeparatorChar) + extension);

    private static string Discover()
    {
        var env = Environment.GetEnvironmentVariable("TOLLMERE_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
