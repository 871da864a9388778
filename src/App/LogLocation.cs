namespace Tollmere.App;

/// <summary>Where the log goes by default: the user's data folder, keeping the previous run's log beside it.</summary>
public static class LogLocation
{
    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Tollmere", "logs", "tollmere.log");
    }

    /// <summary>Moves an existing log aside as "NAME.previous.log" so one earlier run can still be read.</summary>
    public static void KeepPrevious(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            var previous = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));
            File.Move(path, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another instance may hold it open; the new log then replaces it.
        }
    }
}
