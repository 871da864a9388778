using System.Globalization;
using System.Text.Json.Nodes;

namespace Tollmere.Platform;

/// <summary>
/// Program settings: "tollmere.settings.json" beside the executable (or the file named by TOLLMERE_SETTINGS),
/// overridden by environment variables TOLLMERE_{KEY} (key upper-cased, dots as underscores) and by values set in code
/// (command-line options). Keys are dotted, e.g. "Service.BaseUrl". Each engine context reads the file itself and keeps
/// its own values set in code; a reset keeps both.
/// </summary>
public static class Settings
{
    private sealed class Store
    {
        public readonly Dictionary<string, string?> Values = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, string?> Overrides = new(StringComparer.OrdinalIgnoreCase);
        public bool Loaded;
    }

    private static readonly ContextLocal<Store> s_store = new(() => new Store(), keptOnReset: true);
    private static Dictionary<string, string?> Values => s_store.Value.Values;
    private static Dictionary<string, string?> Overrides => s_store.Value.Overrides;

    public static string FileName => "tollmere.settings.json";

    public static void Load(string? path = null)
    {
        lock (Values)
        {
            Values.Clear();
            path ??= Environment.GetEnvironmentVariable("TOLLMERE_SETTINGS") ?? Path.Combine(AppContext.BaseDirectory, FileName);
            if (File.Exists(path))
            {
                try
                {
                    if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject root) Flatten("", root);
                }
                catch (Exception e)
                {
                    Log.Error($"Settings file {path} could not be read: {e.Message}");
                }
            }
            s_store.Value.Loaded = true;
        }
    }

    private static void Flatten(string prefix, JsonObject obj)
    {
        foreach (var (k, v) in obj)
        {
            var key = prefix.Length == 0 ? k : prefix + "." + k;
            if (v is JsonObject o) Flatten(key, o);
            else Values[key] = v is JsonValue jv ? (jv.TryGetValue<string>(out var s) ? s : jv.ToJsonString()) : v?.ToJsonString();
        }
    }

    /// <summary>Sets a value for this run only (command-line options, tests); it wins over file and environment.</summary>
    public static void Set(string key, string? value) { lock (Values) Overrides[key] = value; }
    public static void ClearOverrides() { lock (Values) Overrides.Clear(); }

    public static bool Has(string key) => Get(key) != null;

    public static string? Get(string key, string? fallback = null)
    {
        lock (Values)
        {
            if (!s_store.Value.Loaded) Load();
            if (Overrides.TryGetValue(key, out var o)) return o;
            var env = Environment.GetEnvironmentVariable("TOLLMERE_" + key.ToUpperInvariant().Replace('.', '_'));
            if (env != null) return env;
            return Values.TryGetValue(key, out var v) ? v : fallback;
        }
    }

    public static int GetInt(string key, int fallback) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool GetBool(string key, bool fallback) =>
        Get(key) is { } s ? s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1" : fallback;
}
