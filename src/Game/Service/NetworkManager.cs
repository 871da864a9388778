using System.Collections;
using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell.Tollmere;

/// <summary>
/// The learning-service client: holds the pupil's service identity, sends every request as a form POST under
/// "/api/", reports finished levels and play time, and ends the game at the service's closing time.
/// </summary>
public class NetworkManager : SingletonDonDestoryMono<NetworkManager>
{
    public const int gameId = 1;
    /// <summary>Attempts a request gets in all: the first and 60 retries.</summary>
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

    /// <summary>Seconds before the first retry; each further retry waits twice as long, up to <see cref="RetryDelayMax"/>.</summary>
    public static float RetryDelayStart = 0.5f;
    public static float RetryDelayMax = 30f;

    /// <summary>Shown when the service could not be reached for a login or the pupil's information.</summary>
    public const string UnreachableMessage = "학습 서비스에 연결하지 못했어요. 인터넷 연결을 확인하고 다시 시도해 주세요.";

    /// <summary>The current local time; replaceable so closing windows can be checked at any hour.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>True when no usable service address is configured: the pupil plays as a guest and nothing is sent.</summary>
    public static bool IsOffline => !ServiceSettings.IsOnline;

    /// <summary>Forgets the pupil's service state (tests, and a fresh start of the client).</summary>
    public static void ResetState()
    {
        gameUrl = serverUrl + "/api/";
        userNo = null;
        uuid = null;
        isLogin = isLoginning = false;
        isGuestLogin = IsOffline;
        shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        gameUrl = serverUrl + "/api/";
        if (IsOffline) isGuestLogin = true;
    }

    public override void OnUpdate()
    {
        if (!isLogin) return;
        if (IsClosed(Now(), shutDownStartDateTime, shutDownEndDateTime))
            PopupManager.Instance?.PopupOpen(false, "종료시간이 되어 게임이 종료됩니다.", Engine.Quit, null);
    }

    /// <summary>Whether the service's closing window (inclusive, possibly across midnight) holds the given time.</summary>
    public static bool IsClosed(DateTime now, DateTime start, DateTime end)
    {
        if (start > end) return now >= start || now <= end;
        return start <= now && now <= end;
    }

    public override void OnApplicationQuit() => QuitGame(false);

    // ---------- transport ----------

