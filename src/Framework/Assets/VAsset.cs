using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;

namespace Vell;

/// <summary>
/// A handle for one named asset. For <see cref="eAssetType.EngineResources"/> the name is a resource path and loads go
/// through the platform's resource loader; the other kinds load nothing. Node templates are <see cref="Template"/>s;
/// asking for a <see cref="Node"/> gives the template's (read-only) prototype. The handle owns none of the nodes it
/// instantiates: they belong to the scene.
/// </summary>
public class VAsset
{
    protected eAssetType _assetType;
    protected string _assetName;
    protected object? _implAsset;

    public VAsset(eAssetType asset_type, string asset_name)
    {
        _assetType = asset_type;
        _assetName = asset_name ?? "";
    }

    public string AssetName => _assetName;
    public eAssetType AssetType => _assetType;
    public bool IsLoaded => _implAsset != null;

    /// <summary>
    /// Loads the asset (anew each time) and returns it as T. A loaded object of another class than T fails with an
    /// <see cref="InvalidCastException"/>. Loads of a node template raise <see cref="VEvents.OnNodeAssetLoaded"/> with
    /// the template (none included).
    /// </summary>
    public T? Load<T>() where T : class
    {
        object? loaded = null;
        if (_assetType == eAssetType.EngineResources)
        {
            loaded = Resources.Load(LoaderType(typeof(T)), _assetName);
            if (loaded != null) _implAsset = loaded;
        }
        return Finish<T>(loaded);
    }

    /// <summary>The same as <see cref="Load{T}"/> through the platform's asynchronous request: done on a later frame.</summary>
    public async Task<T?> LoadAsync<T>() where T : class
    {
        object? loaded = null;
        if (_assetType == eAssetType.EngineResources)
        {
            loaded = typeof(T) == typeof(Node) ? await Request<Template>() : await Request<T>();
            if (loaded != null) _implAsset = loaded;
        }
        return Finish<T>(loaded);
    }

    private async Task<object?> Request<TLoad>() where TLoad : class
    {
        var request = Resources.LoadAsync<TLoad>(_assetName);
        // A malformed file fails here, inside the request, and so fails the task.
        await VFrameWait.Until(() => request.IsDone);
        return request.Asset;
    }

    private T? Finish<T>(object? loaded) where T : class
    {
        var result = Convert<T>(loaded);
        if (IsNodeType(typeof(T)))
        {
            // Listeners take the loaded template or its node; a raise reaches only handlers of its own argument type,
            // so both kinds are told (each once).
            var template = loaded as Template;
            VEventHandler.ExecuteEvent(VEvents.OnNodeAssetLoaded, template);
            VEventHandler.ExecuteEvent(VEvents.OnNodeAssetLoaded, template?.Prototype);
        }
        return result;
    }

    /// <summary>
    /// A new instance of the loaded template at world position <paramref name="pos"/> with rotation <paramref name="rot"/>
    /// under <paramref name="parent"/> (none: a root of the active scene); none when nothing is loaded.
    /// </summary>
    public Node? Instantiate(Vector3 pos, Quaternion rot, Node? parent)
    {
        if (_implAsset == null) return null;
        switch (_assetType)
        {
            case eAssetType.EngineResources:
                return AsTemplate().Instantiate(pos, rot, parent);
            case eAssetType.VBinary:
                var node = AsTemplate().Instantiate(pos, rot, parent);
                node.SetActive(true);
                return node;
            default:
                return null;
        }
    }

    /// <summary>The instantiation as a task; errors are logged and give none.</summary>
    public async Task<Node?> InstantiateAsync(Vector3 pos, Quaternion rot, Node? parent)
    {
        try
        {
            if (_assetType is eAssetType.EngineResources or eAssetType.VBinary) return Instantiate(pos, rot, parent);
            await Task.CompletedTask;
            return null;
        }
        catch (Exception e)
        {
            VLogger.WriteError("[VAsset][{0}]{1}", _assetName, e.Message);
            return null;
        }
    }

    public float GetLoadProgress() => 0f;

    public bool IsLoadDone() => false;

    public void Release()
    {
    }

    public static bool AddressableResourceExists(string key) => false;

    public static async Task DownloadAllAssets(IList<string>? keys) => await Task.Delay(0);

    public static float GetDownloadPercent() => 0f;

    private Template AsTemplate() => _implAsset as Template
        ?? throw new InvalidOperationException($"'{_assetName}' is a {_implAsset!.GetType().Name}, not a template, and cannot be instantiated.");

    // A node is loaded from its template; everything else through the loader of its own type.
    private static Type LoaderType(Type requested) => requested == typeof(Node) ? typeof(Template) : requested;

    private static bool IsNodeType(Type t) => t == typeof(Template) || t.IsAssignableFrom(typeof(Node));

    private T? Convert<T>(object? loaded) where T : class
    {
        if (loaded == null) return null;
        if (typeof(T) == typeof(Node) && loaded is Template template) return (T)(object)template.Prototype;
        if (loaded.GetType() == typeof(T)) return (T)loaded;
        throw new InvalidCastException($"[VAsset] '{_assetName}' is a {loaded.GetType().Name}, not a {typeof(T).Name}.");
    }
}
