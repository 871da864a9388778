using System.Collections;
using System.Diagnostics;
using System.Net;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// How the client speaks to the learning service: every request a form POST with a time-out, a bounded reply that may
/// come compressed and is decoded as JSON on the worker, the cookies of the service it was made for (never another's),
/// and no redirect followed off the service's own origin. On top, the two ways of trying again: the background
/// retries with a growing pause, and the retries of a request the pupil waits for, within a fixed time.
/// </summary>
public sealed class ServiceTransport
{
    /// <summary>Retries a request gets after its first attempt fails: 61 attempts in all.</summary>
    public const int MaxRetries = 60;

    private readonly ServiceSettings _settings;
    private readonly Func<bool> _canSend;
    private readonly Action<IEnumerator> _start;
    private readonly HashSet<HttpRequest> _inFlight = new();

    // Cookies the services set (a session cookie), kept per base URL so that one service never sees another's.
    private readonly Dictionary<string, CookieContainer> _cookies = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="settings">Where the service is and how long a request may take.</param>
    /// <param name="canSend">Whether requests go to the service now (a service is set and the session is not offline).</param>
    /// <param name="start">Starts a stepped routine (the retries run as routines of their own).</param>
    public ServiceTransport(ServiceSettings settings, Func<bool> canSend, Action<IEnumerator> start)
    {
        _settings = settings;
        _canSend = canSend;
        _start = start;
    }

    /// <summary>Requests sent and not answered yet.</summary>
    public int PendingRequests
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

    /// <summary>Blocks until every request in flight is answered or the time is up (quitting only).</summary>
    public void WaitForPending(float seconds)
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

    /// <summary>Cookies kept for one service base URL.</summary>
    public CookieContainer CookiesFor(string baseUrl)
    {
        var key = baseUrl.TrimEnd('/');
        lock (_cookies)
        {
            if (!_cookies.TryGetValue(key, out var jar)) _cookies[key] = jar = new CookieContainer();
            return jar;
        }
    }

    /// <summary>Forgets every cookie (a logout: the next pupil starts without the last one's session cookie).</summary>
    public void ForgetCookies()
    {
        lock (_cookies) _cookies.Clear();
    }

    /// <summary>A request to the service under "/api/" by the usual rules.</summary>
    public HttpRequest Post(string path, List<KeyValuePair<string, string>> data) =>
        Post(_settings.BaseUrl, _settings.GameUrl + path, data, _settings.RequestTimeout);

    /// <summary>A request to the service under "/api/" by the same rules as every other, with a reply cap of its own.</summary>
    public HttpRequest PostCapped(string path, List<KeyValuePair<string, string>> data, long maxReplyBytes) =>
        Post(_settings.BaseUrl, _settings.GameUrl + path, data, _settings.RequestTimeout, maxReplyBytes);

    /// <summary>
    /// A form POST with the service's rules: a time-out, a bounded reply that may come compressed, decoded as JSON on
    /// the worker, and the cookies of <paramref name="baseUrl"/>.
    /// </summary>
    public HttpRequest Post(string baseUrl, string url, List<KeyValuePair<string, string>> data, TimeSpan timeout, long? maxReplyBytes = null)
    {
        var r = HttpRequest.PostForm(url, data);
        r.Timeout = timeout;
        r.MaxResponseBytes = maxReplyBytes ?? _settings.MaxReplyBytes;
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

    public static bool Failed(HttpRequest r) => r.Result != HttpResult.Success;

    /// <summary>Seconds to wait before the counted retry carrying <paramref name="errorCount"/>.</summary>
    public float RetryDelay(int errorCount) =>
        errorCount <= 0 ? 0f : MathF.Min(_settings.RetryDelayMax, _settings.RetryDelayStart * MathF.Pow(2f, Math.Min(errorCount - 1, 30)));

    /// <summary>One uncounted attempt; a failure hands the request to the counted retries and ends this routine.</summary>
    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction)
    {
        if (!_canSend()) yield break;
        data ??= new List<KeyValuePair<string, string>>();
        using var r = Post(path, data);
        yield return r;
        if (!Failed(r)) action?.Invoke(r.Text);
        else
        {
            Log.Warn($"Service request {path} failed ({r.Error}); retrying");
            StartGameConnect(path, data, action, errorAction, 1);
        }
    }

