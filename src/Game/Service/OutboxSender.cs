using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// Sends the reports kept in the outbox. Only the service's own acknowledgement removes a report: a reply from its
/// origin, in its JSON shape, with the success code and (where the service echoes it) the report's own id. A refusal
/// for want of a session renews the session and sends again; any other refusal keeps the report for the pupil's next
/// login; a failed transfer or a reply that is not the service's is retried with the growing pause.
/// </summary>
public sealed class OutboxSender
{
    private readonly ServiceClient _client;

    // Outbox reports being sent by this run, so a resend at the next session does not send them a second time.
    private readonly HashSet<string> _sending = new();

    // Outbox reports on their way: quitting acknowledges those answered during its wait, as no frame comes after it.
    private readonly List<(OutboxReport report, HttpRequest request)> _inFlight = new();

    public OutboxSender(ServiceClient client) => _client = client;

    private ServiceSession Session => _client.Session;

    /// <summary>Sends a kept report with the background retries; only the service's acknowledgement removes it from the outbox.</summary>
    public void SendReport(OutboxReport report)
    {
        lock (_sending)
            if (!_sending.Add(report.Id)) return;
        _client.Start(ReportRoutine(report));
    }

    /// <summary>Quitting with the routines stopping: sent once, acknowledged after the quit wait if answered by then.</summary>
    public void SendDetached(OutboxReport report)
    {
        lock (_sending) _sending.Add(report.Id);
        var r = _client.Transport.Post(report.Path, report.Form);
        lock (_inFlight) _inFlight.Add((report, r));
    }

    /// <summary>Quitting: the reports answered by now with the service's acknowledgement leave the outbox.</summary>
    public void AcknowledgeAnswered()
    {
        lock (_inFlight)
        {
            foreach (var (report, request) in _inFlight)
                if (request.IsDone && Verdict(report, request) == eReportVerdict.Acknowledged) Acknowledged(report, request);
            _inFlight.Clear();
        }
    }

    /// <summary>
    /// Reads a reply to a kept report. Only a reply from the service's own origin, in its JSON shape, with the success
    /// code and (where the service echoes it) the report's own id acknowledges it; a captive portal's page, a page
    /// behind a redirect or a refusal never does.
    /// </summary>
    public eReportVerdict Verdict(OutboxReport report, HttpRequest reply)
    {
        if (reply.Result != HttpResult.Success) return eReportVerdict.NotTheService;
        if (reply.FinalUri == null || !Uri.TryCreate(_client.Settings.BaseUrl, UriKind.Absolute, out var service) || !HttpRequest.SameOrigin(reply.FinalUri, service))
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
        var transport = _client.Transport;
        int renewals = 0;
        for (int errorCount = 0; ; errorCount++)
        {
            if (errorCount > 0) yield return new WaitForSecondsRealtime(transport.RetryDelay(errorCount));
            if (!_client.CanSend || Session.UserNo != report.UserNo)
            {
                // Logged out (or gone offline) meanwhile: the report waits for its pupil's next login.
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
            int generation = Session.Generation;
            using var r = transport.Post(report.Path, report.Form);
            lock (_inFlight) _inFlight.Add((report, r));
            yield return r;
            lock (_inFlight) _inFlight.RemoveAll(x => x.request == r);
            var verdict = Verdict(report, r);
            if (verdict == eReportVerdict.Acknowledged)
            {
                Acknowledged(report, r);
                yield break;
            }
            if (verdict == eReportVerdict.NoSession && renewals < 2)
            {
                renewals++;
                if (generation == Session.Generation && Session.RenewToken != null)
                {
                    if (Session.Renewing) yield return new WaitWhile(() => Session.Renewing);
                    else yield return _client.Login.RenewSession();
                }
                if (generation != Session.Generation && _client.CanSend && Session.UserNo == report.UserNo)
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
            if (errorCount >= ServiceTransport.MaxRetries)
            {
                // Kept in the outbox: the next start sends it again once the pupil has a session.
                Log.Warn($"Service request {report.Path} given up after {ServiceTransport.MaxRetries + 1} attempts: {why}; kept for the next start");
                lock (_sending) _sending.Remove(report.Id);
                yield break;
            }
        }
    }

    /// <summary>The service has acknowledged a kept report: it leaves the outbox.</summary>
    private void Acknowledged(OutboxReport report, HttpRequest reply)
    {
        _client.Outbox.Remove(report);
        lock (_sending) _sending.Remove(report.Id);
        if (report.Path == "game/prog/save") Log.Info("game/prog/save: " + reply.Json.Raw?.ToJsonString());
    }

    /// <summary>Sends the pupil's reports that an earlier run or an offline session kept, now that the pupil has a session.</summary>
    public IEnumerator ResendOutbox()
    {
        if (string.IsNullOrEmpty(Session.UserNo) || !_client.CanSend) yield break;
        var who = Session.UserNo;
        int generation = Session.Generation;
        var pending = _client.Outbox.PendingAsync(_client.Settings.BaseUrl, Session.ServiceId, who);
        yield return new WaitUntil(() => pending.IsCompleted);
        if (generation != Session.Generation || !pending.IsCompletedSuccessfully) yield break;
        if (pending.Result.Count > 0) Log.Info($"Sending {pending.Result.Count} report(s) kept from an earlier run");
        foreach (var report in pending.Result) SendReport(report);
    }
}
