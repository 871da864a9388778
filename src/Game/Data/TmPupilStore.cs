using System.Text;

namespace Vell.Tollmere;

/// <summary>
/// Where each pupil's profile lives: "profiles/&lt;pupil key&gt;/progress.json" under the user's local data folder (the
/// log's folder; "--profile DIR" puts it elsewhere). The pupil is the login id, or the guest. A file that cannot be
/// read as a profile (damaged, larger than <see cref="MaxProfileBytes"/>, not a regular file) is moved aside with a
/// warning and the pupil starts afresh; a file of a later game is read but not written. One game at a time plays on a
/// profile: a lock file beside it is held for the run, and a second game on this computer says so and plays as the
/// guest (or, should the guest's be taken too, without saving). The names are the game's static doors to the
/// <see cref="TmProfileStore"/> of the current <see cref="TmGameSession"/>: opening a profile and counting a sitting
/// are the explicit <see cref="BeginSitting"/>, which the game calls at start-up (a change of pupil does it too).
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

    private static TmProfileStore Store => TmGameSession.Current.Profiles;

    /// <summary>The folder the game keeps its user data in; the outbox of reports lives here too.</summary>
    public static string RootFolder => Store.RootFolder;

    /// <summary>The key of the pupil playing now.</summary>
    public static string PupilKey => Store.PupilKey;

    /// <summary>Raised after the pupil changed (a login), for screens that show the pupil's progress.</summary>
    public static event Action? PupilChanged
    {
        add => Store.PupilChanged += value;
        remove => Store.PupilChanged -= value;
    }

    /// <inheritdoc cref="TmProfileStore.Current"/>
    public static TmPupilProfile Current => Store.Current;

    /// <inheritdoc cref="TmProfileStore.HasSitting"/>
    public static bool HasSitting => Store.HasSitting;

    /// <summary>The sitting (run of the game) the current pupil is in, counted from 1.</summary>
    public static int CurrentSitting => Store.CurrentSitting;

    /// <inheritdoc cref="TmProfileStore.BeginSitting"/>
    public static TmPupilProfile BeginSitting() => Store.BeginSitting();

    /// <inheritdoc cref="TmProfileStore.TakeNotice"/>
    public static string? TakeNotice() => Store.TakeNotice();

    /// <inheritdoc cref="TmProfileStore.UsePupil"/>
    public static void UsePupil(string? loginId) => Store.UsePupil(loginId);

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

    public static string ProfilePath(string key) => Store.ProfilePath(key);

    /// <summary>Writes the current pupil's profile (through a temporary file, so a crash never leaves half a file).</summary>
    public static void Save() => Store.Save();

    /// <summary>Lets go of the profiles' locks of this session (the end of a run, or of a test).</summary>
    public static void Close() => Store.Dispose();
}
