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

    private static string? s_applicationData;
    private static string? s_persistentData;
    private static string? s_streamingAssets;

    /// <summary>Where <see cref="SimpleDictionary.Save"/> writes.</summary>
    public static string ApplicationDataPath
    {
        get => s_applicationData ?? s_userFolder;
        set => s_applicationData = value;
    }

    /// <summary>Where per-user files live (<see cref="VFile.OpenText"/>).</summary>
    public static string PersistentDataPath
    {
        get => s_persistentData ?? s_userFolder;
        set => s_persistentData = value;
    }

    /// <summary>The read-only content shipped with the game.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streamingAssets ?? ContentPaths.Root;
        set => s_streamingAssets = value;
    }

    internal static void ResetForTests()
    {
        s_applicationData = null;
        s_persistentData = null;
        s_streamingAssets = null;
    }
}
