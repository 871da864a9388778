using Tollmere.Platform;
using Tollmere.Platform.Content;

namespace Tollmere.App;

/// <summary>
/// Keeps the program startable while the game's own scenes are still being made: when the splash scene's file does not
/// exist, an empty scene of that name stands in (with a warning), so the window and the headless loop still run.
/// </summary>
public static class StartScenes
{
    public const string Splash = "Splash";

    public static void RegisterFallbacks(string startScene)
    {
        if (startScene != Splash || Engine.SceneExists(Splash)) return;
        Log.Warn($"{ContentPaths.ScenePath(Splash)} does not exist; starting an empty scene");
        Engine.RegisterScene(Splash, _ => { });
    }
}
