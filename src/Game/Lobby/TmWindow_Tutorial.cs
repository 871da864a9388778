using System.Collections;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Tweening;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>
/// The guided first play over the main game window: dims the screen, explains the game in short lines with the level
/// clock stopped, and lets only the expected button through until the pupil has let one citizen pass and arrested one
/// monster; then the pupil judges the other visitors alone. It can be entered again at any time.
/// </summary>
public class TmWindow_Tutorial : VWindow_base
{
    public class NSetting
    {
        public Node? MainGameWindowRoot;
        public Node? TutorialWindowRoot;
        public Image? Background;
        public Image? BlockImage;
        public Text? DialogText;
        public Node? Arrow;
    }

    public class NButtonRoots
    {
        public Node? PassButtonRoot;
        public Node? ArrestButtonRoot;
        public Node? ReturnButtonRoot;
        public Node? PauseButtonRoot;
        public Node? HelpButtonRoot;
        public Node? NextQuizButtonRoot;
    }

    public static TmWindow_Tutorial? Instance;

    public NSetting Setting = new();
    public NButtonRoots Buttons = new();
    [SerializeField] private float _doFillAmountTime = 0.5f;
    [SerializeField] private float _doTextTime = 3.0f;
    /// <summary>The dialog's frame (box, portrait, name), shown together with the dialog line.</summary>
#pragma warning disable CS0649 // set by the window template
    [SerializeField] private Node? _dialogFrame;
#pragma warning restore CS0649

    public bool IsRunning { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        releaseAll();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        releaseAll();
        activateAllButtons(true);
        StopAllRoutines();
        IsRunning = false;
        Tween.KillAll(complete: false);
    }

    /// <summary>
    /// Starts the guided play once the pupil entered it from the lobby, the help has been closed and the first visitor
    /// stands at the gate with its answer shown.
    /// </summary>
    public override void OnUpdate()
    {
        if (!TmWindow_Lobby.TutorialRequested || IsRunning) return;
        var level = TmStageGameLevel.Instance;
        if (level == null || level.Node.IsDestroyed) return;
        if (level.CurrentActorIndex > 0) { TmWindow_Lobby.TutorialRequested = false; return; }
        if (!VisitorWaitsAtGate(level, 0)) return;
        TmWindow_Lobby.TutorialRequested = false;
        IsRunning = true;
        StartRoutine(TutorialLoop());
    }

    private static bool VisitorWaitsAtGate(TmStageGameLevel level, int index) =>
        level.CurrentActorIndex == index && level.EntranceState == eEntranceState.ActorQuiz &&
        TmNetDataCenter.GameState == eGameState.Playing &&
        TmWindow_MainGame.Instance.BlockImage.BlockImage?.ActiveSelf != true;

    public void StopAllCoroutines_Tutorial()
    {
        StopAllRoutines();
        if (!IsRunning) return;
        IsRunning = false;
        // A run cut off by leaving the level must not leave the game's buttons blocked or the screen dimmed.
        HoldClock(false);
        activateAllButtons(true);
        activateClickBlock(false);
        if (Setting.DialogText != null && !Setting.DialogText.IsDestroyed) Setting.DialogText.Node.SetActive(false);
        SetNodeActive(_dialogFrame, false);
        if (Setting.Background != null && !Setting.Background.IsDestroyed) Setting.Background.FillAmount = 0f;
    }

    /// <summary>
    /// The guide: the clock stands still from its first line until its last (the two guided visitors are practice, however
    /// long the pupil takes); the visitors after it are judged on the clock as in any level.
    /// </summary>
    public IEnumerator TutorialLoop()
    {
        HoldClock(true);
        yield return StartRoutine(howtoApprove());
        yield return StartRoutine(howtoArrest());
        yield return StartRoutine(endTutorial());
        HoldClock(false);
        IsRunning = false;
    }

    /// <summary>The gatekeeper's lines, in the order spoken: before the first pass, before the first arrest, at the end.</summary>
    public static readonly string[] ApproveLines =
    {
        "마을의 통행 관리를 하는 댕구는 사람과 몬스터를 구분하기 위해 퀴즈를 냅니다.",
        "진짜 사람이면 정답을 대답하고 몬스터들은 오답을 대답합니다.",
        "지금 바로 한 번 해 볼까요?",
        "마침 한 사람이 들어왔네요.\n저 사람은 정답을 말하고 있는 걸 보니 사람이에요.",
        "통과 버튼을 눌러서 통과시켜 주도록 해요.",
    };

    public static readonly string[] ArrestLines =
    {
        "잘하셨어요!\n다음 사람도 한번 해 보도록 해요.",
        "음… 이번엔 오답을 말하고 있어요!\n사람으로 위장한 몬스터예요.",
        "이번엔 체포 버튼을 눌러 체포해 보도록 해요.",
    };

    public static readonly string[] EndLines =
    {
        "잘하셨어요!\n이제 게임 방식에 대해 이해가 되었나요?",
        "이제 남은 사람들도 확인해 주세요.\n사람을 체포하거나 몬스터를 통과시키면 시간과 체력이 깎이게 되니까 신중하게 버튼을 눌러 주세요.",
        "궁금한 것이 있으면 언제든 도움말 버튼을 눌러 보세요.",
    };

