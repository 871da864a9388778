using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;

namespace Vell;

/// <summary>
/// The framework's way to load content by name and to make nodes from templates. Hands out <see cref="VAsset"/> handles,
/// optionally cached by name, and offers every load and instantiation in a blocking and an asynchronous form.
/// Overloads without a kind use <see cref="DefaultAssetType"/>; those without a placement use the origin, no rotation and
/// no parent.
/// </summary>
public static class VAssetManager
{
    /// <summary>One engine context's cached handles and default kind.</summary>
    private sealed class Handles
    {
        public readonly Dictionary<string, VAsset> Cached = new(StringComparer.Ordinal);
        public eAssetType DefaultAssetType = eAssetType.AddressableAsset;
    }

    private static readonly ContextLocal<Handles> s_handles = new(() => new Handles());
    private static Dictionary<string, VAsset> _cachingAssets => s_handles.Value.Cached;

    /// <summary>The kind used by every operation that takes none; the game root sets <see cref="eAssetType.EngineResources"/>.</summary>
    public static eAssetType DefaultAssetType { get => s_handles.Value.DefaultAssetType; set => s_handles.Value.DefaultAssetType = value; }

    /// <summary>Names of the cached handles.</summary>
    public static IReadOnlyCollection<string> CachedAssetNames => _cachingAssets.Keys;

    // ---------- handles ----------

    /// <summary>
    /// With <paramref name="caching"/> and a handle cached under the name: that handle, whatever its kind. Otherwise a new
    /// handle, cached when <paramref name="caching"/> is true.
    /// </summary>
    public static VAsset GetAsset(eAssetType asset_type, string assetName, bool caching)
    {
        if (caching && _cachingAssets.TryGetValue(assetName, out var cached)) return cached;
        var asset = new VAsset(asset_type, assetName);
        if (caching) _cachingAssets[assetName] = asset;
        return asset;
    }

    public static VAsset GetAsset(string assetName, bool caching) => GetAsset(DefaultAssetType, assetName, caching);

    // ---------- loading ----------

    public static T? Load<T>(eAssetType asset_type, string assetName, bool caching) where T : class =>
        GetAsset(asset_type, assetName, caching).Load<T>();

    public static T? Load<T>(string assetName, bool caching) where T : class =>
        Load<T>(DefaultAssetType, assetName, caching);

    public static async Task<T?> LoadAsync<T>(eAssetType asset_type, string assetName, bool caching) where T : class =>
        await GetAsset(asset_type, assetName, caching).LoadAsync<T>();

    public static Task<T?> LoadAsync<T>(string assetName, bool caching) where T : class =>
        LoadAsync<T>(DefaultAssetType, assetName, caching);

    // ---------- blocking instantiation ----------

    /// <summary>A new node from the template of that name (never cached); none for an empty name or a missing template.</summary>
    public static Node? Instantiate(eAssetType asset_type, string? assetName, Vector3 pos, Quaternion rot, Node? parent)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = GetAsset(asset_type, assetName, false);
        if (!asset.IsLoaded) asset.Load<Template>();
        return asset.Instantiate(pos, rot, parent);
    }

    public static Node? Instantiate(string? assetName, Vector3 pos, Quaternion rot, Node? parent) =>
        Instantiate(DefaultAssetType, assetName, pos, rot, parent);

    public static Node? Instantiate(eAssetType asset_type, string? assetName) =>
        Instantiate(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null);

    public static Node? Instantiate(string? assetName) =>
        Instantiate(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null);

    public static T? Instantiate<T>(eAssetType asset_type, string? assetName, Vector3 pos, Quaternion rot, Node? parent) where T : class =>
        Pick<T>(Instantiate(asset_type, assetName, pos, rot, parent));

    public static T? Instantiate<T>(string? assetName, Vector3 pos, Quaternion rot, Node? parent) where T : class =>
        Pick<T>(Instantiate(DefaultAssetType, assetName, pos, rot, parent));

    public static T? Instantiate<T>(eAssetType asset_type, string? assetName) where T : class =>
        Pick<T>(Instantiate(asset_type, assetName));

    public static T? Instantiate<T>(string? assetName) where T : class =>
        Pick<T>(Instantiate(assetName));

    // ---------- asynchronous instantiation ----------

    /// <summary>
    /// A new node from the template of that name, loaded on a later frame unless the (cached) handle has it already;
    /// none for an empty name or a missing template.
    /// </summary>
    public static async Task<Node?> InstantiateAsync(eAssetType asset_type, string? assetName, Vector3 pos, Quaternion rot, Node? parent, bool caching)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = GetAsset(asset_type, assetName, caching);
        if (!asset.IsLoaded) await asset.LoadAsync<Template>();
        return await asset.InstantiateAsync(pos, rot, parent);
    }

    public static Task<Node?> InstantiateAsync(eAssetType asset_type, string? assetName) =>
        InstantiateAsync(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<Node?> InstantiateAsync(string? assetName) =>
        InstantiateAsync(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<Node?> InstantiateAsync(string? assetName, Vector3 pos, Quaternion rot, Node? parent, bool caching) =>
        InstantiateAsync(DefaultAssetType, assetName, pos, rot, parent, caching);

    public static async Task<T?> InstantiateAsync<T>(eAssetType asset_type, string? assetName, Vector3 pos, Quaternion rot, Node? parent, bool caching) where T : class =>
        Pick<T>(await InstantiateAsync(asset_type, assetName, pos, rot, parent, caching));

    public static Task<T?> InstantiateAsync<T>(eAssetType asset_type, string? assetName) where T : class =>
        InstantiateAsync<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<T?> InstantiateAsync<T>(string? assetName) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<T?> InstantiateAsync<T>(string? assetName, Vector3 pos, Quaternion rot, Node? parent, bool caching) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, pos, rot, parent, caching);

    // ---------- release and download ----------

    /// <summary>Has no effect: handles stay cached until <see cref="ReleaseCachingAssets"/>.</summary>
    public static void ReleaseAsset(string assetName)
    {
    }

    /// <summary>Empties the cache and lets the platform drop the resources it holds.</summary>
    public static void ReleaseCachingAssets()
    {
        foreach (var asset in _cachingAssets.Values) asset.Release();
        _cachingAssets.Clear();
        Resources.Unload();
    }

    public static async Task DownloadAllAssets(IList<string>? downloadAssetKeys)
    {
        if (downloadAssetKeys != null) await VAsset.DownloadAllAssets(downloadAssetKeys);
    }

    public static float GetDownloadPercent() => 0f;

    private static T? Pick<T>(Node? node) where T : class
    {
        if (node == null) return null;
        if (node is T self) return self;
        return node.GetComponent<T>();
    }
}
