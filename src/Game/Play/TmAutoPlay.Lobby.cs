using System.Collections;
using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The self-player in the lobby: the login, the choice of grade, stage and level, and the assignments.</summary>
public partial class TmAutoPlay
{
    /// <summary>
    /// Through the login panel as a pupil would: the guest, or the account of <see cref="LoginId"/> with the password
    /// of TOLLMERE_PASSWORD. When the service cannot be reached (or is slow to answer) the player takes the way on
    /// offline, like a pupil who does not want to wait.
    /// </summary>
    private IEnumerator LogIn()
    {
        if (NetworkManager.IsOffline) yield break;
        var panel = Engine.Find<LogInPanel>();
        if (panel == null || NetworkManager.IsIdentified) yield break;
        yield return new WaitForSecondsRealtime(0.3f);
        Shot("0-login");
        yield return null;
        if (Guest || LoginId.Length == 0) yield return Click(panel.guestButton!.Node);
        else
        {
            yield return Click(panel.idInput!.Node);
            Input.TypeText(LoginId);
            yield return null;
            yield return Click(panel.passwordInput!.Node);
            Input.TypeText(Environment.GetEnvironmentVariable("TOLLMERE_PASSWORD") ?? "");
            yield return null;
            yield return Click(panel.loginButton!.Node);
        }
        // Real time: a headless run's clock races ahead of the network.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!NetworkManager.IsIdentified)
        {
            if (waited.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the login did not come through within 30 s");
            if (!NetworkManager.isLoginning && panel.errorObject?.ActiveSelf == true && panel.offlineButton?.Node.ActiveSelf != true)
                throw new InvalidOperationException("the login was refused: " + (panel.errorText?.Value ?? ""));
            if (panel.offlineButton?.Node.ActiveInHierarchy == true)
            {
                Shot("0-offline");
                yield return null;
                yield return null;
                yield return Click(panel.offlineButton.Node);
                if (!NetworkManager.IsIdentified && panel.errorObject?.ActiveSelf == true && !panel.OfferingGuest)
                    throw new InvalidOperationException("offline play was refused: " + (panel.errorText?.Value ?? ""));
                continue;
            }
            yield return null;
        }
        Log.Info(NetworkManager.offlineSession ? "Autoplay: logged in offline" : "Autoplay: logged in");
    }

    /// <summary>From the lobby's start through the login (as the pupil or the guest) and the choices to the level.</summary>
    private IEnumerator EnterChosenLevel()
    {
        yield return ClickPath(TmLayout.LobbyStartButton);

        yield return LogIn();
        yield return new WaitForSecondsRealtime(0.3f);
        Shot("0-ready");
        yield return null;
        if (ShotsFolder.Length > 0 && !Engine.IsHeadless)
        {
            // The keyboard's focus ring, one Tab into the ready screen; then the pointer plays on.
            Input.KeyDown(Key.Tab);
            yield return null;
            Input.KeyUp(Key.Tab);
            yield return new WaitForSecondsRealtime(0.3f);
            Shot("0-focus");
            yield return null;
            yield return null;
            EventSystem.SetSelectedGameObject(null);
        }
        if (Assignment > 0)
        {
            yield return EnterAssignment();
        }
        else if (Review)
        {
            if (!TmReviewRound.HasQuestions(Grade)) throw new InvalidOperationException($"the pupil has no questions of grade {Grade} to review");
            yield return ClickPath(TmLayout.ReviewButton);
            if (!NetworkManager.IsOffline && !string.IsNullOrEmpty(NetworkManager.uuid))
                yield return new WaitUntil(() => NetworkManager.isLogin);
            yield return new WaitForSecondsRealtime(0.3f);
            Shot("1-review-grades");
            yield return null;
            yield return ClickPath(TmLayout.GradeButton(Grade));
        }
        else
        {
            yield return ClickPath(TmLayout.LoginStartButton);
            if (!NetworkManager.IsOffline && !string.IsNullOrEmpty(NetworkManager.uuid))
                yield return new WaitUntil(() => NetworkManager.isLogin);
            if (Find(TmLayout.LevelPopup)?.ActiveInHierarchy ?? false) TmWindow_Lobby.Instance.OpenGradeSelect(); // the service jumped to the last stage played
            if (ShotsFolder.Length > 0)
            {
                yield return new WaitForSecondsRealtime(0.3f);
                Shot("1-grades");
                yield return null;
            }
            yield return ClickPath(TmLayout.GradeButton(Grade));
            if (!(Find(TmLayout.LevelPopup)?.ActiveInHierarchy ?? false))
            {
                if (ShotsFolder.Length > 0)
                {
                    yield return new WaitForSecondsRealtime(0.3f);
                    Shot("1-stages");
                    yield return null;
                }
                yield return ClickPath(TmLayout.StageButton(Stage));
            }
            yield return new WaitForSecondsRealtime(0.3f);
            Shot("1-levels");
            yield return null;
            yield return null;
            Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "saved grade={0} stage={1} level={2} best={3} clock={4}",
                TmNetDataCenter.Grade, TmNetDataCenter.Stage, Level, TmPupilStore.Current.BestStars(TmNetDataCenter.Grade, TmNetDataCenter.Stage, Level),
                PupilClock(TmNetDataCenter.Stage, Level)));
            yield return ClickPath(TmLayout.LevelButton(Level));
        }

    }

    /// <summary>How long the player waits for the pupil's information and assignments from the service.</summary>
    public const float AssignmentWaitSeconds = 40f;

    private TmAssignment? _assignment;

    /// <summary>From the ready screen to the round of the N-th assignment shown: "선생님 과제", then its card.</summary>
    private IEnumerator EnterAssignment()
    {
        if (!NetworkManager.IsOffline && !string.IsNullOrEmpty(NetworkManager.uuid))
        {
            // Real time: the service answers at its own pace, however fast the headless frames run.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!NetworkManager.isLogin || NetworkManager.Client.Assignments.Fetching)
            {
                if (waited.Elapsed.TotalSeconds > AssignmentWaitSeconds) throw new InvalidOperationException("the pupil's information and assignments did not arrive");
                yield return null;
            }
            yield return null;
        }
        var shown = TmWindow_Lobby.ShownAssignments();
        if (Assignment > shown.Count) throw new InvalidOperationException($"the pupil has no open assignment {Assignment} (there are {shown.Count})");
        if (Assignment > TmWindow_Lobby.AssignmentSlots)
            throw new InvalidOperationException($"assignment {Assignment} is not on the list, which shows the first {TmWindow_Lobby.AssignmentSlots}");
        _assignment = shown[Assignment - 1];
        yield return new WaitForSecondsRealtime(0.3f);
        Shot("0-ready-assignments");
        yield return null;
        yield return ClickPath(TmLayout.AssignmentsButton);
        yield return new WaitForSecondsRealtime(0.3f);
        Shot("1-assignments");
        yield return null;
        yield return ClickPath(TmLayout.AssignmentCard(Assignment));
    }
}
