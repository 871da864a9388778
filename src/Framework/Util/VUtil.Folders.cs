using Tollmere.Platform.Content;

namespace Vell;

public static partial class VUtil
{
    /// <summary>The process's current directory.</summary>
    public static string CurrentDirectory
    {
        get => Directory.GetCurrentDirectory();
        set => Directory.SetCurrentDirectory(value);
    }

    /// <summary>Creates the folder, with any missing parents, unless it exists.</summary>
    public static void CreateFolder(string folder)
    {
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public static bool ExistsFolder(string folder) => Directory.Exists(folder);

    /// <summary>Deletes the folder when it exists, with its content when <paramref name="recursive"/>.</summary>
    public static void DeleteFolder(string folder, bool recursive)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive);
    }

    public static string? GetFolderName(string fullname) => Path.GetDirectoryName(fullname);

    public static string CombinePath(params string[] paths) => Path.Combine(paths);

    /// <summary>
    /// Copies every file of the source folder into the destination (created when missing), replacing files of the
    /// same name; with <paramref name="copySubDirs"/> each subfolder likewise, recursively.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">the source folder does not exist</exception>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        // Listed before the destination exists, and the destination itself is skipped: copying a folder into one of its
        // own subfolders must not copy the copy again.
        var subfolders = copySubDirs ? source.GetDirectories() : Array.Empty<DirectoryInfo>();
        var destFull = Path.GetFullPath(destDirName);
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
            file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        foreach (var sub in subfolders)
        {
            if (PathsEqual(sub.FullName, destFull)) continue;
            DirectoryCopy(sub.FullName, Path.Combine(destDirName, sub.Name), true);
        }
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>
    /// A path for a user document: on iOS the "Documents" folder beside the application's data folder, on Android the
    /// parent of the persistent data folder, elsewhere the parent of the application's data folder (the content folder
    /// the game ships with, so its installation folder).
    /// </summary>
    public static string pathForDocumentsFile(string filename)
    {
        string folder;
        if (OperatingSystem.IsIOS())
            folder = Path.Combine(Parent(ContentPaths.Root), "Documents");
        else if (OperatingSystem.IsAndroid())
            folder = Parent(VDataPaths.PersistentDataPath);
        else
            folder = Parent(ContentPaths.Root);
        return Path.Combine(folder, filename);
    }

    private static string Parent(string folder) =>
        Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) ?? folder;
}
