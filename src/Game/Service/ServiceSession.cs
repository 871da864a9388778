using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// Who plays, as far as the learning service is concerned: the session identifier, the user number, the guest mark,
/// today's closing window, what the service offers, and the renewal token, which lives in memory only so that a lapsed
/// session can be renewed without the typed password (never kept). Generations count sessions and pupils, so routines
/// of an ended session or of the last pupil stop of themselves.
/// </summary>
public sealed class ServiceSession
{
    private readonly bool _serviceless;
    private HashSet<string> _features = new(StringComparer.Ordinal);

    /// <param name="serviceless">No service is configured: the pupil is the guest and stays so.</param>
    public ServiceSession(bool serviceless)
    {
        _serviceless = serviceless;
        IsGuestLogin = serviceless;
    }

    /// <summary>The pupil's user number, from the user-info reply (or this computer's memory of the pupil offline).</summary>
    public string? UserNo { get; set; }
    /// <summary>The pupil's session identifier, from the login reply, the launch link or the user-info reply.</summary>
    public string? Uuid { get; set; }
    /// <summary>User info received: enables the closing-time check and makes the lobby skip the user-info request.</summary>
    public bool IsLogin { get; set; }
    /// <summary>An account or guest login is running or has succeeded; while true, further login requests are ignored.</summary>
    public bool IsLoginning { get; set; }
    /// <summary>A guest: no progress report is sent.</summary>
    public bool IsGuestLogin { get; set; }
    /// <summary>Start and end of today's closing window, local time; the minimum date-time until a reply sets them.</summary>
    public DateTime ShutDownStart { get; set; } = DateTime.MinValue;
    public DateTime ShutDownEnd { get; set; } = DateTime.MinValue;
    /// <summary>The login id of the last accepted login (empty for a guest or a launch link), for the pupil's own files.</summary>
    public string LoginId { get; set; } = "";
    /// <summary>The pupil's name as the service gave it (or as this computer remembers it offline); empty when not known.</summary>
    public string PupilName { get; set; } = "";
    /// <summary>The id the service names itself by (empty for a service that names none).</summary>
    public string ServiceId { get; set; } = "";
    /// <summary>The service's renewal token for this pupil on this computer, for this session only; never written.</summary>
    public string? RenewToken { get; set; }
    /// <summary>Playing without the service this session (it could not be reached): as the guest, or a pupil known here.</summary>
    public bool OfflineSession { get; set; }

    /// <summary>What the service offers beyond the protocol, from the user-info reply's "features".</summary>
    public IReadOnlySet<string> Features => _features;

    /// <summary>Counts sessions: each login, renewal and logout makes a new one.</summary>
    public int Generation { get; private set; }
    /// <summary>Counts pupils: a login or logout makes a new one, so the play-time loops of the last pupil stop.</summary>
    public int PupilGeneration { get; private set; }

    /// <summary>A renewal is on its way.</summary>
    public bool Renewing { get; set; }
    /// <summary>A user-info request is on its way.</summary>
    public bool UserInfoPending { get; set; }
    /// <summary>Set when the pupil chose to go on without the service: the request the pupil waited for is given up.</summary>
    public bool GoneOn { get; set; }
    /// <summary>Whether the login on its way (or the last one) was the guest's.</summary>
    public bool GuestLoginAsked { get; set; }

    /// <summary>
    /// Whether the game knows who plays: offline play (the guest), a pupil or the guest logged in (or identified by a
    /// launch link), or an offline session.
    /// </summary>
    public bool IsIdentified => _serviceless || OfflineSession || IsLogin || (!string.IsNullOrEmpty(Uuid) && !IsLoginning);

    /// <summary>A new session of the same pupil (a renewal).</summary>
    public void NextSession() => Generation++;

    /// <summary>A new session of a new pupil (a login, going offline, a logout).</summary>
    public void NextPupil()
    {
        Generation++;
        PupilGeneration++;
    }

    public void SetFeatures(IEnumerable<string> features) => _features = new HashSet<string>(features, StringComparer.Ordinal);

    /// <summary>Forgets the pupil: nobody is logged in, and the guest plays where no service is configured.</summary>
    public void Forget()
    {
        NextPupil();
        Uuid = null;
        UserNo = null;
        LoginId = "";
        PupilName = "";
        ServiceId = "";
        RenewToken = null;
        OfflineSession = false;
        IsLogin = IsLoginning = false;
        IsGuestLogin = _serviceless;
        ShutDownStart = ShutDownEnd = DateTime.MinValue;
        _features = new HashSet<string>(StringComparer.Ordinal);
        UserInfoPending = false;
    }

    /// <summary>The service accepted a login: its session identifier, its name for itself and the renewal token.</summary>
    public void Begin(JNode data, string loginId)
    {
        NextPupil();
        Uuid = data["uuid"].AsString;
        ServiceId = data["serviceId"].AsString;
        RenewToken = data["renewToken"].Exists && !data["renewToken"].IsNull ? data["renewToken"].AsString : null;
        LoginId = loginId;
        OfflineSession = false;
    }

    /// <summary>
    /// Whether a reply naming <paramref name="named"/> comes from the service this session is with; a session with a
    /// service that named no id takes any.
    /// </summary>
    public bool SameService(string named) => ServiceId.Length == 0 || named == ServiceId;

    /// <summary>An offline session: the guest (null) or a pupil this computer knows. Nothing is sent until the next login.</summary>
    public void BeginOffline(PupilAccount? account)
    {
        GoneOn = true;
        IsLoginning = false;
        OfflineSession = true;
        NextPupil();
        Uuid = null;
        IsLogin = false;
        RenewToken = null;
        if (account == null)
        {
            IsGuestLogin = true;
            LoginId = "";
            UserNo = null;
            PupilName = "";
            return;
        }
        IsGuestLogin = false;
        LoginId = account.LoginId;
        UserNo = account.UserNo;
        PupilName = account.Name;
        ServiceId = account.ServiceId;
        SetFeatures(account.Features);
    }

    /// <summary>Whether the service's closing window (inclusive, possibly across midnight) holds the given time.</summary>
    public static bool IsClosed(DateTime now, DateTime start, DateTime end)
    {
        if (start > end) return now >= start || now <= end;
        return start <= now && now <= end;
    }

    /// <summary>Whether today's closing window has begun at <paramref name="now"/> (only once the user info has come).</summary>
    public bool ClosedAt(DateTime now) => IsLogin && IsClosed(now, ShutDownStart, ShutDownEnd);
}
