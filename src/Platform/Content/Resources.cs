using System.Collections;

namespace Tollmere.Platform.Content;

/// <summary>
/// Loads content by resource path (relative to content/Resources, no extension). Each asset type has a loader with the
/// file extensions it reads; loaded assets are cached until <see cref="Unload"/>. After <see cref="ReleaseUnused"/> the
/// cache keeps them only as long as something else does: an asset still in use is found again, one nothing holds any
/// more is collected and read afresh when it is next asked for.
/// </summary>
public static class Resources
{
    private sealed record Loader(string[] Extensions, Func<string, string, object> Load);

    private static readonly Dictionary<Type, Loader> Loaders = new();
    /// <summary>One engine context's loaded assets; a reset empties it.</summary>
    private sealed class Loaded
    {
        public readonly Dictionary<(Type, string), object> Cache = new();
        // The release during which each asset was last asked for (see ReleaseUnused).
        public readonly Dictionary<(Type, string), int> LastAsked = new();
        public int Release;
    }

    private static readonly ContextLocal<Loaded> s_loaded = new(() => new Loaded(), keptOnReset: true);
    private static Dictionary<(Type, string), object> Cache => s_loaded.Value.Cache;
    private static Dictionary<(Type, string), int> LastAsked => s_loaded.Value.LastAsked;
    private static int _release { get => s_loaded.Value.Release; set => s_loaded.Value.Release = value; }
    private static readonly object Gate = new();

    static Resources()
    {
        RegisterDefaults();
        Engine.ResetCallbacks += Unload;
    }

    private static readonly string[] TemplateEndings = { ".json" };
    private static readonly string[] TextEndings = { ".txt", ".bytes", ".json", ".csv", ".xml", ".md" };
    private static readonly string[] TextureEndings = { ".png" };

    private static void RegisterDefaults()
    {
        Register(TemplateEndings, (file, path) => Template.Load(file, path));
        Register(TextEndings, (file, path) => new TextResource(path, File.ReadAllBytes(file)));
        Register(TextureEndings, (file, path) => Engine.Graphics.LoadTexture(file) ?? throw new ContentException(file, "texture could not be loaded"));
    }

    /// <summary>Registers (or replaces) the loader of an asset type.</summary>
    public static void Register<T>(string[] extensions, Func<string, string, T> load) where T : class
    {
        lock (Gate) Loaders[typeof(T)] = new Loader(extensions, (f, p) => load(f, p));
    }

    public static bool HasLoader(Type t) { lock (Gate) return Loaders.ContainsKey(t); }

    /// <summary>The file that would be loaded for an asset of type T at the path, or null.</summary>
    public static string? FindFile<T>(string path) => FindFile(typeof(T), path);

