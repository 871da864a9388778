using System.Collections;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>The help popup (the button explanation and the paged how-to-play guide) and its opening on a pupil's first level.</summary>
public partial class TmWindow_MainGame
{
    public void OpenHelpPopup()
    {
        Scene.PauseLevel();
        Popup_Help.Root?.SetActive(true);
        Popup_Help.index = 0;
        InactiveAll();
    }

    public void OnClickHelp_PopupOpen() => OpenHelpPopup();

    public void InactiveAll()
    {
        foreach (var i in Popup_Help.Img_Help) i?.Node.SetActive(false);
        foreach (var t in Popup_Help.Text_Help) t?.Node.SetActive(false);
    }

    public void ActivePage()
    {
        var i = (int)Popup_Help.index;
        if (i < Popup_Help.Img_Help.Length) Popup_Help.Img_Help[i]?.Node.SetActive(true);
        if (i < Popup_Help.Text_Help.Length) Popup_Help.Text_Help[i]?.Node.SetActive(true);
        int count = Popup_Help.Img_Help.Length;
        if (Popup_Help.PageNumber != null)
            Popup_Help.PageNumber.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", i + 1, Math.Max(1, count));
        SetButtonEnabled(Popup_Help.PreviousButton, i > 0);
        SetButtonEnabled(Popup_Help.NextButton, i + 1 < count);
    }

    public void OnClick_OpenButtonExplain() => StartRoutine(OpenButtonExplain());

    private IEnumerator OpenButtonExplain()
    {
        Popup_Help.HelpPageRoot?.SetActive(false);
        Popup_Help.ButtonExplainRoot?.SetActive(true);
        var frame = Time.FrameCount;
        yield return new WaitUntil(() => Time.FrameCount > frame && Input.PointerPressed);
        CloseButtonExplain();
    }

    public void CloseButtonExplain()
    {
        Popup_Help.ButtonExplainRoot?.SetActive(false);
        Popup_Help.HelpPageRoot?.SetActive(true);
        CloseHelpPopup();
    }

    public void OpenHowtoGame()
    {
        InactiveAll();
        ActivePage();
        Popup_Help.HowtoGameRoot?.SetActive(true);
    }

    public void OnClick_OpenHowtoGame() => OpenHowtoGame();

    public void CloseHowtoGame()
    {
        InactiveAll();
        Popup_Help.index = 0;
        Popup_Help.HowtoGameRoot?.SetActive(false);
        CloseHelpPopup();
    }

    public void OnClick_CloseHowtoGame() => CloseHowtoGame();

    public void CloseHelpPopup()
    {
        Scene.PlayLevel();
        Popup_Help.Root?.SetActive(false);
        Popup_Help.index = 0;
        InactiveAll();
    }

    public void OnClickHelp_PopupClose() => CloseHelpPopup();

    public void PreviousPage()
    {
        if (Popup_Help.index == 0) return;
        Popup_Help.index--;
        InactiveAll();
        ActivePage();
    }

    public void OnClickHelp_PreviousPage() => PreviousPage();

    public void NextPage()
    {
        if (Popup_Help.Img_Help.Length == 0 || Popup_Help.index >= Popup_Help.Img_Help.Length - 1) return;
        Popup_Help.index++;
        InactiveAll();
        ActivePage();
    }

    public void OnClickHelp_NextPage() => NextPage();

    public void StartTutorial()
    {
        // The guided play explains the game itself; the help stays one click away.
        if (!Instance.TutorialWindow.IsTutorial || TmWindow_Lobby.TutorialRequested || TmNetDataCenter.PracticeRound) return;
        Instance.TutorialWindow.IsTutorial = false;
        // Only the first level ever played on this computer opens the help by itself; later runs find it one click away.
        if (TmComputerFlags.HelpShown) return;
        TmComputerFlags.MarkHelpShown();
        // A level opens under the cover of the fade: the help shows once the level is uncovered, not through the white
        // cover, and the level waits for it meanwhile.
        if (VWindowManager.Instance is { IsFading: true } windows)
        {
            Scene.PauseLevel();
            StartRoutine(OpenHelpWhenUncovered(windows, TmStageGameLevel.Instance));
            return;
        }
        OpenHelpPopup();
        OpenHowtoGame();
    }

    private IEnumerator OpenHelpWhenUncovered(VWindowManager windows, TmStageGameLevel? level)
    {
        while (windows is { IsDestroyed: false, IsFading: true }) yield return null;
        // The pupil left this level meanwhile, or asked for a pause: the help stays one click away.
        if (level == null || level.IsDestroyed || TmStageGameLevel.Instance != level) yield break;
        if (Popup_Pause.Root?.ActiveSelf == true || Popup_Leave.Root?.ActiveSelf == true) yield break;
        OpenHelpPopup();
        OpenHowtoGame();
    }
}
