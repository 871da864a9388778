using System.Collections;
using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// The pupil's way into a session and out of it: the account or guest login from the login panel, the pupil's
/// information, going on offline when the service cannot be reached, the quiet renewal of a lapsed session with the
/// token kept in memory (only from the service the session is with), and the logout.
/// </summary>
public sealed class ServiceLogin
{
    public const string ClosingMessage = "종료시간이 되어 게임이 종료됩니다.";
    /// <summary>Shown when a login or the pupil's information could not be had from the service.</summary>
    public const string UnreachableMessage = "학습 서비스에 연결하지 못했어요. 인터넷 연결을 확인하고 다시 시도해 주세요.";
    /// <summary>Shown when the service cannot be reached at once (a refused connection) or gives no usable answer.</summary>
    public const string CannotConnectMessage = "학습 서비스에 연결할 수 없어요.";
    /// <summary>Shown while a request the pupil waits for takes longer than <see cref="ServiceSettings.SlowSeconds"/>.</summary>
    public const string ConnectingMessage = "연결하는 중…";
    /// <summary>Offline, for an id that has never logged in on this computer.</summary>
    public const string UnknownHereMessage = "이 컴퓨터에서 로그인한 적이 없는 아이디예요. 손님으로 시작할 수 있어요.";
    /// <summary>Offline, for a known id with another password than at its last login here.</summary>
    public const string WrongOfflinePasswordMessage = "비밀번호가 맞지 않아요.";

    private readonly ServiceClient _client;

    public ServiceLogin(ServiceClient client) => _client = client;

    private ServiceSession Session => _client.Session;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static List<KeyValuePair<string, string>> Form(params (string key, string value)[] fields) =>
        [new("gameNo", Num(NetworkManager.gameId)), .. fields.Select(f => KeyValuePair.Create(f.key, f.value))];

    /// <summary>An account (or the guest's) login, unless one is on its way or the session is played offline.</summary>
    public void AndroidLogin(bool isGuest)
    {
        if (Session.IsLoginning || Session.OfflineSession) return;
        if (_client.IsOffline)
        {
            Session.IsGuestLogin = true;
            return;
        }
        _client.Start(LoginRoutine(isGuest));
    }