    public static string? FindFile(Type type, string path)
    {
        Loader? loader;
        lock (Gate) if (!TryGetLoader(type, out loader)) return null;
        foreach (var ext in loader!.Extensions)
        {
            var f = ContentPaths.ResourceFile(path, ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static bool TryGetLoader(Type type, out Loader? loader)
    {
        if (Loaders.TryGetValue(type, out loader)) return true;
        if (FromConvention(type) is { } conv) { Loaders[type] = loader = conv; return true; }
        foreach (var (t, l) in Loaders)
            if (type.IsAssignableFrom(t)) { loader = l; return true; }
        loader = null;
        return false;
    }

    /// <summary>
    /// An asset type may describe its own loading: a public static string[] FileExtensions and a public static
    /// LoadFromFile(string file, string resourcePath). Subsystems then need no registration call.
    /// </summary>
    private static Loader? FromConvention(Type type)
    {
        var exts = type.GetProperty("FileExtensions", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.GetValue(null) as string[]
                   ?? type.GetField("FileExtensions", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.GetValue(null) as string[];
        var load = type.GetMethod("LoadFromFile", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, new[] { typeof(string), typeof(string) });
        if (exts == null || load == null) return null;
        return new Loader(exts, (f, p) =>
        {
            try { return load.Invoke(null, new object[] { f, p })!; }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        });
    }

    public static bool Exists<T>(string path) where T : class => FindFile<T>(path) != null;

    /// <summary>Loads an asset, or null (with a warning) when nothing is found. Malformed files throw <see cref="ContentException"/>.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public static object? Load(Type type, string path)
    {
        path = Normalize(path);
        lock (Gate)
        {
            if (Cache.TryGetValue((type, path), out var cached))
            {
                LastAsked[(type, path)] = _release;
                if (cached is not WeakReference weak) return cached;
                // Asked for again while still in use: held firmly from now on.
                if (weak.Target is { } alive)
                {
                    Cache[(type, path)] = alive;
                    return alive;
                }
                Cache.Remove((type, path));
            }
        }
        if (type == typeof(object))
        {
            foreach (var t in new[] { typeof(Template), typeof(TextResource) }.Concat(LoaderTypes()))
            {
                if (FindFile(t, path) != null) return Load(t, path);
            }
            return null;
        }
        Loader? loader;
        lock (Gate)
        {
            if (!TryGetLoader(type, out loader)) throw new InvalidOperationException($"No loader for {type.Name}.");
        }
        var file = FindFile(type, path);
        if (file == null) return null;
        object asset;
        try { asset = loader!.Load(file, path); }
        catch (ContentException) { throw; }
        catch (Exception e) { throw new ContentException(file, e.Message, e); }
        lock (Gate)
        {
            Cache[(type, path)] = asset;
            LastAsked[(type, path)] = _release;
        }
        return asset;
    }

    private static Type[] LoaderTypes() { lock (Gate) return Loaders.Keys.ToArray(); }

    /// <summary>Loads without blocking the frame: the request completes on a later frame.</summary>
    public static ResourceRequest<T> LoadAsync<T>(string path) where T : class => new(path);

    /// <summary>Every asset of type T in a folder (not its subfolders), by file name order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var dir = Path.Combine(ContentPaths.Resources, folder.Replace('/', Path.DirectorySeparatorChar));
        var list = new List<T>();
        if (!Directory.Exists(dir)) return list;
        Loader? loader;
        lock (Gate) if (!TryGetLoader(typeof(T), out loader)) return list;
        foreach (var f in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            var ext = loader!.Extensions.FirstOrDefault(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase));
            if (ext == null) continue;
            var name = Path.GetFileName(f)[..^ext.Length];
            if (Load<T>(folder.TrimEnd('/') + "/" + name) is { } a) list.Add(a);
        }
        return list;
    }

    public static void Unload()
    {
        lock (Gate)
        {
            Cache.Clear();
            LastAsked.Clear();
        }
    }

    /// <summary>
    /// Called when a scene is gone (a level ends, the lobby gives way to a level): the cache lets go of the assets not
    /// asked for since the release before, so what only a scene gone by used is collected once nothing else holds it,
    /// instead of filling the cache stage by stage. What every scene asks for again (the actors, the effects) stays.
    /// </summary>
    public static void ReleaseUnused()
    {
        lock (Gate)
        {
            foreach (var key in Cache.Keys.ToArray())
            {
                var value = Cache[key];
                if (value is WeakReference weak)
                {
                    if (!weak.IsAlive)
                    {
                        Cache.Remove(key);
                        LastAsked.Remove(key);
                    }
                }
                else if (LastAsked.GetValueOrDefault(key) < _release) Cache[key] = new WeakReference(value);
            }
            _release++;
        }
        Released?.Invoke();
    }

    /// <summary>
    /// Raised after <see cref="ReleaseUnused"/>: a scene is gone, and caches of other kinds (the window's textures)
    /// let go of what only it used.
    /// </summary>
    public static event Action? Released;

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}

/// <summary>An asynchronous load, awaited by a routine; the asset is available once <see cref="IsDone"/>.</summary>
public sealed class ResourceRequest<T> : IWait, IEnumerator where T : class
{
    private readonly string _path;
    private readonly int _frame = Time.FrameCount;
    private T? _asset;
    private bool _done;

    internal ResourceRequest(string path) { _path = path; }

    public bool IsDone
    {
        get
        {
            if (!_done && Time.FrameCount > _frame) { _asset = Resources.Load<T>(_path); _done = true; }
            return _done;
        }
    }

    public float Progress => IsDone ? 1f : 0f;
    public T? Asset { get { if (!_done) { _asset = Resources.Load<T>(_path); _done = true; } return _asset; } }
    public bool KeepWaiting => !IsDone;
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
}
