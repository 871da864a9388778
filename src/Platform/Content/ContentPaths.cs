namespace Tollmere.Platform.Content;

/// <summary>Where the game's content lives: TOLLMERE_CONTENT, else beside the program (or in its macOS bundle), else the nearest "content" folder above the program or the working folder.</summary>
public static class ContentPaths
{
    // Each engine context's content folder (a test may use one of its own); a reset keeps it.
    private static readonly ContextValue<string?> s_root = new(null, keptOnReset: true);

    public static string Root
    {
        get => s_root.Value ??= Discover();
        set => s_root.Value = Path.GetFullPath(value);
    }

    public static string Resources => Path.Combine(Root, "Resources");
    public static string Scenes => Path.Combine(Root, "Scenes");
    public static string Fonts => Path.Combine(Root, "Fonts");

    public static string ScenePath(string name) => Path.Combine(Scenes, name + ".json");

    /// <summary>The file path for a resource path (slashes, no extension) plus an extension.</summary>
    public static string ResourceFile(string resourcePath, string extension) =>
        Path.Combine(Resources, resourcePath.Replace('\\', '/').TrimStart('/').Replace('/', Path.DirectorySeparatorChar) + extension);

    private static string Discover() =>
        Find(Environment.GetEnvironmentVariable("TOLLMERE_CONTENT"), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>
    /// The content folder for a program in <paramref name="programDir"/> started from <paramref name="workingDir"/>:
    /// <paramref name="environment"/> (TOLLMERE_CONTENT) when set; else "content" beside the program (an unpacked
    /// package), or in the application bundle's Resources folder (macOS: the program sits in Contents/MacOS); else the
    /// nearest "content" folder above the program or the working folder (a source tree).
    /// </summary>
    public static string Find(string? environment, string programDir, string workingDir)
    {
        if (!string.IsNullOrEmpty(environment)) return Path.GetFullPath(environment);
        var program = Path.GetFullPath(programDir);
        var bundle = Path.GetFullPath(Path.Combine(program, "..", "Resources", "content"));
        if (IsContent(bundle) && string.Equals(Path.GetFileName(Path.TrimEndingDirectorySeparator(program)), "MacOS", StringComparison.Ordinal))
            return bundle;
        foreach (var start in new[] { program, workingDir })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate)) return candidate;
            }
        }
        return Path.Combine(program, "content");
    }

    private static bool IsContent(string folder) => Directory.Exists(Path.Combine(folder, "Resources"));
}
