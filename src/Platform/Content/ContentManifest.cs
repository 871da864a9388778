using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollmere.Platform.Content;

/// <summary>
/// The list of the game's own content files with the SHA-256 of each, "manifest.json" at the top of the content folder.
/// The content tools write it afresh whenever they write into the content folder, a test holds it to the files, and the
/// game checks the files against it at start: a file changed or lost since it was made (a damaged copy, a change that
/// parses but says something else, such as a flipped answer key) stops the game with the file named, as a damaged
/// file does. In the source tree the check is off unless asked for; elsewhere authors switch it off while editing
/// with the setting <see cref="CheckSetting"/> = false.
/// </summary>
public static class ContentManifest
{
    public const string FileName = "manifest.json";

    /// <summary>The setting that switches the check at start off ("TOLLMERE_CONTENT_CHECKMANIFEST=false").</summary>
    public const string CheckSetting = "Content.CheckManifest";

    /// <summary>The folders of the content folder that the game reads and a release ships.</summary>
    public static IReadOnlyList<string> Parts { get; } = ["Resources", "Scenes", "Fonts", "Icon"];

    // A manifest of the game's thousand-odd files takes well under this; a larger one is not ours.
    private const long MaxManifestBytes = 4 * 1024 * 1024;

    private const string Comment =
        "Made by the content tools: the SHA-256 of every file the game reads. Run any of them (for example " +
        "'dotnet run --project tools/QuizTable -- manifest') after changing content by hand.";

    /// <summary>
    /// Whether the game checks its content at start: the setting <see cref="CheckSetting"/> decides, and without it the
    /// check is on everywhere but in the project's source tree, where the content is being authored (the drift test
    /// keeps the manifest of the source tree right).
    /// </summary>
    public static bool CheckAtStart(string root) => Settings.GetBool(CheckSetting, !IsSourceTree(root));

    /// <summary>A content folder of the project's source tree: the solution file stands beside it.</summary>
    public static bool IsSourceTree(string root) =>
        Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root))) is { } parent && File.Exists(Path.Combine(parent, "Tollmere.slnx"));

    /// <summary>The SHA-256 (lower-case hex) of every file under the shipped parts of <paramref name="root"/>, by path with '/'.</summary>
    public static SortedDictionary<string, string> Compute(string root)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in Parts)
        {
            var folder = Path.Combine(root, part);
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // Hidden files (an editor's or a file manager's) and half-written ones are no content.
                var name = Path.GetFileName(file);
                if (name.StartsWith('.') || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                files[Relative(root, file)] = HashOf(file);
            }
        }
        return files;
    }

    /// <summary>Writes the manifest of <paramref name="root"/>'s files as they are now.</summary>
    public static void Write(string root)
    {
        var list = new JsonObject();
        foreach (var (file, hash) in Compute(root)) list[file] = hash;
        var manifest = new JsonObject { ["comment"] = Comment, ["files"] = list };
        var text = manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
        var path = Path.Combine(root, FileName);
        if (File.Exists(path) && File.ReadAllText(path, Encoding.UTF8) == text) return;
        File.WriteAllText(path + ".tmp", text, new UTF8Encoding(false));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>
    /// After a tool wrote into <paramref name="folder"/>: when that lies in a content folder (one holding Resources and
    /// Scenes), its manifest is made anew and the content folder returned; a folder elsewhere (a test's) is left alone.
    /// </summary>
    public static string? Refresh(string folder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(folder)); dir != null; dir = dir.Parent)
        {
            if (!Directory.Exists(Path.Combine(dir.FullName, "Resources")) || !Directory.Exists(Path.Combine(dir.FullName, "Scenes"))) continue;
            Write(dir.FullName);
            return dir.FullName;
        }
        return null;
    }

    /// <summary>
    /// The first file of <paramref name="root"/> that differs from its manifest, as the fault to report; null when all
    /// match or the folder has no manifest (a content folder of an author's own, which is logged).
    /// </summary>
    public static ContentException? Verify(string root)
    {
        var path = Path.Combine(root, FileName);
        if (!File.Exists(path))
        {
            Log.Warn($"The content folder {root} has no {FileName}; its files are not checked");
            return null;
        }
        var listed = new List<(string File, string Hash)>();
        try
        {
            if (new FileInfo(path).Length > MaxManifestBytes) return new ContentException(path, "the content manifest is far too large");
            if (JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false })?["files"] is not JsonObject files)
                return new ContentException(path, "the content manifest lists no files");
            foreach (var (file, hash) in files)
            {
                if (hash is not JsonValue v || !v.TryGetValue<string>(out var text) || text.Length != 64 || !IsSafe(file))
                    return new ContentException(path, $"the content manifest's entry for '{file}' cannot be read");
                listed.Add((file, text));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new ContentException(path, "the content manifest cannot be read: " + e.Message);
        }
        foreach (var (file, hash) in listed)
        {
            var full = Path.Combine(root, file);
            try
            {
                if (!File.Exists(full)) return new ContentException(full, "the file is missing (the content manifest lists it)");
                if (!string.Equals(HashOf(full), hash, StringComparison.OrdinalIgnoreCase))
                    return new ContentException(full, "the file is not the one this game was made with (its SHA-256 differs from the content manifest)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new ContentException(full, "the file cannot be read: " + e.Message);
            }
        }
        return null;
    }

    /// <summary>A path inside one of the shipped parts, never above the content folder.</summary>
    private static bool IsSafe(string file) =>
        file.Length > 0 && !Path.IsPathRooted(file) && !file.Contains('\\') && !file.Split('/').Any(p => p is "" or "." or "..")
        && Parts.Contains(file.Split('/')[0]);

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static string HashOf(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
