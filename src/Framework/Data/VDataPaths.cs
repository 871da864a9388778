using Tollmere.Platform;
using Tollmere.Platform.Content;

namespace Vell;

/// <summary>
/// The folders the data layer reads and writes. On a desktop both writable folders are the user's local application
/// data folder for the game (the install folder may be read-only); tests point them elsewhere.
/// </summary>
public static class VDataPaths
{
    private static readonly string s_userFolder =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tollmere");

    /// <summary>One engine context's folders (null: the default); a reset keeps them.</summary>
    private sealed class Folders
    {
        public string? ApplicationData, PersistentData, StreamingAssets;
    }

    private static readonly ContextLocal<Folders> s_folders = new(() => new Folders(), keptOnReset: true);

    /// <summary>Where <see cref="SimpleDictionary.Save"/> writes.</summary>
    public static string ApplicationDataPath
    {
        get => s_folders.Value.ApplicationData ?? s_userFolder;
        set => s_folders.Value.ApplicationData = value;
    }

    /// <summary>Where per-user files live (<see cref="VFile.OpenText"/>).</summary>
    public static string PersistentDataPath
    {
        get => s_folders.Value.PersistentData ?? s_userFolder;
        set => s_folders.Value.PersistentData = value;
    }

    /// <summary>The read-only content shipped with the game.</summary>
    public static string StreamingAssetsPath
    {
        get => s_folders.Value.StreamingAssets ?? ContentPaths.Root;
        set => s_folders.Value.StreamingAssets = value;
    }
}
