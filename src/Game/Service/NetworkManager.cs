using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell.Tollmere;

/// <summary>
/// The learning-service client: holds the pupil's service identity, sends every request as a form POST under
/// "/api/", reports finished levels and play time, and ends the game at the service's closing time.
/// Without a configured service (offline play) the pupil is a guest and nothing is sent.
/// </summary>
public class NetworkManager : SingletonDonDestoryMono<NetworkManager>
{
    public const int gameId = 1;
    /// <summary>Retries a request gets after its first attempt fails: 61 attempts in all.</summary>
    public const int MaxRetries = 60;

    public static string serverUrl => ServiceSettings.BaseUrl;
    public static string gameUrl = serverUrl + "/api/";
    public static string? userNo;
    public static string? uuid;
    public static bool isLogin;
    public static bool isLoginning;
    public static bool isGuestLogin;
    public static DateTime shutDownStartDateTime = DateTime.MinValue;
    public static DateTime shutDownEndDateTime = DateTime.MinValue;
    /// <summary>The login id of the last accepted login (empty for a guest or a launch link), for the pupil's own files.</summary>
    public static string loginId = "";

    /// <summary>Seconds before the first retry; each further retry waits twice as long, up to <see cref="RetryDelayMax"/>.</summary>
    public static float RetryDelayStart = 0.5f;
    public static float RetryDelayMax = 30f;

    /// <summary>How long quitting waits for reports still on their way (the last progress report, the quit report).</summary>
    public static float QuitWaitSeconds = 3f;

    /// <summary>
    /// How long a request the pupil waits for (login, the pupil's information) is tried before the pupil is told the
    /// service cannot be reached: all attempts and pauses together, so the message comes within 20 seconds.
    /// </summary>
    public static float InteractiveSeconds = 18f;

    public const string ClosingMessage = "종료시간이 되어 게임이 종료됩니다.";

    /// <summary>Shown when a login or the pupil's information could not be had from the service.</summary>
    public const string UnreachableMessage = "학습 서비스에 연결하지 못했어요. 인터넷 연결을 확인하고 다시 시도해 주세요.";

    /// <summary>The current local time; replaceable so closing windows can be checked at any hour.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>True when no usable service address is configured: the pupil plays as a guest and nothing is sent.</summary>
    public static bool IsOffline => !ServiceSettings.IsOnline;

    private static readonly HashSet<HttpRequest> _inFlight = new();

    // Cookies the services set (a session cookie), kept per base URL so that one service never sees another's.
    private static readonly Dictionary<string, CookieContainer> _cookies = new(StringComparer.OrdinalIgnoreCase);

    // Outbox reports being sent by this run, so a resend at the next session does not send them a second time.
    private static readonly HashSet<string> _sending = new();

    // Outbox reports on their way: quitting acknowledges those answered during its wait, as no frame comes after it.
    private static readonly List<(OutboxReport report, HttpRequest request)> _reportsInFlight = new();

    private static bool _userInfoPending;
    private static bool _quitting;

    /// <summary>Requests sent and not answered yet.</summary>
    public static int PendingRequests
    {
        get
        {
            lock (_inFlight)
            {
                _inFlight.RemoveWhere(r => r.IsDone);
                return _inFlight.Count;
            }
        }
    }

    /// <summary>
    /// The client in use. One placed in a loaded scene whose creation step has not run yet is taken (and created now)
    /// rather than making a second one that the placed one would then have to give way to.
    /// </summary>
    public static new NetworkManager Instance
    {
        get
        {
            if (HasInstance) return SingletonDonDestoryMono<NetworkManager>.Instance;
            foreach (var placed in Engine.FindAll<NetworkManager>())
            {
                placed.RunCreationStep();
                if (HasInstance) break;
            }
            return SingletonDonDestoryMono<NetworkManager>.Instance;
        }
    }

