using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell;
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
    /// <summary>The pupil's name as the service gave it (or as this computer remembers it offline); empty when not known.</summary>
    public static string pupilName = "";
    /// <summary>The id the service names itself by (empty for a service that names none).</summary>
    public static string serviceId = "";
    /// <summary>
    /// The service's renewal token for this pupil on this computer: kept in memory for the session only, so a lapsed
    /// session can be renewed without the typed password, which is never kept.
    /// </summary>
    public static string? renewToken;
    /// <summary>Playing without the service this session (it could not be reached): as the guest, or a pupil known here.</summary>
    public static bool offlineSession;

    /// <summary>
    /// Seconds (of real time: a headless run's clock races ahead of the network) a request the pupil waits for may take
    /// before "연결하는 중…" and the way on offline are shown.
    /// </summary>
    public static float SlowSeconds = 5f;

    /// <summary>Seconds without any input in the lobby after which the session ends, so the next pupil starts fresh.</summary>
    public static float IdleLogoutSeconds = 20 * 60;

    // Counts sessions: each login, renewal and logout makes a new one, so loops of an ended session stop and a report
    // refused for want of a session knows whether it was renewed meanwhile.
    private static int _sessionGeneration;
    // Counts pupils: a logout makes a new one, so the play-time loops of the last pupil stop.
    private static int _pupilGeneration;
    private static bool _renewing;
    private static double _lastInput;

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

    /// <summary>Whether requests go to the service now: one is configured and this session is not played offline.</summary>
    public static bool CanSend => !IsOffline && !offlineSession;

    /// <summary>
    /// Whether the lobby knows who plays: offline play (the guest), a pupil or the guest logged in (or identified by a
    /// launch link), or an offline session. Until then no level opens from the lobby's choices.
    /// </summary>
    public static bool IsIdentified => IsOffline || offlineSession || isLogin || (!string.IsNullOrEmpty(uuid) && !isLoginning);

    /// <summary>Shown when the service cannot be reached at once (a refused connection) or gives no usable answer.</summary>
    public const string CannotConnectMessage = "학습 서비스에 연결할 수 없어요.";
    /// <summary>Shown while a request the pupil waits for takes longer than <see cref="SlowSeconds"/>.</summary>
    public const string ConnectingMessage = "연결하는 중…";
    /// <summary>Offline, for an id that has never logged in on this computer.</summary>
    public const string UnknownHereMessage = "이 컴퓨터에서 로그인한 적이 없는 아이디예요. 손님으로 시작할 수 있어요.";
    /// <summary>Offline, for a known id with another password than at its last login here.</summary>
    public const string WrongOfflinePasswordMessage = "비밀번호가 맞지 않아요.";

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
        pupilName = "";
        serviceId = "";
        renewToken = null;
        offlineSession = false;
        _sessionGeneration++;
        _pupilGeneration++;
        _renewing = false;
        _lastInput = Time.UnscaledNow;
        SlowSeconds = 5f;
        IdleLogoutSeconds = 20 * 60;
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
        AssignmentClient.Reset();
        _userInfoPending = false;
        _quitting = false;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        gameUrl = serverUrl + "/api/";
        if (IsOffline) isGuestLogin = true;
        else ReportOutbox.Prune();
        _lastInput = Time.UnscaledNow;
    }

    public override void OnUpdate()
    {
        WatchIdle();
        if (!isLogin) return;
        if (IsClosed(Now(), shutDownStartDateTime, shutDownEndDateTime))
            PopupManager.Instance.PopupOpen(false, ClosingMessage, Engine.Quit, null);
    }

    /// <summary>Twenty minutes without a key or the pointer in the lobby end the session: a shared computer waits for the next pupil.</summary>
    private static void WatchIdle()
    {
        var now = Time.UnscaledNow;
        if (Input.PointerPressed || Input.PointerHeld || Input.PointerDelta != System.Numerics.Vector2.Zero || Input.Scroll != 0
            || Input.KeysPressed.Count > 0 || Input.TypedText.Length > 0 || VScene.Current is not TmScene_Lobby)
        {
            _lastInput = now;
            return;
        }
        if (now - _lastInput < IdleLogoutSeconds) return;
        _lastInput = now;
        if (IsOffline || !IsIdentified) return;
        Log.Info($"No input in the lobby for {IdleLogoutSeconds / 60:0} minutes: the session ends");
        Logout();
        TmWindow_Lobby.Instance?.ShowTitle();
    }

    /// <summary>
    /// Ends the pupil's session: the service hears of it (the session and this computer's renewal token end there), the
    /// client forgets the pupil, and the guest's profile is the one in use until the next login. Reports not yet
    /// acknowledged stay in the outbox under their pupil and wait for that pupil's next login.
    /// </summary>
    public static void Logout()
    {
        if (CanSend && !string.IsNullOrEmpty(uuid))
        {
            var form = new List<KeyValuePair<string, string>> { new("gameNo", Num(gameId)), new("uuid", uuid!) };
            if (renewToken != null) form.Add(new("renewToken", renewToken));
            Post(gameUrl + "game/logout", form);
        }
        if (IsIdentified && !IsOffline) Log.Info("Logged out");
        _sessionGeneration++;
        _pupilGeneration++;
        uuid = null;
        userNo = null;
        loginId = "";
        pupilName = "";
        serviceId = "";
        renewToken = null;
        offlineSession = false;
        isLogin = isLoginning = false;
        isGuestLogin = IsOffline;
        shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
        _features = new HashSet<string>(StringComparer.Ordinal);
        _userInfoPending = false;
        lock (_cookies) _cookies.Clear();
        TmWindow_Lobby.ServiceLastGrade = TmWindow_Lobby.ServiceLastStage = 0;
        TmPupilStore.UsePupil(null);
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
        // Quitting ends the session too, after the quit report has had its answer: on a shared computer the next start
        // begins at the login.
        if (CanSend && !string.IsNullOrEmpty(uuid))
        {
            var form = new List<KeyValuePair<string, string>> { new("gameNo", Num(gameId)), new("uuid", uuid!) };
            if (renewToken != null) form.Add(new("renewToken", renewToken));
            Post(gameUrl + "game/logout", form);
            WaitForPending(1f);
        }
        ReportOutbox.Flush(TimeSpan.FromSeconds(QuitWaitSeconds));
        lock (_reportsInFlight)
        {
            foreach (var (report, request) in _reportsInFlight)
                if (request.IsDone && Verdict(report, request) == eReportVerdict.Acknowledged) Acknowledged(report, request);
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

    /// <summary>A request to the service under "/api/" by the same rules as every other, with a reply cap of its own.</summary>
    public static HttpRequest PostCapped(string path, List<KeyValuePair<string, string>> data, long maxReplyBytes) =>
        Post(serverUrl, gameUrl + path, data, RequestTimeout, maxReplyBytes);

    /// <summary>
    /// A form POST with the service's rules: a time-out, a bounded reply that may come compressed, decoded as JSON on
    /// the worker, and the cookies of <paramref name="baseUrl"/>.
    /// </summary>
    private static HttpRequest Post(string baseUrl, string url, List<KeyValuePair<string, string>> data, TimeSpan timeout, long? maxReplyBytes = null)
    {
        var r = HttpRequest.PostForm(url, data);
        r.Timeout = timeout;
        r.MaxResponseBytes = maxReplyBytes ?? ServiceSettings.MaxReplyBytes;
        r.AllowCompression = true;
        r.DecodeJson = true;
        r.Cookies = CookiesFor(baseUrl);
        // A redirect to another address is the reply, never followed: no request (and no cookie) leaves the service.
        r.Redirects = RedirectPolicy.SameOrigin;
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
        if (!CanSend) yield break;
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
        if (!CanSend) yield break;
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
        if (string.IsNullOrEmpty(userNo) || (offlineSession && isGuestLogin))
        {
            // Not logged in (the practice straight from the title screen, say), or the guest offline: nothing to report.
            Log.Info("Level not reported: the pupil has not logged in");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("grade", Num(grade)), new("stageNum", Num(stage)), new("level", Num(level)),
        };
        var reports = new List<OutboxReport> { ReportOutbox.Add("game/prog/save", serverUrl, userNo, form, serviceId: serviceId) };
        if (judgements != null && _features.Contains(JudgementsFeature))
            reports.Add(ReportOutbox.Add("game/judgements", serverUrl, userNo, form, [new("judgements", JudgementsJson(judgements)), .. result ?? []], serviceId));
        if (offlineSession)
        {
            Log.Info("Level kept in the outbox for the pupil's next login: playing offline");
            return;
        }
        foreach (var report in reports) SendReport(report);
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
        if (string.IsNullOrEmpty(userNo) || !CanSend) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("uuid", uuid ?? ""),
        };
        var nm = Instance;
        if (isQuit)
        {
            var report = ReportOutbox.Add("game/over", serverUrl, userNo, form, serviceId: serviceId);
            if (nm.Node.ActiveInHierarchy && !Engine.QuitRequested && !_quitting) SendReport(report);
            else SendDetached(report);
            return;
        }
        if (!nm.Node.ActiveInHierarchy) return;
        nm.StartRoutine(nm.GameConnect("game/over", form, body =>
        {
            if (!JNode.TryParse(body, out var reply)) Log.Error("game/over reply could not be read");
            // A minute's report refused for want of a session: the session lapsed (a closed lid); renew it quietly.
            else if (IsSessionRefusal(reply) && renewToken != null && !_renewing) nm.StartRoutine(nm.RenewSession());
        }, null));
    }

    /// <summary>Sends a kept report with the background retries; only the service's acknowledgement removes it from the outbox.</summary>
    public static void SendReport(OutboxReport report)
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

    /// <summary>What a reply to a kept report means for it.</summary>
    public enum eReportVerdict
    {
        /// <summary>The service's own acknowledgement: the report leaves the outbox.</summary>
        Acknowledged,
        /// <summary>Refused for want of a live session: renew the session and send again, or keep it for the next login.</summary>
        NoSession,
        /// <summary>Refused by the service for another reason: kept for the pupil's next login.</summary>
        Refused,
        /// <summary>Not an answer of the service (another origin, not its JSON, another report's id): tried again later.</summary>
        NotTheService,
    }

    /// <summary>
    /// Reads a reply to a kept report. Only a reply from the service's own origin, in its JSON shape, with the success
    /// code and (where the service echoes it) the report's own id acknowledges it; a captive portal's page, a page
    /// behind a redirect or a refusal never does.
    /// </summary>
    public static eReportVerdict Verdict(OutboxReport report, HttpRequest reply)
    {
        if (reply.Result != HttpResult.Success) return eReportVerdict.NotTheService;
        if (reply.FinalUri == null || !Uri.TryCreate(serverUrl, UriKind.Absolute, out var service) || !HttpRequest.SameOrigin(reply.FinalUri, service))
            return eReportVerdict.NotTheService;
        if (reply.JsonError != null || reply.Json.Raw is not System.Text.Json.Nodes.JsonObject) return eReportVerdict.NotTheService;
        var code = reply.Json["code"];
        if (code.Raw is not System.Text.Json.Nodes.JsonValue value || !value.TryGetValue<int>(out var number)) return eReportVerdict.NotTheService;
        if (number != 1) return IsSessionRefusal(reply.Json) ? eReportVerdict.NoSession : eReportVerdict.Refused;
        var echoed = reply.Json["data"][ReportOutbox.ReportIdField];
        if (echoed.Exists && !echoed.IsNull && echoed.AsString != report.Id) return eReportVerdict.NotTheService;
        return eReportVerdict.Acknowledged;
    }

    /// <summary>
    /// A refusal for want of a live session: the service's "reason" says so; a service that gives no reason may mean it
    /// by any -1, so renewing is worth a try there too.
    /// </summary>
    public static bool IsSessionRefusal(JNode reply)
    {
        if (reply["code"].AsInt != -1) return false;
        var reason = reply["reason"];
        return !reason.Exists || reason.IsNull || reason.AsString == "session";
    }

    private IEnumerator ReportRoutine(OutboxReport report)
    {
        int renewals = 0;
        for (int errorCount = 0; ; errorCount++)
        {
            if (errorCount > 0) yield return new WaitForSecondsRealtime(RetryDelay(errorCount));
            if (!CanSend || userNo != report.UserNo)
            {
                // Logged out (or gone offline) meanwhile: the report waits for its pupil's next login.
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
            int generation = _sessionGeneration;
            using var r = Post(gameUrl + report.Path, report.Form);
            lock (_reportsInFlight) _reportsInFlight.Add((report, r));
            yield return r;
            lock (_reportsInFlight) _reportsInFlight.RemoveAll(x => x.request == r);
            var verdict = Verdict(report, r);
            if (verdict == eReportVerdict.Acknowledged)
            {
                Acknowledged(report, r);
                yield break;
            }
            if (verdict == eReportVerdict.NoSession && renewals < 2)
            {
                renewals++;
                if (generation == _sessionGeneration && renewToken != null)
                {
                    if (_renewing) yield return new WaitWhile(() => _renewing);
                    else yield return RenewSession();
                }
                if (generation != _sessionGeneration && CanSend && userNo == report.UserNo)
                {
                    // A fresh session: the report goes again at once.
                    errorCount = -1;
                    continue;
                }
            }
            if (verdict is eReportVerdict.NoSession or eReportVerdict.Refused)
            {
                Log.Warn($"{report.Path} refused by the service ({r.Json["error"].AsString}); kept for the pupil's next login");
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
            var why = r.Result != HttpResult.Success ? r.Error : "the reply is not the service's acknowledgement";
            if (errorCount == 0) Log.Warn($"Service request {report.Path} failed ({why}); retrying");
            if (errorCount >= MaxRetries)
            {
                // Kept in the outbox: the next start sends it again once the pupil has a session.
                Log.Warn($"Service request {report.Path} given up after {MaxRetries + 1} attempts: {why}; kept for the next start");
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
        }
    }

    /// <summary>The service has acknowledged a kept report: it leaves the outbox.</summary>
    private static void Acknowledged(OutboxReport report, HttpRequest reply)
    {
        ReportOutbox.Remove(report);
        lock (_sending) _sending.Remove(report.Id);
        if (report.Path == "game/prog/save") Log.Info("game/prog/save: " + reply.Json.Raw?.ToJsonString());
    }

    /// <summary>
    /// Logs the pupil in again without a word to the child, with the renewal token this computer was given, after the
    /// service said the session had lapsed; the session is then made ready for reports (its user info fetched).
    /// Nothing changes when the service refuses the token: kept reports then wait for the pupil's next login.
    /// </summary>
    private IEnumerator RenewSession()
    {
        if (_renewing || renewToken == null || !CanSend) yield break;
        _renewing = true;
        int generation = _sessionGeneration;
        try
        {
            var form = new List<KeyValuePair<string, string>>
            {
                new("gameNo", Num(gameId)), new("renewToken", renewToken), new("deviceId", PupilAccounts.DeviceId),
            };
            using var r = Post(gameUrl + "game/renew", form);
            yield return r;
            if (generation != _sessionGeneration) yield break;
            var reply = r.Json;
            if (r.Result != HttpResult.Success || r.JsonError != null || reply["code"].AsInt != 1)
            {
                Log.Warn("The session could not be renewed" + (r.Result != HttpResult.Success ? $" ({r.Error})" : ""));
                if (r.Result == HttpResult.Success && r.JsonError == null && reply["code"].AsInt == -1) renewToken = null;
                yield break;
            }
            var named = reply["data"]["serviceId"].AsString;
            if (serviceId.Length > 0 && named != serviceId)
            {
                Log.Warn("The session was not renewed: another service answered");
                yield break;
            }
            var newUuid = reply["data"]["uuid"].AsString;
            renewToken = reply["data"]["renewToken"].Exists ? reply["data"]["renewToken"].AsString : null;
            using var info = Post(gameUrl + "game/userInfo", [new("gameNo", Num(gameId)), new("uuid", newUuid)]);
            yield return info;
            if (generation != _sessionGeneration) yield break;
            if (info.Result != HttpResult.Success || info.JsonError != null || info.Json["code"].AsInt != 1 || info.Json["data"]["userNo"].AsString != userNo)
            {
                Log.Warn("The renewed session could not be made ready");
                yield break;
            }
            uuid = newUuid;
            _sessionGeneration++;
            Log.Info("The session was renewed");
        }
        finally { _renewing = false; }
    }

    /// <summary>Sends the pupil's reports that an earlier run or an offline session kept, now that the pupil has a session.</summary>
    private IEnumerator ResendOutbox()
    {
        if (string.IsNullOrEmpty(userNo) || !CanSend) yield break;
        var who = userNo;
        int generation = _sessionGeneration;
        var pending = ReportOutbox.PendingAsync(serverUrl, serviceId, who);
        yield return new WaitUntil(() => pending.IsCompleted);
        if (generation != _sessionGeneration || !pending.IsCompletedSuccessfully) yield break;
        if (pending.Result.Count > 0) Log.Info($"Sending {pending.Result.Count} report(s) kept from an earlier run");
        foreach (var report in pending.Result) SendReport(report);
    }

    public static void LogTime()
    {
        var nm = Instance;
        nm.StartRoutine(nm.LogTimeCo());
    }

    public IEnumerator LogTimeCo()
    {
        // A renewal keeps the pupil's loops; a logout ends them.
        int pupil = _pupilGeneration;
        while (pupil == _pupilGeneration)
        {
            QuitGame(false);
            yield return new WaitForSeconds(60f);
        }
    }

    // ---------- login ----------

    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning || offlineSession) return;
        if (IsOffline)
        {
            isGuestLogin = true;
            return;
        }
        var nm = Instance;
        nm.StartRoutine(nm.LoginRoutine(isGuest));
    }

    // Set when the pupil chose to go on without the service: the request the pupil waited for is given up.
    private static bool _goOn;
    // Whether the login on its way (or the last one) was the guest's.
    private static bool _guestLogin;

    /// <summary>
    /// A login as the pupil would make it: the account or the guest, then at once the pupil's information, so the ready
    /// screen can greet the pupil by name. A refused connection is known at once; a service that has not answered
    /// within <see cref="SlowSeconds"/> gets "연결하는 중…" and the way on without it. The guest goes on offline at once
    /// when the service cannot be reached.
    /// </summary>
    private IEnumerator LoginRoutine(bool isGuest)
    {
        isLoginning = true;
        _goOn = false;
        _guestLogin = isGuest;
        var panel = Engine.Find<LogInPanel>();
        var typedId = isGuest ? "" : (panel?.idInput?.Text ?? "").Trim();
        // Held in this routine only, for the offline check made once the service has accepted it; never written.
        var typedPassword = isGuest ? "" : panel?.passwordInput?.Text ?? "";
        var form = new List<KeyValuePair<string, string>>
        {
            new("gameNo", Num(gameId)),
            new("loginId", isGuest ? ServiceSettings.GuestId : panel?.idInput?.Text ?? ""),
            new("loginPw", isGuest ? ServiceSettings.GuestPassword : typedPassword),
            new("deviceId", PupilAccounts.DeviceId),
        };
        if (DeviceTokenStore.Read(typedId) is { Length: > 0 } deviceToken) form.Add(new("deviceToken", deviceToken));
        panel?.SetWaiting(true);
        panel?.ShowOffline(false);
        bool loggedIn = false;
        yield return InteractiveConnect("game/login", form, panel, r => loggedIn = OnLoginReply(r, panel, typedId), () => Unreachable(panel));
        if (loggedIn)
        {
            var info = new List<KeyValuePair<string, string>> { new("gameNo", Num(gameId)), new("uuid", uuid ?? "") };
            yield return InteractiveConnect("game/userInfo", info, panel, r =>
            {
                if (r.JsonError != null)
                {
                    Log.Error("game/userInfo reply could not be read: " + r.JsonError);
                    Unreachable(panel);
                    return;
                }
                OnUserInfo(r.Json);
                if (!isLogin)
                {
                    // Refused (its message is shown) or not understood: the pupil is not logged in.
                    uuid = null;
                    isLoginning = false;
                    return;
                }
                if (!isGuestLogin && loginId.Length > 0)
                    PupilAccounts.Remember(new PupilAccount
                    {
                        LoginId = loginId,
                        Name = pupilName,
                        UserNo = userNo ?? "",
                        Service = serverUrl,
                        ServiceId = serviceId,
                        Features = _features.ToList(),
                    }, typedPassword);
                isLoginning = false;
                if (panel != null && !panel.IsDestroyed) panel.Node.SetActive(false);
                TmWindow_Lobby.Instance?.RefreshWhoPlays();
            }, () =>
            {
                uuid = null;
                Unreachable(panel);
            });
        }
        if (_goOn) isLoginning = false;
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetWaiting(false);
            panel.ShowConnecting(false);
        }
    }

    /// <summary>The service could not be reached: the guest goes on offline at once, a pupil is told and offered the way on.</summary>
    private static void Unreachable(LogInPanel? panel)
    {
        isLoginning = false;
        if (_guestLogin)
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
    public static void GoOnOffline()
    {
        var panel = Engine.Find<LogInPanel>();
        var id = (panel?.idInput?.Text ?? "").Trim();
        if (_guestLogin || id.Length == 0 || panel?.OfferingGuest == true)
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
    public static void EnterOffline(PupilAccount? account, LogInPanel? panel = null)
    {
        _goOn = true;
        isLoginning = false;
        offlineSession = true;
        _sessionGeneration++;
        _pupilGeneration++;
        uuid = null;
        isLogin = false;
        renewToken = null;
        if (account == null)
        {
            isGuestLogin = true;
            loginId = "";
            userNo = null;
            pupilName = "";
            TmPupilStore.UsePupil(null);
            Log.Info("Playing offline as the guest");
        }
        else
        {
            isGuestLogin = false;
            loginId = account.LoginId;
            userNo = account.UserNo;
            pupilName = account.Name;
            serviceId = account.ServiceId;
            _features = new HashSet<string>(account.Features, StringComparer.Ordinal);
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

    /// <summary>
    /// A request the pupil waits for: retried with the growing pause while <see cref="InteractiveSeconds"/> last (the
    /// network time and the pauses, on whichever clock has run further), each attempt cut to the time left, then given
    /// up so that the pupil hears of it and the buttons work again. A connection refused at once is not retried: the
    /// pupil hears of it now. After <see cref="SlowSeconds"/> the panel shows "연결하는 중…" with the way on; taking it
    /// ends the wait.
    /// </summary>
    private IEnumerator InteractiveConnect(string path, List<KeyValuePair<string, string>> data, LogInPanel? panel, Action<HttpRequest> onReply, Action onUnreachable)
    {
        if (!CanSend) yield break;
        var started = Time.UnscaledNow;
        var clock = Stopwatch.StartNew();
        double Elapsed() => Math.Max(clock.Elapsed.TotalSeconds, Time.UnscaledNow - started);
        bool slowShown = false;
        for (int attempt = 1; ; attempt++)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0.5, InteractiveSeconds - Elapsed()));
            var attemptClock = Stopwatch.StartNew();
            using var r = Post(serverUrl, gameUrl + path, data, left < RequestTimeout ? left : RequestTimeout);
            while (!r.IsDone)
            {
                if (_goOn) { r.Abort(); yield break; }
                if (!slowShown && clock.Elapsed.TotalSeconds >= SlowSeconds && panel != null && !panel.IsDestroyed)
                {
                    slowShown = true;
                    panel.ShowConnecting(true);
                }
                yield return null;
            }
            if (_goOn) yield break;
            if (!Failed(r))
            {
                onReply(r);
                yield break;
            }
            float pause = RetryDelay(attempt);
            bool refusedAtOnce = r.Result == HttpResult.ConnectionError && attemptClock.Elapsed.TotalSeconds < 1.0;
            if (refusedAtOnce || Elapsed() + pause + 1.0 > InteractiveSeconds)
            {
                Log.Warn($"Service request {path} given up after {attempt} attempt(s) in {Elapsed():0.0} s: {r.Error}");
                onUnreachable();
                yield break;
            }
            Log.Warn($"Service request {path} failed ({r.Error}); retrying");
            var resume = Time.UnscaledNow + pause;
            while (Time.UnscaledNow < resume)
            {
                if (_goOn) yield break;
                if (!slowShown && clock.Elapsed.TotalSeconds >= SlowSeconds && panel != null && !panel.IsDestroyed)
                {
                    slowShown = true;
                    panel.ShowConnecting(true);
                }
                yield return null;
            }
        }
    }

    /// <summary>Reads the login reply: the session identifier, or the service's message. True when the pupil is in.</summary>
    private static bool OnLoginReply(HttpRequest r, LogInPanel? panel, string id = "")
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
                isLoginning = false;
                return false;
            case 1:
                _sessionGeneration++;
                _pupilGeneration++;
                uuid = reply["data"]["uuid"].AsString;
                serviceId = reply["data"]["serviceId"].AsString;
                renewToken = reply["data"]["renewToken"].Exists && !reply["data"]["renewToken"].IsNull ? reply["data"]["renewToken"].AsString : null;
                loginId = id;
                DeviceTokenStore.Save(id, reply["data"]["deviceToken"].AsString);
                offlineSession = false;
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
    private static void LoginFailed(LogInPanel? panel, string message)
    {
        isLoginning = false;
        if (panel != null && !panel.IsDestroyed) panel.ErrorPopup(message);
    }

    public static void Login()
    {
        if (!CanSend) return;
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
        _goOn = false;
        try
        {
            yield return InteractiveConnect("game/userInfo", form, null, r =>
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
            pupilName = reply["data"]["name"].AsString;
            if (reply["data"]["serviceId"].Exists && !reply["data"]["serviceId"].IsNull) serviceId = reply["data"]["serviceId"].AsString;
            _features = new HashSet<string>(reply["data"]["features"].Items.Select(f => f.AsString), StringComparer.Ordinal);
            LogTime();
            Instance.StartRoutine(Instance.ResendOutbox());
            isGuestLogin = reply["data"]["isGuest"].AsBool;
            // The pupil's own stars and deck: by login id; a launch link names no id, so its user number stands in.
            TmPupilStore.UsePupil(isGuestLogin ? null : loginId.Length > 0 ? loginId : "#" + userNo);
            AssignmentClient.AfterUserInfo();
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
