using Tollmere.Platform;

namespace Vell;

/// <summary>The framework's settings of the engine context, read when it first uses them; a reset keeps them.</summary>
public static class VEngineBase
{
    /// <summary>Settings key of the content server's base address.</summary>
    public const string ContentServerUrlSetting = "Framework.ContentServerUrl";

    private const string DefaultContentServerUrl = "http://localhost:5000";

    /// <summary>One engine context's values.</summary>
    private sealed class Values
    {
        public bool GameRelease;
        public bool Sound = true;
        public string ContentServerUrl = Settings.Get(ContentServerUrlSetting) ?? DefaultContentServerUrl;
        public string TempDataPath = "Assets/Vellkit/Data";
    }

    private static readonly ContextLocal<Values> s_values = new(() => new Values(), keptOnReset: true);

    public static bool GameRelease { get => s_values.Value.GameRelease; set => s_values.Value.GameRelease = value; }

    /// <summary>When false the sound manager plays and loads nothing.</summary>
    public static bool Sound { get => s_values.Value.Sound; set => s_values.Value.Sound = value; }

    public static string ContentServerUrl { get => s_values.Value.ContentServerUrl; set => s_values.Value.ContentServerUrl = value; }

    public static string TempDataPath { get => s_values.Value.TempDataPath; set => s_values.Value.TempDataPath = value; }

    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
