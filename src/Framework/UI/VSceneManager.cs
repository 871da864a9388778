using Tollmere.Platform;

namespace Vell;

/// <summary>
/// Collects the <see cref="VScene"/> components below its node and switches between them by deactivating the current
/// scene's node and activating the next one. Nothing is loaded; a change is complete when the call returns.
/// </summary>
public class VSceneManager : Component
{
    // Each engine context's scene manager.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<VSceneManager?>> s_instance = new(() => new());

    private readonly Dictionary<string, VScene> _scenes = new(StringComparer.Ordinal);
    protected VScene? _startScene;

    public static VSceneManager? Instance => s_instance.Value.Value;

    public IReadOnlyDictionary<string, VScene> Scenes => _scenes;

    public VScene? StartScene => _startScene;

    public VScene? ActiveScene
    {
        get => VScene.Current;
        set => VScene.Current = value;
    }

    public override void OnCreate()
    {
        s_instance.Value.Value = this;
        collect_scenes();
    }

    public override void OnStart()
    {
        if (_startScene == null) return;
        var result = ChangeScene(_startScene, null, null, false);
        if (result.IsFaulted) VLogger.WriteError("[SceneManager] ChangeScene failed: {0}", result.Exception!.InnerException);
    }

    /// <summary>Registers every scene on this node and below (inactive ones too), then switches off all but the start scene.</summary>
    public void collect_scenes()
    {
        foreach (var scene in Node.GetComponentsInChildren<VScene>(includeInactive: true)) AddScene(scene);
        foreach (var scene in _scenes.Values.ToList())
            if (!ReferenceEquals(scene, _startScene)) scene.Node.SetActive(false);
    }

    public void AddScene(VScene scene) => _scenes[scene.Name] = scene;

    public void RemoveScene(VScene? scene)
    {
        if (scene == null) return;
        _scenes.Remove(scene.Name);
        Node.Destroy(scene.Node);
    }

    public VScene? FindScene(string key) => _scenes.TryGetValue(key, out var scene) ? scene : null;

    public VScene? GetFirstScene()
    {
        foreach (var scene in _scenes.Values) return scene;
        return null;
    }

    public Task<bool> ChangeScene(string scene_name, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) =>
        ChangeScene(FindScene(scene_name), fun_changed, null, false);

    public Task<bool> ChangeScene<T>(Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) where T : VScene =>
        ChangeScene(typeof(T).Name, fun_changed, fun_progress, use_fade);

    /// <summary>
    /// Switches to <paramref name="scene"/> at once: the old scene is deactivated before the new one is activated.
    /// Progress and fade are accepted for callers' sake; no change reports progress or fades.
    /// </summary>
    public Task<bool> ChangeScene(VScene? scene, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
    {
        try
        {
            if (scene == null)
            {
                VLogger.WriteError("NULL scene");
                return Task.FromResult(false);
            }
            if (ReferenceEquals(scene, VScene.Current))
            {
                // Other code may have switched the current scene's node off.
                scene.Node.SetActive(true);
                return Task.FromResult(false);
            }
            VScene.Current?.Node.SetActive(false);
            VScene.Current = scene;
            scene.Node.SetActive(true);
            // What only the scene left behind used is no longer kept by the asset cache.
            Tollmere.Platform.Content.Resources.ReleaseUnused();
            fun_changed?.Invoke();
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }
}
