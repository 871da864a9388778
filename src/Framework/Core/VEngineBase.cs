using Tollmere.Platform;

namespace Vell;

/// <summary>Process-wide framework settings, read when the class is first used.</summary>
public static class VEngineBase
{
    /// <summary>Settings key of the content server's base address.</summary>
    public const string ContentServerUrlSetting = "Framework.ContentServerUrl";

    private const string DefaultContentServerUrl = "http://localhost:5000";

    public static bool GameRelease = false;

    /// <summary>When false the sound manager plays and loads nothing.</summary>
    public static bool Sound = true;

    public static string ContentServerUrl = Settings.Get(ContentServerUrlSetting) ?? DefaultContentServerUrl;

    public static string TempDataPath = "Assets/Vellkit/Data";

    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
