using System.Text;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// Where each pupil's profile lives: "profiles/&lt;pupil key&gt;/progress.json" under the user's local data folder (the
/// log's folder; "--profile DIR" puts it elsewhere). The pupil is the login id, or the guest. A file that cannot be
/// read is moved aside with a log line and the pupil starts afresh; a file of a later game is read but not written.
/// </summary>
public static class TmPupilStore
{
    public const string GuestKey = "guest";
    public const string FileName = "progress.json";
    public const string ProfileOptionKey = "Cli.profile";

    private static readonly Dictionary<string, TmPupilProfile> s_loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_readOnly = new(StringComparer.Ordinal);
    private static string s_pupil = GuestKey;

    /// <summary>The folder the game keeps its user data in; the outbox of reports lives here too.</summary>
    public static string RootFolder
    {
        get
        {
            if (Settings.Get(ProfileOptionKey) is { Length: > 0 } dir) return Path.GetFullPath(dir);
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
            return Path.Combine(root, "Tollmere");
        }
    }

    /// <summary>The key of the pupil playing now.</summary>
    public static string PupilKey => s_pupil;

    /// <summary>Raised after the pupil changed (a login), for screens that show the pupil's progress.</summary>
    public static event Action? PupilChanged;

    /// <summary>The profile of the pupil playing now; loading it the first time in a run begins a sitting.</summary>
    public static TmPupilProfile Current => Load(s_pupil);

    /// <summary>The sitting (run of the game) the current pupil is in, counted from 1.</summary>
    public static int CurrentSitting => Current.Sittings;

    /// <summary>Makes the pupil with this login id (empty: the guest) the one playing.</summary>
    public static void UsePupil(string? loginId)
    {
        var key = KeyOf(loginId);
        if (key == s_pupil) return;
        s_pupil = key;
        TmNetDataCenter.ForgetMetQuizzes();
        Log.Info($"Playing as pupil '{key}'");
        PupilChanged?.Invoke();
    }

    /// <summary>
    /// A folder name for a login id: letters, digits, '-', '_' and '.' stay, everything else (separators, "..", other
    /// scripts) is written as "%XXXX", so no id can point outside the profiles folder or collide with another.
    /// </summary>
    public static string KeyOf(string? loginId)
    {
        var id = loginId?.Trim() ?? "";
        if (id.Length == 0) return GuestKey;
        var sb = new StringBuilder(id.Length);
        foreach (var ch in id)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_' || (ch == '.' && sb.Length > 0)) sb.Append(char.ToLowerInvariant(ch));
            else sb.Append('%').Append(((int)ch).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        // Case folded above: most desktops' file systems would fold it anyway, this way it is the same everywhere.
        var key = sb.ToString();
        return key == GuestKey ? "%guest" : key;
    }

    public static string ProfilePath(string key) => Path.Combine(RootFolder, "profiles", key, FileName);

    private static TmPupilProfile Load(string key)
    {
        if (s_loaded.TryGetValue(key, out var p)) return p;
        p = Read(key);
        p.Sittings++;
        s_loaded[key] = p;
        TmNetDataCenter.PruneDeck(p.Deck);
        Save(key);
        return p;
    }

    private static TmPupilProfile Read(string key)
    {
        var path = ProfilePath(key);
        string text;
        try
        {
            if (!File.Exists(path)) return new TmPupilProfile();
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The progress of pupil '{key}' could not be read ({e.Message}); it is not saved in this run");
            s_readOnly.Add(key);
            return new TmPupilProfile();
        }
        try
        {
            var p = TmPupilProfile.FromJson(text);
            if (p.ReadVersion > TmPupilProfile.FormatVersion)
            {
                Log.Warn($"The progress of pupil '{key}' was saved by a later version of the game (format {p.ReadVersion}); it is used but not overwritten");
                s_readOnly.Add(key);
            }
            return p;
        }
        catch (FormatException e)
        {
            var aside = SetAside(path);
            Log.Warn($"The progress of pupil '{key}' could not be read ({e.Message}); it was moved to {aside} and a fresh start begins");
            return new TmPupilProfile();
        }
    }

    private static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(nowhere: " + e.Message + ")"; }
        return aside;
    }

    /// <summary>Writes the current pupil's profile (through a temporary file, so a crash never leaves half a file).</summary>
    public static void Save() => Save(s_pupil);

    private static void Save(string key)
    {
        if (s_readOnly.Contains(key) || !s_loaded.TryGetValue(key, out var p)) return;
        var path = ProfilePath(key);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, p.ToJson(), new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The progress of pupil '{key}' could not be saved: {e.Message}");
        }
    }

    /// <summary>Forgets what was loaded and the pupil: as a new run of the game (tests).</summary>
    internal static void ResetForTests()
    {
        s_loaded.Clear();
        s_readOnly.Clear();
        s_pupil = GuestKey;
        PupilChanged = null;
    }
}
