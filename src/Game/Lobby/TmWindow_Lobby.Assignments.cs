using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>
/// "선생님 과제" on the ready screen: the teacher's open assignments kept in the pupil's profile, each with its title,
/// due date and progress; choosing one plays its round. Shown only while the pupil has some.
/// </summary>
public partial class TmWindow_Lobby
{
    public class NAssignmentsPopup : NPopupBase
    {
        /// <summary>The ready screen's button that opens the list (below the others).</summary>
        public Node? ReadyButton;
    }

    public NAssignmentsPopup AssignmentsPopup = new();

    /// <summary>Cards on the assignments' popup.</summary>
    public const int AssignmentSlots = 5;

    public const string AssignmentsTitle = "선생님 과제";
    public const string AssignmentsHint = "과제를 누르면 선생님이 고른 문제로 문을 지켜요.";

    /// <summary>The assignments shown, soonest due first, the done ones last.</summary>
    public static List<TmAssignment> ShownAssignments() =>
        TmPupilStore.Current.Assignments.OrderBy(a => a.Done).ThenBy(a => a.Due, StringComparer.Ordinal).ThenBy(a => a.Id).ToList();

    /// <summary>The stage a round is played at when the teacher chose none: the one the pupil played last.</summary>
    public static int CurrentStage()
    {
        var profile = TmPupilStore.Current;
        int stages = Grid.Stages;
        if (profile.LastStage >= 1 && profile.LastStage <= stages) return profile.LastStage;
        if (ServiceLastStage >= 1 && ServiceLastStage <= stages) return ServiceLastStage;
        return 1;
    }

    /// <summary>The ready screen's line: how many assignments wait, and the first of them.</summary>
    public static string AssignmentsLine(IReadOnlyList<TmAssignment> shown)
    {
        var open = shown.Where(a => !a.Done).ToList();
        if (open.Count == 0) return string.Format(CultureInfo.InvariantCulture, "{0} · 다 했어요!", AssignmentsTitle);
        var first = open[0];
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}개 · {2} ({3})", AssignmentsTitle, open.Count, first.Title, first.DueText);
    }

    /// <summary>Shows or hides the ready screen's button and writes the cards of the popup.</summary>
    public void RefreshAssignments()
    {
        // A window of an earlier root scene that has gone hears of the change too: only the live one answers.
        if (IsDestroyed || !ReferenceEquals(Instance, this)) return;
        var shown = ShownAssignments();
        var button = AssignmentsPopup.ReadyButton;
        button?.SetActive(shown.Count > 0);
        if (button?.Find("Label")?.GetComponent<Text>() is { } label) label.Value = AssignmentsLine(shown);
        var root = AssignmentsPopup.Root;
        if (root == null) return;
        if (root.Find("Panel/Hint")?.GetComponent<Text>() is { } hint)
            hint.Value = shown.Count > AssignmentSlots
                ? string.Format(CultureInfo.InvariantCulture, "과제 {0}개 가운데 마감이 가까운 {1}개예요. 과제를 누르면 문을 지켜요.", shown.Count, AssignmentSlots)
                : AssignmentsHint;
        for (int i = 1; i <= AssignmentSlots; i++)
        {
            var card = root.Find($"Panel/Assignment{i}");
            if (card == null) continue;
            var a = i <= shown.Count ? shown[i - 1] : null;
            card.SetActive(a != null);
            if (a == null) continue;
            SetText(card, "Title", a.Title);
            SetText(card, "Due", a.DueText);
            SetText(card, "Progress", a.ProgressText);
        }
    }

    private static void SetText(Node card, string child, string value)
    {
        if (card.Find(child)?.GetComponent<Text>() is not { } text) return;
        // The teacher's words, drawn as written.
        text.RichText = false;
        text.Value = value;
    }

    public void OnClickAssignments_Open()
    {
        if (ShownAssignments().Count == 0) return;
        if (!NetworkManager.isLogin) NetworkManager.Login();
        CloseAllPopup();
        RefreshAssignments();
        AssignmentsPopup.Root?.SetActive(true);
    }

    public void OnClickAssignments_Close() => OpenPopup(ePopupType.Login);

    /// <summary>Plays the round of the assignment on card <paramref name="slot"/> (from 1).</summary>
    public void OnClickAssignment_Play(int slot)
    {
        var shown = ShownAssignments();
        if (slot < 1 || slot > shown.Count) return;
        PlayAssignment(shown[slot - 1]);
    }

    public void PlayAssignment(TmAssignment assignment)
    {
        _pupilChose = true;
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        OpenLevel(1, assignment);
    }
}
