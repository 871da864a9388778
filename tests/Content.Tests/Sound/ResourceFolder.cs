namespace Content.Tests.Sound;

/// <summary>
/// The content/Resources folder: under TOLLMERE_CONTENT when that is set (as the game does), else
/// the nearest one above the test binaries.
/// </summary>
public static class ResourceFolder
{
    private static readonly Lazy<string> Found = new(() =>
    {
        var env = Environment.GetEnvironmentVariable("TOLLMERE_CONTENT");
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.Combine(System.IO.Path.GetFullPath(env), "Resources");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/Resources not found above " + AppContext.BaseDirectory);
    });

    public static string Path => Found.Value;
}