    /// <summary>
    /// A login as the pupil would make it: the account or the guest, then at once the pupil's information, so the ready
    /// screen can greet the pupil by name. A refused connection is known at once; a service that has not answered
    /// within <see cref="ServiceSettings.SlowSeconds"/> gets "연결하는 중…" and the way on without it. The guest goes on
    /// offline at once when the service cannot be reached.
    /// </summary>
    private IEnumerator LoginRoutine(bool isGuest)
    {
        Session.IsLoginning = true;
        Session.GoneOn = false;
        Session.GuestLoginAsked = isGuest;
        var panel = Engine.Find<LogInPanel>();
        var typedId = isGuest ? "" : (panel?.idInput?.Text ?? "").Trim();
        // Held in this routine only, for the offline check made once the service has accepted it; never written.
        var typedPassword = isGuest ? "" : panel?.passwordInput?.Text ?? "";
        var settings = _client.Settings;
        var form = Form(
            ("loginId", isGuest ? settings.GuestId : panel?.idInput?.Text ?? ""),
            ("loginPw", isGuest ? settings.GuestPassword : typedPassword),
            ("deviceId", PupilAccounts.DeviceId));
        if (DeviceTokenStore.Read(typedId) is { Length: > 0 } deviceToken) form.Add(new("deviceToken", deviceToken));
        panel?.SetWaiting(true);
        panel?.ShowOffline(false);
        bool loggedIn = false;
        yield return Interactive("game/login", form, panel, r => loggedIn = OnLoginReply(r, panel, typedId), () => Unreachable(panel));
        if (loggedIn)
        {
            yield return Interactive("game/userInfo", Form(("uuid", Session.Uuid ?? "")), panel, r =>
            {
                if (r.JsonError != null)
                {
                    Log.Error("game/userInfo reply could not be read: " + r.JsonError);
                    Unreachable(panel);
                    return;
                }
                OnUserInfo(r.Json);
                if (!Session.IsLogin)
                {
                    // Refused (its message is shown) or not understood: the pupil is not logged in.
                    Session.Uuid = null;
                    Session.IsLoginning = false;
                    return;
                }
                if (!Session.IsGuestLogin && Session.LoginId.Length > 0)
                    PupilAccounts.Remember(new PupilAccount
                    {
                        LoginId = Session.LoginId,
                        Name = Session.PupilName,
                        UserNo = Session.UserNo ?? "",
                        Service = settings.BaseUrl,
                        ServiceId = Session.ServiceId,
                        Features = Session.Features.ToList(),
                    }, typedPassword);
                Session.IsLoginning = false;
                if (panel != null && !panel.IsDestroyed) panel.Node.SetActive(false);
                TmWindow_Lobby.Instance?.RefreshWhoPlays();
            }, () =>
            {
                Session.Uuid = null;
                Unreachable(panel);
            });
        }
        if (Session.GoneOn) Session.IsLoginning = false;
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetWaiting(false);
            panel.ShowConnecting(false);
        }
    }

    /// <summary>A request the pupil waits for, with "연결하는 중…" on the panel when it is slow and the pupil's way on.</summary>
    private IEnumerator Interactive(string path, List<KeyValuePair<string, string>> data, LogInPanel? panel, Action<HttpRequest> onReply, Action onUnreachable) =>
        _client.Transport.InteractiveConnect(path, data, () => Session.GoneOn, () =>
        {
            if (panel != null && !panel.IsDestroyed) panel.ShowConnecting(true);
        }, onReply, onUnreachable);

    /// <summary>The service could not be reached: the guest goes on offline at once, a pupil is told and offered the way on.</summary>
    private void Unreachable(LogInPanel? panel)
    {
        Session.IsLoginning = false;
        if (Session.GuestLoginAsked)
        {
            Log.Info("The learning service cannot be reached: the guest plays offline");
            EnterOffline(null, panel);
            return;
        }
        if (panel == null || panel.IsDestroyed) return;
        panel.ShowConnecting(false);
        panel.ErrorPopup(CannotConnectMessage);
        panel.ShowOffline(true);
    }

    /// <summary>
    /// The pupil's "인터넷 없이 시작하기": gives up the request on its way and plays offline, as the guest, or under the
    /// pupil's own profile when the typed id has logged in on this computer before with the password typed now.
    /// </summary>
    public void GoOnOffline()
    {
        var panel = Engine.Find<LogInPanel>();
        var id = (panel?.idInput?.Text ?? "").Trim();
        if (Session.GuestLoginAsked || id.Length == 0 || panel?.OfferingGuest == true)
        {
            EnterOffline(null, panel);
            return;
        }
        var account = PupilAccounts.Find(id);
        if (account == null)
        {
            panel?.ErrorPopup(UnknownHereMessage);
            panel?.OfferGuest();
            return;
        }
        if (!PupilAccounts.Matches(account, panel?.passwordInput?.Text ?? ""))
        {
            panel?.ErrorPopup(WrongOfflinePasswordMessage);
            return;
        }
        EnterOffline(account, panel);
    }

    /// <summary>Starts an offline session: the guest (null) or a pupil this computer knows. Nothing is sent until the next login.</summary>
    public void EnterOffline(PupilAccount? account, LogInPanel? panel = null)
    {
        Session.BeginOffline(account);
        if (account == null)
        {
            TmPupilStore.UsePupil(null);
            Log.Info("Playing offline as the guest");
        }
        else
        {
            TmPupilStore.UsePupil(account.LoginId);
            Log.Info("Playing offline as a pupil known on this computer; the levels wait in the outbox for the next login");
        }
        panel ??= Engine.Find<LogInPanel>();
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetWaiting(false);
            panel.ShowConnecting(false);
            panel.Node.SetActive(false);
        }
        TmWindow_Lobby.Instance?.RefreshWhoPlays();
    }

    /// <summary>Reads the login reply: the session identifier, or the service's message. True when the pupil is in.</summary>
    private bool OnLoginReply(HttpRequest r, LogInPanel? panel, string id)
    {
        if (r.JsonError != null)
        {
            Log.Error("game/login reply could not be read: " + r.JsonError);
            Unreachable(panel);
            return false;
        }
        var reply = r.Json;
        var error = reply["error"].AsString;
        switch (reply["code"].AsInt)
        {
            case -2:
                PopupManager.Instance.PopupOpen(false, error, Engine.Quit, null);
                return false;
            case -1:
                panel?.ErrorPopup(error);
                Session.IsLoginning = false;
                return false;
            case 1:
                Session.Begin(reply["data"], id);
                DeviceTokenStore.Save(id, reply["data"]["deviceToken"].AsString);
                TmPupilStore.UsePupil(id);
                Log.Info("Logged in to the learning service");
                return true;
            default:
                Log.Warn($"game/login answered with code {reply["code"].AsString}");
                if (error.Length > 0) LoginFailed(panel, error);
                else Unreachable(panel);
                return false;
        }
    }

    /// <summary>A login that came to nothing: the pupil is told and the buttons work again.</summary>
    private void LoginFailed(LogInPanel? panel, string message)
    {
        Session.IsLoginning = false;
        if (panel != null && !panel.IsDestroyed) panel.ErrorPopup(message);
    }

    /// <summary>Asks for the pupil's information with the session identifier (one request at a time).</summary>
    public void RequestUserInfo()
    {
        if (!_client.CanSend) return;
        if (string.IsNullOrEmpty(Session.Uuid))
        {
            Log.Warn("User info not requested: the pupil has not logged in yet");
            return;
        }
        if (Session.UserInfoPending) return;
        Session.UserInfoPending = true;
        _client.Start(UserInfoRoutine());
    }

    private IEnumerator UserInfoRoutine()
    {
        var form = Form(("uuid", Session.Uuid ?? ""));
        Session.GoneOn = false;
        try
        {
            yield return Interactive("game/userInfo", form, null, r =>
            {
                if (r.JsonError != null) Log.Error("game/userInfo reply could not be read: " + r.JsonError);
                else OnUserInfo(r.Json);
                TmWindow_Lobby.Instance?.RefreshWhoPlays();
            }, () =>
            {
                // Dropped: the lobby's start button asks again, since the pupil is still not logged in.
                PopupManager.Instance.PopupOpen(false, UnreachableMessage, () => PopupManager.Instance.ClosePopup(), null);
            });
        }
        finally { Session.UserInfoPending = false; }
    }

    /// <summary>Reads the user-info reply: identity, guest mark, closing window and the stage last played.</summary>
    public void OnUserInfo(string body)
    {
        if (JNode.TryParse(body, out var reply)) OnUserInfo(reply);
        else Log.Error("game/userInfo reply could not be read: it is not JSON");
    }

    /// <summary>The user-info reply, already decoded (on the worker that received it).</summary>
    public void OnUserInfo(JNode reply)
    {
        try
        {
            var code = reply["code"].AsInt;
            if (code == -1)
            {
                PopupManager.Instance.PopupOpen(false, reply["error"].AsString, Engine.Quit, null);
                return;
            }
            if (code != 1) return;
            var data = reply["data"];
            Session.IsLogin = true;
            Session.UserNo = data["userNo"].AsString;
            Session.Uuid = data["uuid"].AsString;
            Session.PupilName = data["name"].AsString;
            if (data["serviceId"].Exists && !data["serviceId"].IsNull) Session.ServiceId = data["serviceId"].AsString;
            Session.SetFeatures(data["features"].Items.Select(f => f.AsString));
            _client.Reports.LogTime();
            _client.Start(_client.Sender.ResendOutbox());
            Session.IsGuestLogin = data["isGuest"].AsBool;
            // The pupil's own stars and deck: by login id; a launch link names no id, so its user number stands in.
            TmPupilStore.UsePupil(Session.IsGuestLogin ? null : Session.LoginId.Length > 0 ? Session.LoginId : "#" + Session.UserNo);
            _client.Assignments.AfterUserInfo();
            var end = reply["endTime"];
            var start = reply["startTime"];
            if (end.Exists && !end.IsNull && start.Exists && !start.IsNull)
            {
                var today = _client.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                // Both ends or neither: a window with only its end set would run from the beginning of time.
                var endTime = DateTime.ParseExact(today + " " + end.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                var startTime = DateTime.ParseExact(today + " " + start.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                Session.ShutDownEnd = endTime;
                Session.ShutDownStart = startTime;
            }
            var lastGrade = reply["lastGrade"].AsInt;
            var lastStage = reply["lastStage"].AsInt;
            // Only a preset of the pupil's choices: a reply arriving after the pupil chose, or during a level, changes nothing.
            if (lastGrade != 0 && lastStage != 0) TmWindow_Lobby.PreselectLastPlayed(lastGrade, lastStage);
        }
        catch (Exception e)
        {
            Log.Error("game/userInfo reply could not be used: " + e.Message);
        }
    }

    /// <summary>
    /// Logs the pupil in again without a word to the child, with the renewal token this computer was given, after the
    /// service said the session had lapsed; the session is then made ready for reports (its user info fetched).
    /// Nothing changes when the service refuses the token (kept reports then wait for the pupil's next login), nor when
    /// another service than the session's answers.
    /// </summary>
    public IEnumerator RenewSession()
    {
        if (Session.Renewing || Session.RenewToken == null || !_client.CanSend) yield break;
        Session.Renewing = true;
        int generation = Session.Generation;
        var transport = _client.Transport;
        try
        {
            using var r = transport.Post("game/renew", Form(("renewToken", Session.RenewToken), ("deviceId", PupilAccounts.DeviceId)));
            yield return r;
            if (generation != Session.Generation) yield break;
            var reply = r.Json;
            if (r.Result != HttpResult.Success || r.JsonError != null || reply["code"].AsInt != 1)
            {
                Log.Warn("The session could not be renewed" + (r.Result != HttpResult.Success ? $" ({r.Error})" : ""));
                if (r.Result == HttpResult.Success && r.JsonError == null && reply["code"].AsInt == -1) Session.RenewToken = null;
                yield break;
            }
            if (!Session.SameService(reply["data"]["serviceId"].AsString))
            {
                Log.Warn("The session was not renewed: another service answered");
                yield break;
            }
            var newUuid = reply["data"]["uuid"].AsString;
            Session.RenewToken = reply["data"]["renewToken"].Exists ? reply["data"]["renewToken"].AsString : null;
            using var info = transport.Post("game/userInfo", Form(("uuid", newUuid)));
            yield return info;
            if (generation != Session.Generation) yield break;
            if (info.Result != HttpResult.Success || info.JsonError != null || info.Json["code"].AsInt != 1 || info.Json["data"]["userNo"].AsString != Session.UserNo)
            {
                Log.Warn("The renewed session could not be made ready");
                yield break;
            }
            Session.Uuid = newUuid;
            Session.NextSession();
            Log.Info("The session was renewed");
        }
        finally { Session.Renewing = false; }
    }

    /// <summary>
    /// Ends the pupil's session: the service hears of it (the session and this computer's renewal token end there), the
    /// client forgets the pupil, and the guest's profile is the one in use until the next login. Reports not yet
    /// acknowledged stay in the outbox under their pupil and wait for that pupil's next login.
    /// </summary>
    public void Logout()
    {
        TellServiceOfLogout();
        if (Session.IsIdentified && !_client.IsOffline) Log.Info("Logged out");
        Session.Forget();
        _client.Transport.ForgetCookies();
        TmWindow_Lobby.ServiceLastGrade = TmWindow_Lobby.ServiceLastStage = 0;
        TmPupilStore.UsePupil(null);
    }

    /// <summary>Tells the service that the session ends (its token with it); false when there is no session to end.</summary>
    public bool TellServiceOfLogout()
    {
        if (!_client.CanSend || string.IsNullOrEmpty(Session.Uuid)) return false;
        var form = Form(("uuid", Session.Uuid!));
        if (Session.RenewToken != null) form.Add(new("renewToken", Session.RenewToken));
        _client.Transport.Post("game/logout", form);
        return true;
    }
}