    /// <summary>Starts the counted attempt carrying <paramref name="errorCount"/> as a routine of its own.</summary>
    public void StartGameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount) =>
        _start(GameConnect(path, data, action, errorAction, errorCount));

    /// <summary>
    /// One counted retry. Retries are spaced by a back-off that doubles from half a second up to 30 seconds, so that a
    /// short outage does not use up every attempt within a second and lose a finished level's report. Real time: a
    /// paused game keeps retrying.
    /// </summary>
    public IEnumerator GameConnect(string path, List<KeyValuePair<string, string>> data, Action<string>? action, Action<string>? errorAction, int errorCount)
    {
        yield return new WaitForSecondsRealtime(RetryDelay(errorCount));
        using var r = Post(path, data);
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

    /// <summary>Like the uncounted attempt, but to the configured test endpoint; its retries go to the real service.</summary>
    public IEnumerator TempGameConnect(string path, List<KeyValuePair<string, string>>? data, Action<string>? action, Action<string>? errorAction)
    {
        if (!_settings.IsOnline) yield break;
        var testUrl = _settings.TestUrl;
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
        using var r = Post(testUrl.Trim(), testUrl.Trim() + path, data, _settings.RequestTimeout);
        yield return r;
        if (!Failed(r)) action?.Invoke(r.Text);
        else StartGameConnect(path, data, action, errorAction, 1);
    }

    /// <summary>One attempt; on success the completed request goes to <paramref name="action"/>, on failure nothing more.</summary>
    public IEnumerator DownLoadConnect(string path, List<KeyValuePair<string, string>> data, Action<HttpRequest>? action)
    {
        if (!_canSend()) yield break;
        using var r = Post(path, data);
        yield return r;
        if (!Failed(r)) action?.Invoke(r);
    }

    /// <summary>
    /// A request the pupil waits for: retried with the growing pause while <see cref="ServiceSettings.InteractiveSeconds"/>
    /// last (the network time and the pauses, on whichever clock has run further), each attempt cut to the time left,
    /// then given up so that the pupil hears of it and the buttons work again. A connection refused at once is not
    /// retried: the pupil hears of it now. After <see cref="ServiceSettings.SlowSeconds"/> <paramref name="onSlow"/> is
    /// called once; <paramref name="givenUp"/> (the pupil went on without the service) ends the wait.
    /// </summary>
    public IEnumerator InteractiveConnect(string path, List<KeyValuePair<string, string>> data, Func<bool> givenUp, Action onSlow,
        Action<HttpRequest> onReply, Action onUnreachable)
    {
        if (!_canSend()) yield break;
        var started = Time.UnscaledNow;
        var clock = Stopwatch.StartNew();
        double Elapsed() => Math.Max(clock.Elapsed.TotalSeconds, Time.UnscaledNow - started);
        bool slowShown = false;
        void WatchSlow()
        {
            if (slowShown || clock.Elapsed.TotalSeconds < _settings.SlowSeconds) return;
            slowShown = true;
            onSlow();
        }
        for (int attempt = 1; ; attempt++)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0.5, _settings.InteractiveSeconds - Elapsed()));
            var attemptClock = Stopwatch.StartNew();
            var timeout = _settings.RequestTimeout;
            using var r = Post(_settings.BaseUrl, _settings.GameUrl + path, data, left < timeout ? left : timeout);
            while (!r.IsDone)
            {
                if (givenUp()) { r.Abort(); yield break; }
                WatchSlow();
                yield return null;
            }
            if (givenUp()) yield break;
            if (!Failed(r))
            {
                onReply(r);
                yield break;
            }
            float pause = RetryDelay(attempt);
            bool refusedAtOnce = r.Result == HttpResult.ConnectionError && attemptClock.Elapsed.TotalSeconds < 1.0;
            if (refusedAtOnce || Elapsed() + pause + 1.0 > _settings.InteractiveSeconds)
            {
                Log.Warn($"Service request {path} given up after {attempt} attempt(s) in {Elapsed():0.0} s: {r.Error}");
                onUnreachable();
                yield break;
            }
            Log.Warn($"Service request {path} failed ({r.Error}); retrying");
            var resume = Time.UnscaledNow + pause;
            while (Time.UnscaledNow < resume)
            {
                if (givenUp()) yield break;
                WatchSlow();
                yield return null;
            }
        }
    }
}