    /// <summary>The line on show, or empty; for checks and the self-playing mode.</summary>
    public string ShownLine => Setting.DialogText is { } t && !t.IsDestroyed && t.Node.ActiveInHierarchy ? t.Value : "";

    /// <summary>True while the gatekeeper speaks (the level clock stands still meanwhile).</summary>
    public bool Talking { get; private set; }

    private IEnumerator howtoApprove()
    {
        yield return StartRoutine(talk(ApproveLines));
        Log.Info("Start howtoApprove");
        SetInteractable(Buttons.PassButtonRoot, true);
        yield return new WaitUntil(() => DectectMousePos(eEntranceJudgment.Approved));
        Log.Info("Success howtoApprove");
        yield return new WaitForSeconds(_doFillAmountTime);
    }

    private IEnumerator howtoArrest()
    {
        // The arrest lines speak of the visitor at the gate, so they wait until the second visitor stands there.
        yield return new WaitUntil(() => TmStageGameLevel.Instance is { } l && (l.CurrentActorIndex >= 1 && VisitorWaitsAtGate(l, l.CurrentActorIndex) || l.CurrentActorIndex < 0));
        yield return StartRoutine(talk(ArrestLines));
        Log.Info("Start howtoArrest");
        SetInteractable(Buttons.ArrestButtonRoot, true);
        yield return new WaitUntil(() => DectectMousePos(eEntranceJudgment.Rejected));
        Log.Info("Success howtoArrest");
        yield return new WaitForSeconds(_doFillAmountTime);
    }

    /// <summary>
    /// Speaks lines one after another with the level clock stopped and every game button locked. A line stays until
    /// the pupil taps (after a short moment) or until there was time to read it.
    /// </summary>
    private IEnumerator talk(string[] lines)
    {
        Talking = true;
        activeAll();
        activateAllButtons(false);
        yield return new WaitForSeconds(_doFillAmountTime);
        foreach (var line in lines)
        {
            printDialog(line);
            var shownAt = Time.UnscaledNow;
            var readTime = Math.Max(_doTextTime, 1.5f + 0.12f * line.Length);
            yield return new WaitUntil(() =>
                Time.UnscaledNow - shownAt >= readTime ||
                Time.UnscaledNow - shownAt >= 0.4f && (Input.PointerPressed || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)));
            yield return null;
        }
        activateClickBlock(false);
        releaseAll();
        yield return new WaitForSeconds(_doFillAmountTime);
        Talking = false;
    }

    private void HoldClock(bool held)
    {
        if (!held) Talking = false;
        if (TmStageGameLevel.Instance is { } level && !level.Node.IsDestroyed) level.ClockHeld = held;
    }

    private IEnumerator endTutorial()
    {
        yield return StartRoutine(talk(EndLines));
        activateAllButtons(true);
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        Log.Info("Tutorial End");
        yield return null;
    }

    public void printDialog(string print)
    {
        if (Setting.DialogText == null) return;
        Setting.DialogText.Value = "";
        Setting.DialogText.Value = print;
    }

    public void activateClickBlock(bool active) => SetNodeActive(Setting.BlockImage?.Node, active);

    public void activateArrow(bool active) => SetNodeActive(Setting.Arrow, active);

    public void moveArrow(Vector2 target)
    {
        if (Setting.Arrow != null && !Setting.Arrow.IsDestroyed) Setting.Arrow.Position = new Vector3(target.X, target.Y + 1.0f, 0);
    }

    public void activateAllButtons(bool active)
    {
        SetInteractable(Buttons.ArrestButtonRoot, active);
        SetInteractable(Buttons.PassButtonRoot, active);
        SetInteractable(Buttons.PauseButtonRoot, active);
        SetInteractable(Buttons.ReturnButtonRoot, active);
        SetInteractable(Buttons.HelpButtonRoot, active);
        SetInteractable(Buttons.NextQuizButtonRoot, active);
    }

    public void activeAll()
    {
        if (Setting.DialogText != null && !Setting.DialogText.IsDestroyed)
        {
            Setting.DialogText.Value = "";
            Setting.DialogText.Node.SetActive(true);
        }
        SetNodeActive(_dialogFrame, true);
        if (Setting.Background != null && !Setting.Background.IsDestroyed) Tween.Fill(Setting.Background, 1f, _doFillAmountTime);
        activateClickBlock(true);
    }

    public void releaseAll()
    {
        if (Setting.DialogText != null && !Setting.DialogText.IsDestroyed)
        {
            Setting.DialogText.Value = "";
            Setting.DialogText.Node.SetActive(false);
        }
        SetNodeActive(_dialogFrame, false);
        if (Setting.Background != null && !Setting.Background.IsDestroyed) Tween.Fill(Setting.Background, 0f, _doFillAmountTime);
        activateClickBlock(false);
        activateArrow(false);
    }

    public bool DectectMousePos(eEntranceJudgment judge) => TmStageGameLevel.Instance?.CurrentJudgement == judge;

    private static void SetNodeActive(Node? n, bool active)
    {
        if (n != null && !n.IsDestroyed) n.SetActive(active);
    }

    private static void SetInteractable(Node? buttonRoot, bool active)
    {
        var b = buttonRoot?.GetComponent<Button>();
        if (b != null) b.Interactable = active;
    }
}