    /// <summary>Forgets the pupil's service state (tests, and a fresh start of the client).</summary>
    public static void ResetState()
    {
        gameUrl = serverUrl + "/api/";
        userNo = null;
        uuid = null;
        loginId = "";
        isLogin = isLoginning = false;
        isGuestLogin = IsOffline;
        shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
        Now = () => DateTime.Now;
        DeepLinkManager.LaunchLink = null;
        lock (_inFlight) _inFlight.Clear();
        lock (_cookies) _cookies.Clear();
        lock (_sending) _sending.Clear();
        lock (_reportsInFlight) _reportsInFlight.Clear();
        _features = new HashSet<string>(StringComparer.Ordinal);
        _userInfoPending = false;
        _quitting = false;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        gameUrl = serverUrl + "/api/";
        if (IsOffline) isGuestLogin = true;
        else ReportOutbox.Prune(serverUrl);
    }

    public override void OnUpdate()
    {
        if (!isLogin) return;
        if (IsClosed(Now(), shutDownStartDateTime, shutDownEndDateTime))
            PopupManager.Instance.PopupOpen(false, ClosingMessage, Engine.Quit, null);
    }

    /// <summary>Whether the service's closing window (inclusive, possibly across midnight) holds the given time.</summary>
    public static bool IsClosed(DateTime now, DateTime start, DateTime end)
    {
        if (start > end) return now >= start || now <= end;
        return start <= now && now <= end;
    }

    /// <summary>
    /// The last play-time report, then a short wait so that it and any report still on its way get out. What is not
    /// acknowledged by then stays in the outbox for the next start.
    /// </summary>
    public override void OnApplicationQuit()
    {
        _quitting = true;
        QuitGame(true);
        WaitForPending(QuitWaitSeconds);
        lock (_reportsInFlight)
        {
            foreach (var (report, request) in _reportsInFlight)
                if (request.IsDone && !Failed(request)) Acknowledged(report, request);
            _reportsInFlight.Clear();
        }
    }

