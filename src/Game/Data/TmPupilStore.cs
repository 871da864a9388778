using System.Text;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// Where each pupil's profile lives: "profiles/&lt;pupil key&gt;/progress.json" under the user's local data folder (the
/// log's folder; "--profile DIR" puts it elsewhere). The pupil is the login id, or the guest. A file that cannot be
/// read as a profile (damaged, larger than <see cref="MaxProfileBytes"/>, not a regular file) is moved aside with a
/// warning and the pupil starts afresh; a file of a later game is read but not written. One game at a time plays on a
/// profile: a lock file beside it is held for the run, and a second game on this computer says so and plays as the
/// guest (or, should the guest's be taken too, without saving).
/// </summary>
public static class TmPupilStore
{
    public const string GuestKey = "guest";
    public const string FileName = "progress.json";
    public const string ProfileOptionKey = "Cli.profile";
    public const string LockFileName = "in-use.lock";

    /// <summary>Far more than a profile of every question of every grade takes; anything larger is not ours.</summary>
    public const long MaxProfileBytes = 4 * 1024 * 1024;

    public const string InUseNotice = "이 학생의 기록은 이 컴퓨터의 다른 게임 창에서 쓰고 있어요. 이 창에서는 손님으로 해요.";
    public const string UnsavedNotice = "이 기록은 이 컴퓨터의 다른 게임 창에서 쓰고 있어요. 이 창에서 얻은 별과 복습은 저장되지 않아요.";

    private static readonly Dictionary<string, FileStream> s_locks = new(StringComparer.Ordinal);
    private static string? s_notice;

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

    /// <summary>A message for the pupil about their profile (another game has it), given once; none when there is nothing to say.</summary>
    public static string? TakeNotice()
    {
        var notice = s_notice;
        s_notice = null;
        return notice;
    }

    /// <summary>
    /// Makes the pupil with this login id (empty: the guest) the one playing. When another game on this computer plays
    /// on that pupil's profile, this one plays as the guest and says so.
    /// </summary>
    public static void UsePupil(string? loginId)
    {
        var key = KeyOf(loginId);
        if (key == s_pupil) return;
        if (key != GuestKey && !s_loaded.ContainsKey(key) && !TryLock(key))
        {
            Log.Warn($"The progress of pupil '{key}' is in use by another game on this computer; this game plays as the guest");
            s_notice = InUseNotice;
            key = GuestKey;
            if (key == s_pupil)
            {
                PupilChanged?.Invoke();
                return;
            }
        }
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
        var locked = TryLock(key);
        p = Read(key, locked);
        if (!locked)
        {
            Log.Warn($"The progress of pupil '{key}' is in use by another game on this computer; nothing of this run is saved to it");
            s_notice ??= UnsavedNotice;
            s_readOnly.Add(key);
        }
        // Saturating: the count stops at its largest value instead of wrapping round to a negative one.
        if (p.Sittings < int.MaxValue) p.Sittings++;
        s_loaded[key] = p;
        // A teacher's own questions are in no table: known from the profile, so its deck keeps them.
        TmNetDataCenter.AddOutsideQuestions(p.OutsideQuestions());
        TmNetDataCenter.PruneDeck(p.Deck);
        Save(key);
        return p;
    }

    /// <summary>
    /// Holds the lock file of the pupil's profile for the rest of the run; false when another game holds it. A folder
    /// the game cannot write to counts as free: there is nothing to save to it anyway.
    /// </summary>
    private static bool TryLock(string key)
    {
        if (s_locks.ContainsKey(key)) return true;
        var path = Path.Combine(Path.GetDirectoryName(ProfilePath(key))!, LockFileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s_locks[key] = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The progress of pupil '{key}' cannot be locked for this game ({e.Message})");
            return true;
        }
    }

    /// <summary>The stored profile, or a fresh one; one that is no profile is set aside, unless another game holds it.</summary>
    private static TmPupilProfile Read(string key, bool mayMove)
    {
        var path = ProfilePath(key);
        string? problem = null;
        string text = "";
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) problem = "it is a folder";
            else if (!info.Exists) return new TmPupilProfile();
            else if (info.LinkTarget != null) problem = "it is a link to " + info.LinkTarget;
            // Pipes, devices and the like report no length (and could block or never end): only a regular file has one.
            else if (info.Length == 0) problem = "it is empty or not a regular file";
            else if (info.Length > MaxProfileBytes) problem = $"it is {info.Length} bytes, more than {MaxProfileBytes}";
            else if (ReadBounded(path) is { } read) text = read;
            else problem = $"it grew past {MaxProfileBytes} bytes while read";
        }
        catch (FormatException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The progress of pupil '{key}' could not be read ({e.Message}); it is not saved in this run");
            s_readOnly.Add(key);
            return new TmPupilProfile();
        }
        if (problem == null)
        {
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
                problem = e.Message;
            }
        }
        if (!mayMove)
        {
            Log.Warn($"The progress of pupil '{key}' could not be read ({problem}); another game has it, so it stays where it is");
            return new TmPupilProfile();
        }
        var aside = SetAside(path);
        Log.Warn($"The progress of pupil '{key}' could not be read ({problem}); it was moved to {aside} and a fresh start begins");
        return new TmPupilProfile();
    }

    /// <summary>The file as UTF-8 text, reading no more than the bound; null when it holds more. Bytes that are no UTF-8 throw a FormatException.</summary>
    private static string? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > MaxProfileBytes) return null;
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException("it is not UTF-8 text: " + e.Message, e);
        }
    }

    private static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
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
        foreach (var held in s_locks.Values) held.Dispose();
        s_locks.Clear();
        s_notice = null;
        s_loaded.Clear();
        s_readOnly.Clear();
        s_pupil = GuestKey;
        PupilChanged = null;
    }
}
