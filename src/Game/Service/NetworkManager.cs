using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell.Tollmere;

/// <summary>
/// The game's learning-service client as the rest of the game sees it: a persistent component that runs the client's
/// routines and its per-frame checks, and doors onto the client the game uses now (<see cref="Client"/>), which holds
/// the pupil's service identity, sends every request as a form POST under "/api/", reports finished levels and play
/// time, and ends the game at the service's closing time. Without a configured service (offline play) the pupil is a
/// guest and nothing is sent.
/// </summary>
public class NetworkManager : SingletonDonDestoryMono<NetworkManager>
{
    public const int gameId = 1;

    // The client of the engine context (the game's one, or a test's own); kept when the engine is reset, as the
    // game's service identity outlives scene loads.
    private static readonly ContextValue<ServiceClient?> s_client = new(keptOnReset: true);

    /// <summary>The client the game uses now: made from the program settings on first use, or the one given to <see cref="Use"/>.</summary>
    public static ServiceClient Client => s_client.Value ??= ServiceClient.FromProgramSettings();

    /// <summary>Makes <paramref name="client"/> the game's client (a test's own, or a fresh one at a fresh start).</summary>
    public static void Use(ServiceClient client) => s_client.Value = client;

    private static ServiceSession Session => Client.Session;

    public static string serverUrl => Client.Settings.BaseUrl;
    public static string gameUrl => Client.Settings.GameUrl;
    public static string? userNo { get => Session.UserNo; set => Session.UserNo = value; }
    public static string? uuid { get => Session.Uuid; set => Session.Uuid = value; }
    public static bool isLogin { get => Session.IsLogin; set => Session.IsLogin = value; }
    public static bool isLoginning { get => Session.IsLoginning; set => Session.IsLoginning = value; }
    public static bool isGuestLogin { get => Session.IsGuestLogin; set => Session.IsGuestLogin = value; }
    public static DateTime shutDownStartDateTime { get => Session.ShutDownStart; set => Session.ShutDownStart = value; }
    public static DateTime shutDownEndDateTime { get => Session.ShutDownEnd; set => Session.ShutDownEnd = value; }

    /// <summary>The login id of the last accepted login (empty for a guest or a launch link).</summary>
    public static string loginId => Session.LoginId;
    /// <summary>The pupil's name as the service gave it (or as this computer remembers it offline).</summary>
    public static string pupilName => Session.PupilName;
    /// <summary>Playing without the service this session: as the guest, or a pupil known here.</summary>
    public static bool offlineSession => Session.OfflineSession;
    /// <summary>True when no usable service address is configured: the pupil plays as a guest and nothing is sent.</summary>
    public static bool IsOffline => Client.IsOffline;
    /// <summary>Whether the lobby knows who plays; until then no level opens from the lobby's choices.</summary>
    public static bool IsIdentified => Session.IsIdentified;

    /// <summary>
    /// The client in use. One placed in a loaded scene whose creation step has not run yet is taken (and created now)
    /// rather than making a second one that the placed one would then have to give way to.
    /// </summary>
    public static new NetworkManager Instance
    {
        get
        {
            if (HasInstance) return SingletonDonDestoryMono<NetworkManager>.Instance;
            foreach (var placed in Tollmere.Platform.Engine.FindAll<NetworkManager>())
            {
                placed.RunCreationStep();
                if (HasInstance) break;
            }
            return SingletonDonDestoryMono<NetworkManager>.Instance;
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Client.Started();
    }

    public override void OnUpdate() => Client.Frame();

    /// <summary>The last play-time report and the end of the session; what the service has not acknowledged stays in the outbox.</summary>
    public override void OnApplicationQuit() => Client.Quit();

    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction) =>
        Client.Transport.GameConnect(path, data, action, errorAction);

    public static void StartGameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount) =>
        Client.Transport.StartGameConnect(path, data, action, errorAction, errorCount);

    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount) =>
        Client.Transport.GameConnect(path, data, action, errorAction, errorCount);

    public IEnumerator TempGameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction) =>
        Client.Transport.TempGameConnect(path, data, action, errorAction);

    public IEnumerator DownLoadConnect(string path, List<KeyValuePair<string, string>> data, Action<HttpRequest>? action) =>
        Client.Transport.DownLoadConnect(path, data, action);

    public static string GetServerURL() => serverUrl;

    /// <summary>The finished level's report, with the judgements of the level on the gate when the service asks for them.</summary>
    public static void StageClear(int grade, int stage, int level) =>
        Client.Reports.StageClear(grade, stage, level, TmStageGameLevel.Instance?.Judgements, TmStageGameLevel.Instance?.ResultFields());

    public static void QuitGame(bool isQuit) => Client.Reports.QuitGame(isQuit);

    public static void LogTime() => Client.Reports.LogTime();

    public IEnumerator LogTimeCo() => Client.Reports.LogTimeCo();

    public static void AndroidLogin(bool isGuest) => Client.Login.AndroidLogin(isGuest);

    public static void Login() => Client.Login.RequestUserInfo();

    /// <summary>Ends the pupil's session (the lobby's logout button, the idle logout).</summary>
    public static void Logout() => Client.Login.Logout();
}