    /// <summary>Blocks until every request in flight is answered or the time is up (quitting only).</summary>
    public static void WaitForPending(float seconds)
    {
        HttpRequest[] pending;
        lock (_inFlight) pending = _inFlight.Where(r => !r.IsDone).ToArray();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        foreach (var r in pending)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !r.Wait(left)) break;
        }
    }

    // ---------- transport ----------

    /// <summary>The time-out of one service request ("Service.TimeoutSeconds", 15 s by default).</summary>
    public static TimeSpan RequestTimeout =>
        TimeSpan.FromSeconds(Math.Clamp(Settings.GetFloat(ServiceSettings.TimeoutKey, ServiceSettings.DefaultTimeoutSeconds), 0.1f, 600f));

    /// <summary>Cookies kept for one service base URL.</summary>
    public static CookieContainer CookiesFor(string baseUrl)
    {
        var key = baseUrl.TrimEnd('/');
        lock (_cookies)
        {
            if (!_cookies.TryGetValue(key, out var jar)) _cookies[key] = jar = new CookieContainer();
            return jar;
        }
    }

    private static HttpRequest Post(string url, List<KeyValuePair<string, string>> data) => Post(serverUrl, url, data, RequestTimeout);

    /// <summary>
    /// A form POST with the service's rules: a time-out, a bounded reply that may come compressed, decoded as JSON on
    /// the worker, and the cookies of <paramref name="baseUrl"/>.
    /// </summary>
    private static HttpRequest Post(string baseUrl, string url, List<KeyValuePair<string, string>> data, TimeSpan timeout)
    {
        var r = HttpRequest.PostForm(url, data);
        r.Timeout = timeout;
        r.MaxResponseBytes = ServiceSettings.MaxReplyBytes;
        r.AllowCompression = true;
        r.DecodeJson = true;
        r.Cookies = CookiesFor(baseUrl);
        lock (_inFlight)
        {
            _inFlight.RemoveWhere(x => x.IsDone);
            _inFlight.Add(r);
        }
        return r.Send();
    }

    private static bool Failed(HttpRequest r) => r.Result != HttpResult.Success;

    /// <summary>One uncounted attempt; a failure hands the request to the counted retries and ends this routine.</summary>
    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction)
    {
        if (IsOffline) yield break;
        data ??= new List<KeyValuePair<string, string>>();
        using var r = Post(gameUrl + path, data);
        yield return r;
        if (!Failed(r)) action?.Invoke(r.Text);
        else
        {
            Log.Warn($"Service request {path} failed ({r.Error}); retrying");
            StartGameConnect(path, data, action, errorAction, 1);
        }
    }

    public static void StartGameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount)
    {
        var nm = Instance;
        nm.StartRoutine(nm.GameConnect(path, data, action, errorAction, errorCount));
    }

    /// <summary>
    /// One counted retry. Retries are spaced by a back-off that doubles from half a second up to 30 seconds, so that a
    /// short outage does not use up every attempt within a second and lose a finished level's report. Real time: a
    /// paused game keeps retrying.
    /// </summary>
    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount)
    {
        yield return new WaitForSecondsRealtime(RetryDelay(errorCount));
        using var r = Post(gameUrl + path, data);
        yield return r;
        if (!Failed(r)) { action?.Invoke(r.Text); yield break; }
        errorCount++;
        if (errorCount <= MaxRetries)
        {
            StartGameConnect(path, data, action, errorAction, errorCount);
            yield break;
        }
        Log.Warn($"Service request {path} given up after {MaxRetries + 1} attempts: {r.Error}");
        if (errorAction == null) yield break;
        // The service's error body names the status; a transfer that got no body at all is described by its error.
        string status = r.Error ?? "";
        if (JNode.TryParse(r.Text, out var body) && body["status"].Exists) status = body["status"].AsString;
        errorAction(status);
    }

    /// <summary>Seconds to wait before the counted retry carrying <paramref name="errorCount"/>.</summary>
    public static float RetryDelay(int errorCount) =>
        errorCount <= 0 ? 0f : MathF.Min(RetryDelayMax, RetryDelayStart * MathF.Pow(2f, Math.Min(errorCount - 1, 30)));

    /// <summary>Like the uncounted attempt, but to the configured test endpoint; its retries go to the real service.</summary>
    public IEnumerator TempGameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction)
    {
        if (IsOffline) yield break;
        var testUrl = ServiceSettings.TestUrl;
        if (testUrl.Length == 0)
        {
            Log.Warn("Service test endpoint not used: none is set");
            yield break;
        }
        if (!ServiceSettings.Validate(testUrl, out _, out var problem))
        {
            Log.Warn($"Service test endpoint not used: {problem}");
            yield break;
        }
        data ??= new List<KeyValuePair<string, string>>();
        using var r = Post(testUrl.Trim(), testUrl.Trim() + path, data, RequestTimeout);
        yield return r;
        if (!Failed(r)) action?.Invoke(r.Text);
        else StartGameConnect(path, data, action, errorAction, 1);
    }

    public IEnumerator DownLoadConnect(string path, List<KeyValuePair<string, string>> data, Action<HttpRequest>? action)
    {
        if (IsOffline) yield break;
        using var r = Post(gameUrl + path, data);
        yield return r;
        if (!Failed(r)) action?.Invoke(r);
    }

    public static string GetServerURL() => serverUrl;

    // ---------- reports ----------

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What the service offers beyond the protocol, from the user-info reply's "features" (empty for a service
    /// without the member).
    /// </summary>
    public static IReadOnlySet<string> Features => _features;
    private static HashSet<string> _features = new(StringComparer.Ordinal);

    /// <summary>The feature a service names to be sent each judgement of a finished level.</summary>
    public const string JudgementsFeature = "judgements";

    /// <summary>The finished level's report, with the judgements of the level on the gate when the service asks for them.</summary>
    public static void StageClear(int grade, int stage, int level) =>
        StageClear(grade, stage, level, TmStageGameLevel.Instance?.Judgements, TmStageGameLevel.Instance?.ResultFields());

    /// <summary>The finished level's report; <paramref name="result"/> (the level's score and stars) goes with the judgements.</summary>
    public static void StageClear(int grade, int stage, int level, IReadOnlyList<TmJudgementRecord>? judgements,
        IReadOnlyList<KeyValuePair<string, string>>? result = null)
    {
        if (IsOffline) return;
        if (string.IsNullOrEmpty(userNo))
        {
            // Not logged in (the practice straight from the title screen, say): played as a guest, nothing to report.
            Log.Info("Level not reported: the pupil has not logged in");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("grade", Num(grade)), new("stageNum", Num(stage)), new("level", Num(level)),
        };
        SendReport(ReportOutbox.Add("game/prog/save", serverUrl, userNo, form));
        if (judgements != null && _features.Contains(JudgementsFeature))
            SendReport(ReportOutbox.Add("game/judgements", serverUrl, userNo, form, [new("judgements", JudgementsJson(judgements)), .. result ?? []]));
    }

    /// <summary>One object per quiz of each judged visitor: its code, the pupil's action, right or wrong, the visitor, the seconds.</summary>
    public static string JudgementsJson(IEnumerable<TmJudgementRecord> judgements)
    {
        var list = new System.Text.Json.Nodes.JsonArray();
        foreach (var j in judgements)
            foreach (var code in j.QuizCodes)
                list.Add(new System.Text.Json.Nodes.JsonObject
                {
                    ["code"] = code,
                    ["action"] = j.Action,
                    ["right"] = j.Right,
                    ["visitor"] = j.Visitor,
                    ["seconds"] = Math.Round(Math.Max(0, (double)j.Seconds), 2),
                });
        return list.ToJsonString();
    }

    /// <summary>
    /// A play-time report. The periodic ones are sent with retries only (the next one carries the time on); the quit
    /// report goes through the outbox, so a service that is down at the end still hears of it on the next start.
    /// </summary>
    public static void QuitGame(bool isQuit)
    {
        if (string.IsNullOrEmpty(userNo) || IsOffline) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("uuid", uuid ?? ""),
        };
        var nm = Instance;
        if (isQuit)
        {
            var report = ReportOutbox.Add("game/over", serverUrl, userNo, form);
            if (nm.Node.ActiveInHierarchy && !Engine.QuitRequested && !_quitting) SendReport(report);
            else SendDetached(report);
            return;
        }
        if (!nm.Node.ActiveInHierarchy) return;
        nm.StartRoutine(nm.GameConnect("game/over", form, body =>
        {
            if (!JNode.TryParse(body, out _)) Log.Error("game/over reply could not be read");
        }, null));
    }

    /// <summary>Sends a kept report with the background retries; the service's answer removes it from the outbox.</summary>
    private static void SendReport(OutboxReport report)
    {
        lock (_sending)
            if (!_sending.Add(report.Id)) return;
        var nm = Instance;
        nm.StartRoutine(nm.ReportRoutine(report));
    }

    /// <summary>Quitting with the routines stopping: sent once, acknowledged after the quit wait if answered by then.</summary>
    private static void SendDetached(OutboxReport report)
    {
        lock (_sending) _sending.Add(report.Id);
        var r = Post(gameUrl + report.Path, report.Form);
        lock (_reportsInFlight) _reportsInFlight.Add((report, r));
    }

    private IEnumerator ReportRoutine(OutboxReport report)
    {
        var form = report.Form;
        for (int errorCount = 0; ; errorCount++)
        {
            if (errorCount > 0) yield return new WaitForSecondsRealtime(RetryDelay(errorCount));
            using var r = Post(gameUrl + report.Path, form);
            lock (_reportsInFlight) _reportsInFlight.Add((report, r));
            yield return r;
            lock (_reportsInFlight) _reportsInFlight.RemoveAll(x => x.request == r);
            if (!Failed(r))
            {
                Acknowledged(report, r);
                yield break;
            }
            if (errorCount == 0) Log.Warn($"Service request {report.Path} failed ({r.Error}); retrying");
            if (errorCount >= MaxRetries)
            {
                // Kept in the outbox: the next start sends it again once the pupil has a session.
                Log.Warn($"Service request {report.Path} given up after {MaxRetries + 1} attempts: {r.Error}; kept for the next start");
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
        }
    }

    /// <summary>The service has answered a kept report: it leaves the outbox, whatever the service made of it.</summary>
    private static void Acknowledged(OutboxReport report, HttpRequest reply)
    {
        ReportOutbox.Remove(report);
        lock (_sending) _sending.Remove(report.Id);
        if (reply.JsonError != null) Log.Error($"{report.Path} reply could not be read: {reply.JsonError}");
        else if (reply.Json["code"].AsInt != 1)
            Log.Warn($"{report.Path} refused by the service: {reply.Json["error"].AsString}");
        else if (report.Path == "game/prog/save") Log.Info("game/prog/save: " + reply.Json.Raw?.ToJsonString());
    }

    /// <summary>Sends the pupil's reports that an earlier run could not deliver, now that the pupil has a session.</summary>
    private static void ResendOutbox()
    {
        if (string.IsNullOrEmpty(userNo)) return;
        var pending = ReportOutbox.Pending(serverUrl, userNo);
        if (pending.Count > 0) Log.Info($"Sending {pending.Count} report(s) kept from an earlier run");
        foreach (var report in pending) SendReport(report);
    }

    public static void LogTime()
    {
        var nm = Instance;
        nm.StartRoutine(nm.LogTimeCo());
    }

    public IEnumerator LogTimeCo()
    {
        while (true)
        {
            QuitGame(false);
            yield return new WaitForSeconds(60f);
        }
    }

    // ---------- login ----------

    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning) return;
        if (IsOffline)
        {
            isGuestLogin = true;
            return;
        }
        var nm = Instance;
        nm.StartRoutine(nm.LoginRoutine(isGuest));
    }

    private IEnumerator LoginRoutine(bool isGuest)
    {
        isLoginning = true;
        var panel = Engine.Find<LogInPanel>();
        var form = new List<KeyValuePair<string, string>>
        {
            new("gameNo", Num(gameId)),
            new("loginId", isGuest ? ServiceSettings.GuestId : panel?.idInput?.Text ?? ""),
            new("loginPw", isGuest ? ServiceSettings.GuestPassword : panel?.passwordInput?.Text ?? ""),
        };
        var id = isGuest ? "" : form[1].Value;
        if (DeviceTokenStore.Read(id) is { Length: > 0 } deviceToken) form.Add(new("deviceToken", deviceToken));
        panel?.SetWaiting(true);
        yield return InteractiveConnect("game/login", form, r => OnLoginReply(r, panel, id), () => LoginFailed(panel, UnreachableMessage));
        if (panel != null && !panel.IsDestroyed) panel.SetWaiting(false);
    }

    /// <summary>
    /// A request the pupil waits for: retried with the growing pause while <see cref="InteractiveSeconds"/> last (the
    /// network time and the pauses, on whichever clock has run further), each attempt cut to the time left, then given
    /// up so that the pupil hears of it and the buttons work again.
    /// </summary>
    private IEnumerator InteractiveConnect(string path, List<KeyValuePair<string, string>> data, Action<HttpRequest> onReply, Action onUnreachable)
    {
        if (IsOffline) yield break;
        var started = Time.UnscaledNow;
        var clock = Stopwatch.StartNew();
        double Elapsed() => Math.Max(clock.Elapsed.TotalSeconds, Time.UnscaledNow - started);
        for (int attempt = 1; ; attempt++)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0.5, InteractiveSeconds - Elapsed()));
            using var r = Post(serverUrl, gameUrl + path, data, left < RequestTimeout ? left : RequestTimeout);
            yield return r;
            if (!Failed(r))
            {
                onReply(r);
                yield break;
            }
            float pause = RetryDelay(attempt);
            if (Elapsed() + pause + 1.0 > InteractiveSeconds)
            {
                Log.Warn($"Service request {path} given up after {attempt} attempt(s) in {Elapsed():0.0} s: {r.Error}");
                onUnreachable();
                yield break;
            }
            Log.Warn($"Service request {path} failed ({r.Error}); retrying");
            yield return new WaitForSecondsRealtime(pause);
        }
    }

    /// <summary>Reads the login reply: the session identifier, or the service's message.</summary>
    private static void OnLoginReply(HttpRequest r, LogInPanel? panel, string id = "")
    {
        if (r.JsonError != null)
        {
            Log.Error("game/login reply could not be read: " + r.JsonError);
            LoginFailed(panel, UnreachableMessage);
            return;
        }
        var reply = r.Json;
        var error = reply["error"].AsString;
        switch (reply["code"].AsInt)
        {
            case -2:
                PopupManager.Instance.PopupOpen(false, error, Engine.Quit, null);
                break;
            case -1:
                panel?.ErrorPopup(error);
                isLoginning = false;
                break;
            case 1:
                uuid = reply["data"]["uuid"].AsString;
                loginId = id;
                DeviceTokenStore.Save(id, reply["data"]["deviceToken"].AsString);
                TmPupilStore.UsePupil(id);
                panel?.Node.SetActive(false);
                Log.Info("Logged in to the learning service");
                break;
            default:
                Log.Warn($"game/login answered with code {reply["code"].AsString}");
                LoginFailed(panel, error.Length > 0 ? error : UnreachableMessage);
                break;
        }
    }

    /// <summary>A login that came to nothing: the pupil is told and the buttons work again.</summary>
    private static void LoginFailed(LogInPanel? panel, string message)
    {
        isLoginning = false;
        if (panel != null && !panel.IsDestroyed) panel.ErrorPopup(message);
    }

    public static void Login()
    {
        if (IsOffline) return;
        if (string.IsNullOrEmpty(uuid))
        {
            Log.Warn("User info not requested: the pupil has not logged in yet");
            return;
        }
        if (_userInfoPending) return;
        _userInfoPending = true;
        var nm = Instance;
        nm.StartRoutine(nm.UserInfoRoutine());
    }

    private IEnumerator UserInfoRoutine()
    {
        var form = new List<KeyValuePair<string, string>> { new("gameNo", Num(gameId)), new("uuid", uuid ?? "") };
        try
        {
            yield return InteractiveConnect("game/userInfo", form, r =>
            {
                if (r.JsonError != null) Log.Error("game/userInfo reply could not be read: " + r.JsonError);
                else OnUserInfo(r.Json);
            }, () =>
            {
                // Dropped: the lobby's start button asks again, since the pupil is still not logged in.
                PopupManager.Instance.PopupOpen(false, UnreachableMessage, () => PopupManager.Instance.ClosePopup(), null);
            });
        }
        finally { _userInfoPending = false; }
    }

    /// <summary>Reads the user-info reply: identity, guest mark, closing window and the stage last played.</summary>
    public static void OnUserInfo(string body)
    {
        if (JNode.TryParse(body, out var reply)) OnUserInfo(reply);
        else Log.Error("game/userInfo reply could not be read: it is not JSON");
    }

    /// <summary>The user-info reply, already decoded (on the worker that received it).</summary>
    public static void OnUserInfo(JNode reply)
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
            isLogin = true;
            userNo = reply["data"]["userNo"].AsString;
            uuid = reply["data"]["uuid"].AsString;
            _features = new HashSet<string>(reply["data"]["features"].Items.Select(f => f.AsString), StringComparer.Ordinal);
            LogTime();
            ResendOutbox();
            isGuestLogin = reply["data"]["isGuest"].AsBool;
            // The pupil's own stars and deck: by login id; a launch link names no id, so its user number stands in.
            TmPupilStore.UsePupil(isGuestLogin ? null : loginId.Length > 0 ? loginId : "#" + userNo);
            var end = reply["endTime"];
            var start = reply["startTime"];
            if (end.Exists && !end.IsNull && start.Exists && !start.IsNull)
            {
                var today = Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                // Both ends or neither: a window with only its end set would run from the beginning of time.
                var endTime = DateTime.ParseExact(today + " " + end.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                var startTime = DateTime.ParseExact(today + " " + start.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                shutDownEndDateTime = endTime;
                shutDownStartDateTime = startTime;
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
}
