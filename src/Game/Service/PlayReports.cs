using System.Collections;
using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// What the pupil played, told to the service: each finished level (through the outbox, with the level's judgements
/// where the service asks for them) and the play time, every minute and once more on leaving.
/// </summary>
public sealed class PlayReports
{
    /// <summary>The feature a service names to be sent each judgement of a finished level.</summary>
    public const string JudgementsFeature = "judgements";

    private readonly ServiceClient _client;

    public PlayReports(ServiceClient client) => _client = client;

    private ServiceSession Session => _client.Session;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The finished level's report; <paramref name="result"/> (the level's score and stars) goes with the judgements.</summary>
    public void StageClear(int grade, int stage, int level, IReadOnlyList<TmJudgementRecord>? judgements,
        IReadOnlyList<KeyValuePair<string, string>>? result = null)
    {
        if (_client.IsOffline) return;
        var userNo = Session.UserNo;
        if (string.IsNullOrEmpty(userNo) || (Session.OfflineSession && Session.IsGuestLogin))
        {
            // Not logged in (the practice straight from the title screen, say), or the guest offline: nothing to report.
            Log.Info("Level not reported: the pupil has not logged in");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(NetworkManager.gameId)), new("grade", Num(grade)), new("stageNum", Num(stage)), new("level", Num(level)),
        };
        var service = _client.Settings.BaseUrl;
        var outbox = _client.Outbox;
        var reports = new List<OutboxReport> { outbox.Add("game/prog/save", service, userNo, form, serviceId: Session.ServiceId) };
        if (judgements != null && Session.Features.Contains(JudgementsFeature))
            reports.Add(outbox.Add("game/judgements", service, userNo, form, [new("judgements", JudgementsJson(judgements)), .. result ?? []], Session.ServiceId));
        if (Session.OfflineSession)
        {
            Log.Info("Level kept in the outbox for the pupil's next login: playing offline");
            return;
        }
        foreach (var report in reports) _client.Sender.SendReport(report);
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
    public void QuitGame(bool isQuit)
    {
        var userNo = Session.UserNo;
        if (string.IsNullOrEmpty(userNo) || !_client.CanSend) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", Num(NetworkManager.gameId)), new("uuid", Session.Uuid ?? ""),
        };
        var host = _client.Host;
        if (isQuit)
        {
            var report = _client.Outbox.Add("game/over", _client.Settings.BaseUrl, userNo, form, serviceId: Session.ServiceId);
            if (host.Node.ActiveInHierarchy && !Engine.QuitRequested && !_client.Quitting) _client.Sender.SendReport(report);
            else _client.Sender.SendDetached(report);
            return;
        }
        if (!host.Node.ActiveInHierarchy) return;
        _client.Start(_client.Transport.GameConnect("game/over", form, body =>
        {
            if (!JNode.TryParse(body, out var reply)) Log.Error("game/over reply could not be read");
            // A minute's report refused for want of a session: the session lapsed (a closed lid); renew it quietly.
            else if (OutboxSender.IsSessionRefusal(reply) && Session.RenewToken != null && !Session.Renewing) _client.Start(_client.Login.RenewSession());
        }, null));
    }

    /// <summary>Starts one more play-time loop (once per successful user-info reply).</summary>
    public void LogTime() => _client.Start(LogTimeCo());

    /// <summary>The play-time report every minute, the first at once, until the pupil logs out (a renewal keeps it going).</summary>
    public IEnumerator LogTimeCo()
    {
        int pupil = Session.PupilGeneration;
        while (pupil == Session.PupilGeneration)
        {
            QuitGame(false);
            yield return new WaitForSeconds(60f);
        }
    }
}