    private static HttpRequest Post(string url, List<KeyValuePair<string, string>> data)
    {
        var r = HttpRequest.PostForm(url, data);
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
            Log.Warn($"Service request {path} failed: {r.Error}");
            StartGameConnect(path, data, action, errorAction, 1);
        }
    }

    public static void StartGameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount)
    {
        var nm = Instance;
        if (nm == null) return;
        nm.StartRoutine(nm.GameConnect(path, data, action, errorAction, errorCount));
    }

    /// <summary>
    /// One counted retry. Retries are spaced by a back-off that doubles from half a second up to 30 seconds, so that a
    /// short outage does not use up all attempts within a second and lose a finished level's report.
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
        string status = r.Error ?? "";
        if (JNode.TryParse(r.Text, out var body) && body["status"].Exists) status = body["status"].AsString;
        errorAction(status);
    }

    public static float RetryDelay(int errorCount) =>
        errorCount <= 0 ? 0f : MathF.Min(RetryDelayMax, RetryDelayStart * MathF.Pow(2f, errorCount - 1));

    public IEnumerator TempGameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction)
    {
        if (IsOffline || ServiceSettings.TestUrl.Length == 0) yield break;
        data ??= new List<KeyValuePair<string, string>>();
        if (!ServiceSettings.Validate(ServiceSettings.TestUrl, out var testUrl, out var problem))
        {
            Log.Error($"Service test endpoint not used: {problem}");
            yield break;
        }
        using var r = Post(testUrl + path, data);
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

    public static void StageClear(int grade, int stage, int level)
    {
        var nm = Instance;
        if (nm == null || IsOffline) return;
        if (string.IsNullOrEmpty(userNo))
        {
            // Without a user number the service cannot file the report.
            Log.Warn("Progress report skipped: the pupil's user number is not known yet");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("grade", Num(grade)), new("stageNum", Num(stage)), new("level", Num(level)),
        };
        nm.StartRoutine(nm.GameConnect("game/prog/save", form, body =>
        {
            try { Log.Info("game/prog/save: " + JNode.Parse(body)); }
            catch (Exception e) { Log.Error("game/prog/save reply: " + e.Message); }
        }, null));
    }

    public static void QuitGame(bool isQuit)
    {
        if (string.IsNullOrEmpty(userNo) || IsOffline) return;
        var nm = Instance;
        if (nm == null) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(gameId)), new("uuid", uuid ?? ""),
        };
        if (!nm.Node.ActiveInHierarchy)
        {
            // At quit the component may be gone already: send without waiting for the reply.
            HttpRequest.PostForm(gameUrl + "game/over", form).Send();
            return;
        }
        nm.StartRoutine(nm.GameConnect("game/over", form, body =>
        {
            try { _ = JNode.Parse(body)["code"].AsInt; }
            catch (Exception e) { Log.Exception(e, "game/over reply"); }
        }, null));
    }

    public static void LogTime()
    {
        var nm = Instance;
        nm?.StartRoutine(nm.LogTimeCo());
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
        var nm = Instance;
        if (nm == null) return;
        if (IsOffline)
        {
            isGuestLogin = true;
            return;
        }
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
        yield return GameConnect("game/login", form, body =>
        {
            try
            {
                var reply = JNode.Parse(body);
                switch (reply["code"].AsInt)
                {
                    case -2:
                        PopupManager.Instance?.PopupOpen(false, reply["error"].AsString, Engine.Quit, null);
                        break;
                    case -1:
                        Engine.Find<LogInPanel>()?.ErrorPopup(reply["error"].AsString);
                        isLoginning = false;
                        break;
                    case 1:
                        uuid = reply["data"]["uuid"].AsString;
                        var p = Engine.Find<LogInPanel>();
                        p?.Node.SetActive(false);
                        Log.Info("Logged in to the learning service");
                        break;
                }
            }
            catch (Exception e) { Log.Error("game/login reply: " + e.Message); }
        }, _ =>
        {
            // The request was finally dropped: let the pupil try again instead of leaving the buttons dead.
            isLoginning = false;
            Engine.Find<LogInPanel>()?.ErrorPopup(UnreachableMessage);
        });
    }

    public static void Login()
    {
        var nm = Instance;
        if (nm == null || IsOffline) return;
        if (string.IsNullOrEmpty(uuid))
        {
            Log.Warn("User info not requested: the pupil has not logged in yet");
            return;
        }
        nm.StartRoutine(nm.UserInfoRoutine());
    }

    private IEnumerator UserInfoRoutine()
    {
        var form = new List<KeyValuePair<string, string>> { new("gameNo", Num(gameId)), new("uuid", uuid ?? "") };
        yield return GameConnect("game/userInfo", form, OnUserInfo, _ =>
        {
            PopupManager.Instance?.PopupOpen(false, UnreachableMessage, () => PopupManager.Instance?.ClosePopup(), null);
        });
    }

    /// <summary>Reads the user-info reply: identity, guest mark, closing window and the stage last played.</summary>
    public static void OnUserInfo(string body)
    {
        try
        {
            var reply = JNode.Parse(body);
            var code = reply["code"].AsInt;
            if (code == -1)
            {
                PopupManager.Instance?.PopupOpen(false, reply["error"].AsString, Engine.Quit, null);
                return;
            }
            if (code != 1) return;
            isLogin = true;
            userNo = reply["data"]["userNo"].AsString;
            uuid = reply["data"]["uuid"].AsString;
            LogTime();
            isGuestLogin = reply["data"]["isGuest"].AsBool;
            var end = reply["endTime"];
            var start = reply["startTime"];
            if (end.Exists && !end.IsNull && start.Exists && !start.IsNull)
            {
                var today = Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                shutDownEndDateTime = DateTime.ParseExact(today + " " + end.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                shutDownStartDateTime = DateTime.ParseExact(today + " " + start.AsString, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            }
            var lastGrade = reply["lastGrade"].AsInt;
            var lastStage = reply["lastStage"].AsInt;
            if (lastGrade != 0 && lastStage != 0)
            {
                TmNetDataCenter.Grade = lastGrade;
                TmNetDataCenter.Stage = lastStage;
                TmWindow_Lobby.Instance?.OnClickStage_Select(lastStage);
            }
        }
        catch (Exception e)
        {
            Log.Error("game/userInfo reply: " + e.Message);
        }
    }
}
