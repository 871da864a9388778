using System.Collections;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The learning-service client of one game: its settings, the pupil's session, the transport, the outbox and its
/// sender, the login, the play reports and the teacher's assignments. The game makes one from the program settings;
/// a test makes as many as it likes, each with its own settings, outbox folder and cookies. Routines run on the
/// <see cref="NetworkManager"/> component the client is given (the game's singleton unless told otherwise).
/// </summary>
public sealed class ServiceClient
{
    private readonly Func<NetworkManager> _host;
    private double _lastInput;

    /// <param name="settings">Where the service is and how patient the client is.</param>
    /// <param name="outbox">Where reports wait for the service's acknowledgement.</param>
    /// <param name="host">The component the client's routines run on; the game's singleton when not given.</param>
    public ServiceClient(ServiceSettings settings, ReportOutbox outbox, Func<NetworkManager>? host = null)
    {
        Settings = settings;
        Outbox = outbox;
        _host = host ?? (() => NetworkManager.Instance);
        Session = new ServiceSession(serviceless: !settings.IsOnline);
        Transport = new ServiceTransport(settings, () => CanSend, Start);
        Sender = new OutboxSender(this);
        Login = new ServiceLogin(this);
        Reports = new PlayReports(this);
        Assignments = new AssignmentClient(this);
        _lastInput = Time.UnscaledNow;
    }

    /// <summary>A client as the program settings say, its outbox in the pupils' data folder.</summary>
    public static ServiceClient FromProgramSettings() =>
        new(ServiceSettings.FromProgramSettings(), new ReportOutbox(() => TmPupilStore.RootFolder));

    public ServiceSettings Settings { get; }
    public ServiceSession Session { get; }
    public ServiceTransport Transport { get; }
    public ReportOutbox Outbox { get; }
    public OutboxSender Sender { get; }
    public ServiceLogin Login { get; }
    public PlayReports Reports { get; }
    public AssignmentClient Assignments { get; }

    /// <summary>The current local time; replaceable so closing windows can be checked at any hour.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>True when no usable service address is configured: the pupil plays as a guest and nothing is sent.</summary>
    public bool IsOffline => !Settings.IsOnline;

    /// <summary>Whether requests go to the service now: one is configured and this session is not played offline.</summary>
    public bool CanSend => !IsOffline && !Session.OfflineSession;

    /// <summary>Set once the game has begun to quit: reports then go out without waiting for a frame.</summary>
    public bool Quitting { get; private set; }

    /// <summary>The component the routines run on.</summary>
    public NetworkManager Host => _host();

    /// <summary>Starts a stepped routine on the host component.</summary>
    public void Start(IEnumerator routine) => Host.StartRoutine(routine);

    /// <summary>The host's creation step: the guest plays when no service is set; else old and broken reports are set aside.</summary>
    public void Started()
    {
        if (IsOffline) Session.IsGuestLogin = true;
        else Outbox.Prune();
        _lastInput = Time.UnscaledNow;
    }

    /// <summary>Each frame: the idle logout, and the end of the game once the service's closing window has begun.</summary>
    public void Frame()
    {
        WatchIdle();
        if (Session.ClosedAt(Now()))
            PopupManager.Instance.PopupOpen(false, ServiceLogin.ClosingMessage, Engine.Quit, null);
    }

    /// <summary>Twenty minutes without a key or the pointer in the lobby end the session: a shared computer waits for the next pupil.</summary>
    private void WatchIdle()
    {
        var now = Time.UnscaledNow;
        if (Input.PointerPressed || Input.PointerHeld || Input.PointerDelta != System.Numerics.Vector2.Zero || Input.Scroll != 0
            || Input.KeysPressed.Count > 0 || Input.TypedText.Length > 0 || VScene.Current is not TmScene_Lobby)
        {
            _lastInput = now;
            return;
        }
        if (now - _lastInput < Settings.IdleLogoutSeconds) return;
        _lastInput = now;
        if (IsOffline || !Session.IsIdentified) return;
        Log.Info($"No input in the lobby for {Settings.IdleLogoutSeconds / 60:0} minutes: the session ends");
        Login.Logout();
        TmWindow_Lobby.Instance?.ShowTitle();
    }

    /// <summary>
    /// The last play-time report, then a short wait so that it and any report still on its way get out; then the
    /// session ends at the service (on a shared computer the next start begins at the login). What is not acknowledged
    /// by then stays in the outbox for the next start.
    /// </summary>
    public void Quit()
    {
        Quitting = true;
        Reports.QuitGame(true);
        Transport.WaitForPending(Settings.QuitWaitSeconds);
        if (Login.TellServiceOfLogout()) Transport.WaitForPending(1f);
        Outbox.Flush(TimeSpan.FromSeconds(Settings.QuitWaitSeconds));
        Sender.AcknowledgeAnswered();
    }
}
