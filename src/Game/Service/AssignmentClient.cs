using System.Collections;
using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Tollmere;

/// <summary>
/// A teacher's assignments from the learning service. When the user-info reply's "features" names
/// <see cref="Feature"/>, the pupil's open assignments are fetched after the login with the session, by the same
/// bounded, timed-out requests as every call but with a reply cap of their own, and kept in the pupil's profile so they
/// can be played without the service. Each round played goes through the outbox with the assignment's id. A service
/// without the feature is asked for nothing.
/// </summary>
public sealed class AssignmentClient
{
    public const string Feature = "assignments";
    public const string FetchPath = "game/assignments";
    public const string ResultPath = "game/assignments/result";
    /// <summary>Attempts of the fetch before the kept list is used as it is.</summary>
    public const int FetchAttempts = 4;
    /// <summary>Most assignments kept from one reply.</summary>
    public const int MaxAssignments = 20;

    private readonly ServiceClient _client;

    public AssignmentClient(ServiceClient client) => _client = client;

    private ServiceSession Session => _client.Session;

    /// <summary>Whether the service in use offers assignments.</summary>
    public bool Offered => !_client.IsOffline && Session.Features.Contains(Feature);

    /// <summary>Set while a fetch is on its way; the self-player waits for it.</summary>
    public bool Fetching { get; private set; }

    /// <summary>Raised on the main thread when the pupil's list of assignments changed.</summary>
    public event Action? Changed;

    /// <summary>The user info has arrived: fetches the pupil's assignments when the service offers them.</summary>
    public void AfterUserInfo()
    {
        if (!Offered || Session.IsGuestLogin || string.IsNullOrEmpty(Session.UserNo)) return;
        Fetching = true;
        _client.Start(FetchRoutine(Session.UserNo!, TmPupilStore.PupilKey));
    }

    private IEnumerator FetchRoutine(string userNo, string pupilKey)
    {
        try
        {
            var form = new List<KeyValuePair<string, string>> { new("gameNo", NetworkManager.gameId.ToString(CultureInfo.InvariantCulture)), new("userNo", userNo) };
            for (int attempt = 1; ; attempt++)
            {
                using var r = _client.Transport.PostCapped(FetchPath, form, _client.Settings.MaxAssignmentReplyBytes);
                yield return r;
                if (r.Result == HttpResult.Success)
                {
                    if (TmPupilStore.PupilKey != pupilKey) yield break; // another pupil logged in meanwhile
                    if (r.JsonError != null) Log.Error($"{FetchPath} reply could not be read: {r.JsonError}");
                    else Take(r.Json);
                    yield break;
                }
                if (attempt >= FetchAttempts)
                {
                    Log.Warn($"{FetchPath} failed {attempt} times ({r.Error}); the assignments kept on this computer are used");
                    yield break;
                }
                yield return new WaitForSecondsRealtime(_client.Transport.RetryDelay(attempt));
            }
        }
        finally { Fetching = false; }
    }

    /// <summary>Reads the reply and keeps its assignments; a malformed one is skipped with a log line.</summary>
    public void Take(JNode reply)
    {
        if (reply["code"].AsInt != 1)
        {
            Log.Warn($"{FetchPath} refused by the service: {reply["error"].AsString}");
            return;
        }
        var list = reply["data"]["assignments"].Raw as System.Text.Json.Nodes.JsonArray;
        if (list == null)
        {
            Log.Warn($"{FetchPath} reply has no list of assignments; the kept ones stay");
            return;
        }
        var fresh = new List<TmAssignment>();
        foreach (var item in list)
        {
            if (fresh.Count >= MaxAssignments) { Log.Warn($"{FetchPath}: more than {MaxAssignments} assignments; the rest are left out"); break; }
            var a = TmAssignment.Read(item, out var problem);
            if (a == null) Log.Warn($"An assignment of the service is skipped: {problem}");
            else if (fresh.Any(x => x.Id == a.Id)) Log.Warn($"The assignment {a.Id} stands twice in the reply; the second is skipped");
            else fresh.Add(a);
        }
        var profile = TmPupilStore.Current;
        profile.ReplaceAssignments(fresh);
        TmNetDataCenter.AddOutsideQuestions(profile.OutsideQuestions());
        TmPupilStore.Save();
        Log.Info($"{fresh.Count} open assignment(s) from the teacher");
        Changed?.Invoke();
    }

    /// <summary>
    /// A round of an assignment has been played: the pupil's progress is counted here at once, and the judgements go
    /// through the outbox with the assignment's id (kept until the service has them).
    /// </summary>
    public void RoundPlayed(TmAssignment assignment, IReadOnlyList<TmJudgementRecord> judgements)
    {
        int judged = judgements.Sum(j => j.Quizzes.Count);
        int right = judgements.Where(j => j.Right).Sum(j => j.Quizzes.Count);
        assignment.RecordRound(judged, right);
        TmPupilStore.Save();
        Changed?.Invoke();
        var userNo = Session.UserNo;
        if (_client.IsOffline || Session.IsGuestLogin || string.IsNullOrEmpty(userNo))
        {
            Log.Info($"Assignment {assignment.Id} played; not reported (no service session)");
            return;
        }
        if (judged == 0)
        {
            Log.Info($"Assignment {assignment.Id} played without a judgement; nothing to report");
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("userNo", userNo), new("gameNo", NetworkManager.gameId.ToString(CultureInfo.InvariantCulture)),
            new("assignmentId", assignment.Id.ToString(CultureInfo.InvariantCulture)),
        };
        var report = _client.Outbox.Add(ResultPath, _client.Settings.BaseUrl, userNo, form,
            [new("judgements", PlayReports.JudgementsJson(judgements))], Session.ServiceId);
        if (Session.OfflineSession)
        {
            Log.Info($"Assignment {assignment.Id} played; its round is kept in the outbox for the pupil's next login");
            return;
        }
        _client.Sender.SendReport(report);
    }
}
