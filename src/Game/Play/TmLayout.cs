using System.Globalization;

namespace Vell.Tollmere;

/// <summary>Node paths of the game's windows in the root scene that the self-playing mode and checks click.</summary>
public static class TmLayout
{
    public const string LobbyWindow = "TmRoot/SceneManager/TmScene_Lobby/TmWindow_Lobby";
    public const string MainGameWindow = "TmRoot/SceneManager/TmScene_MainGame/TmWindow_MainGame";

    public const string LobbyStartButton = LobbyWindow + "/Main/ButtonStart";
    public const string LobbyTutorialButton = LobbyWindow + "/Main/ButtonTutorial";
    public const string LobbyExitButton = LobbyWindow + "/Main/ButtonExit";
    public const string TutorialEnterButton = LobbyWindow + "/Popup_TryTutorial/Panel/ButtonEnter";
    public const string LoginStartButton = LobbyWindow + "/Popup_Login/Panel/ButtonStart";
    public const string LoginCloseButton = LobbyWindow + "/Popup_Login/Panel/ButtonClose";
    public const string LogoutButton = LobbyWindow + "/Popup_Login/Panel/ButtonLogout";
    public const string LoginPanel = LobbyWindow + "/Popup_Login/Panel/LoginPanel";
    public const string OfflineButton = LoginPanel + "/ButtonOffline";
    public const string LevelPopup = LobbyWindow + "/Popup_Level";
    public const string ContinueButton = LobbyWindow + "/Popup_Login/Panel/ButtonContinue";
    public const string ReviewButton = LobbyWindow + "/Popup_Login/Panel/ButtonReview";
    public const string AssignmentsButton = LobbyWindow + "/Popup_Login/Panel/ButtonAssignments";

    public static string AssignmentCard(int slot) => LobbyWindow + "/Popup_Assignments/Panel/Assignment" + slot.ToString(CultureInfo.InvariantCulture);

    public static string GradeButton(int grade) => LobbyWindow + "/Popup_Grade/Panel/Buttons/ButtonGrade" + grade.ToString(CultureInfo.InvariantCulture);
    public static string StageButton(int stage) => LobbyWindow + "/Popup_Stage/Panel/Buttons/ButtonStage" + stage.ToString(CultureInfo.InvariantCulture);
    public static string LevelButton(int level) => LevelPopup + "/Panel/Levels/TmListItem_Level" + level.ToString(CultureInfo.InvariantCulture);

    public const string PassButton = MainGameWindow + "/Judgement/ButtonPass";
    public const string ArrestButton = MainGameWindow + "/Judgement/ButtonArrest";
    public const string HelpCloseButton = MainGameWindow + "/Popup_Help/Panel/HelpPage/ButtonClose";
    public const string HowtoCloseButton = MainGameWindow + "/Popup_Help/Panel/HowtoGame/ButtonClose";
    public const string PauseButton = MainGameWindow + "/TopButtons/ButtonPause";
    public const string ResumeButton = MainGameWindow + "/Popup_Pause/Panel/ButtonResume";
    public const string NextQuizButton = MainGameWindow + "/QuizRoot/ButtonNextQuiz";
}
