using System.Text;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The pupils' profiles of one game session and which pupil plays (see <see cref="TmPupilStore"/> for where they live
/// and how a profile in use by another game is treated). Opening a profile and counting a sitting are the explicit
/// <see cref="BeginSitting"/>; reading <see cref="Current"/> touches no file.
/// </summary>
public sealed class TmProfileStore : IDisposable
{
    private const string GuestKey = TmPupilStore.GuestKey;
    private const string FileName = TmPupilStore.FileName;
    private const string ProfileOptionKey = TmPupilStore.ProfileOptionKey;
    private const string LockFileName = TmPupilStore.LockFileName;
    private const long MaxProfileBytes = TmPupilStore.MaxProfileBytes;
    private const string InUseNotice = TmPupilStore.InUseNotice;
    private const string UnsavedNotice = TmPupilStore.UnsavedNotice;

    private readonly Dictionary<string, FileStream> _locks = new(StringComparer.Ordinal);
    private string? _notice;

    private readonly Dictionary<string, TmPupilProfile> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _readOnly = new(StringComparer.Ordinal);
    // The pupils a sitting was counted for in this run.
    private readonly HashSet<string> _sitting = new(StringComparer.Ordinal);
    private string _pupil = GuestKey;

    /// <summary>The folder the game keeps its user data in; the outbox of reports lives here too.</summary>
    public string RootFolder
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
    public string PupilKey => _pupil;

    /// <summary>Raised after the pupil changed (a login), for screens that show the pupil's progress.</summary>
    public event Action? PupilChanged;

    /// <summary>
    /// The open profile of the pupil playing now. Reading it reads no file and writes none: the game opens the profile
    /// and counts the sitting with <see cref="BeginSitting"/> (at start-up, and on each change of pupil).
    /// </summary>
    /// <exception cref="InvalidOperationException">no sitting was begun for the pupil</exception>
    public TmPupilProfile Current => _loaded.TryGetValue(_pupil, out var p) && _sitting.Contains(_pupil)
        ? p
        : throw new InvalidOperationException($"No sitting was begun for pupil '{_pupil}': the game begins one when it starts and when the pupil changes.");

    /// <summary>Whether a sitting was begun for the pupil playing now (their profile is open).</summary>
    public bool HasSitting => _sitting.Contains(_pupil);

    /// <summary>The sitting (run of the game) the current pupil is in, counted from 1.</summary>
    public int CurrentSitting => Current.Sittings;

    /// <summary>
    /// Opens the profile of the pupil playing now, when it is not open yet (holding its lock for the run, and setting
    /// aside a file that is no profile), and counts one sitting of this run for them, written at once. A second call
    /// for the same pupil in a run changes nothing.
    /// </summary>
    public TmPupilProfile BeginSitting()
    {
        var key = _pupil;
        var p = Open(key);
        if (!_sitting.Add(key)) return p;
        // Saturating: the count stops at its largest value instead of wrapping round to a negative one.
        if (p.Sittings < int.MaxValue) p.Sittings++;
        Save(key);
        return p;
    }

    /// <summary>A message for the pupil about their profile (another game has it), given once; none when there is nothing to say.</summary>
    public string? TakeNotice()
    {
        var notice = _notice;
        _notice = null;
        return notice;
    }

    /// <summary>
    /// Makes the pupil with this login id (empty: the guest) the one playing. When another game on this computer plays
    /// on that pupil's profile, this one plays as the guest and says so.
    /// </summary>
    public void UsePupil(string? loginId)
    {
        var key = TmPupilStore.KeyOf(loginId);
        if (key == _pupil) return;
        if (key != GuestKey && !_loaded.ContainsKey(key) && !TryLock(key))
        {
            Log.Warn($"The progress of pupil '{key}' is in use by another game on this computer; this game plays as the guest");
            _notice = InUseNotice;
            key = GuestKey;
            if (key == _pupil)
            {
                PupilChanged?.Invoke();
                return;
            }
        }
        _pupil = key;
        TmNetDataCenter.ForgetMetQuizzes();
        Log.Info($"Playing as pupil '{key}'");
        BeginSitting();
        PupilChanged?.Invoke();
    }

    public string ProfilePath(string key) => Path.Combine(RootFolder, "profiles", key, FileName);

    /// <summary>The pupil's profile, read (and its lock taken) the first time in this run.</summary>
    private TmPupilProfile Open(string key)
    {
        if (_loaded.TryGetValue(key, out var p)) return p;
        var locked = TryLock(key);
        p = Read(key, locked);
        if (!locked)
        {
            Log.Warn($"The progress of pupil '{key}' is in use by another game on this computer; nothing of this run is saved to it");
            _notice ??= UnsavedNotice;
            _readOnly.Add(key);
        }
        _loaded[key] = p;
        // A teacher's own questions are in no table: known from the profile, so its deck keeps them.
        TmNetDataCenter.AddOutsideQuestions(p.OutsideQuestions());
        TmNetDataCenter.PruneDeck(p.Deck);
        return p;
    }

    /// <summary>
    /// Holds the lock file of the pupil's profile for the rest of the run; false when another game holds it. A folder
    /// the game cannot write to counts as free: there is nothing to save to it anyway.
    /// </summary>
    private bool TryLock(string key)
    {
        if (_locks.ContainsKey(key)) return true;
        var path = Path.Combine(Path.GetDirectoryName(ProfilePath(key))!, LockFileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _locks[key] = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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
    private TmPupilProfile Read(string key, bool mayMove)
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
            _readOnly.Add(key);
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
                    _readOnly.Add(key);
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
    public void Save() => Save(_pupil);

    private void Save(string key)
    {
        if (_readOnly.Contains(key) || !_loaded.TryGetValue(key, out var p)) return;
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

    /// <summary>Lets go of every profile's lock (the end of a run; a test's store when the test ends).</summary>
    public void Dispose()
    {
        foreach (var held in _locks.Values) held.Dispose();
        _locks.Clear();
    }
}
