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

    public static TmWindow_Tutorial? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly ContextValue<TmWindow_Tutorial?> s_instance = new();

    public NSetting Setting = new();
    public NButtonRoots Buttons = new();
    [SerializeField] private float _doFillAmountTime = 0.5f;
#pragma warning disable CS0414 // kept for the window's record: lines no longer move on by time, only at the pupil's tap
    [SerializeField] private float _doTextTime = 3.0f;
#pragma warning restore CS0414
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
        PointedButton = null;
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
        activateArrow(false);
        PointedButton = null;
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

    /// <summary>
    /// The gatekeeper's lines, in the order spoken: before the first pass, before the first arrest, at the end. The
    /// last line before a pass or an arrest asks for it and stays while the pupil does it.
    /// </summary>
    public static readonly string[] ApproveLines =
    {
        "나는 마을 문을 지키는 댕구예요.\n손님에게 퀴즈를 내서 사람인지 몬스터인지 알아내요.",
        "진짜 사람은 언제나 맞는 답을 말해요.\n몬스터는 틀린 답을 말해요.",
        "지금 바로 한 번 해 볼까요?",
        "마침 손님이 한 명 왔어요.\n맞는 답을 말했으니 진짜 사람이에요.",
        "[통과] 버튼을 눌러서 손님을 들여보내 주세요.",
    };

    public static readonly string[] ArrestLines =
    {
        "잘했어요!\n다음 손님도 해 봐요.",
        "어? 이번 손님은 틀린 답을 말했어요!\n사람인 척하는 몬스터예요.",
        "[체포] 버튼을 눌러서 몬스터를 잡아 주세요.",
    };

    public static readonly string[] EndLines =
    {
        "정말 잘했어요!\n이제 어떻게 하는지 알겠지요?",
        "남은 손님은 혼자서 맞혀 봐요.\n사람을 잡거나 몬스터를 들여보내면 시간과 체력이 줄어요. 잘 보고 골라요!",
        "궁금한 것이 있으면 언제든 [도움말] 버튼을 눌러 보세요.",
    };

    /// <summary>The line on show, or empty; for checks and the self-playing mode.</summary>
    public string ShownLine => Setting.DialogText is { } t && !t.IsDestroyed && t.Node.ActiveInHierarchy ? t.Value : "";

    /// <summary>True while the gatekeeper speaks (the level clock stands still meanwhile).</summary>
    public bool Talking { get; private set; }

    private IEnumerator howtoApprove()
    {
        yield return StartRoutine(talk(ApproveLines, Buttons.PassButtonRoot));
        Log.Info("Start howtoApprove");
        yield return new WaitUntil(() => DectectMousePos(eEntranceJudgment.Approved));
        Log.Info("Success howtoApprove");
        endAction();
        yield return new WaitForSeconds(_doFillAmountTime);
    }

    private IEnumerator howtoArrest()
    {
        // The arrest lines speak of the visitor at the gate, so they wait until the second visitor stands there.
        yield return new WaitUntil(() => TmStageGameLevel.Instance is { } l && (l.CurrentActorIndex >= 1 && VisitorWaitsAtGate(l, l.CurrentActorIndex) || l.CurrentActorIndex < 0));
        yield return StartRoutine(talk(ArrestLines, Buttons.ArrestButtonRoot));
        Log.Info("Start howtoArrest");
        yield return new WaitUntil(() => DectectMousePos(eEntranceJudgment.Rejected));
        Log.Info("Success howtoArrest");
        endAction();
        yield return new WaitForSeconds(_doFillAmountTime);
    }

    /// <summary>The button the gatekeeper's last line asks for, while the pupil is to press it (the arrow points at it).</summary>
    public Node? PointedButton { get; private set; }

    /// <summary>
    /// Speaks lines one after another with the level clock stopped and every game button locked. Each line stays
    /// until the pupil taps, or presses Space or Enter: however slowly a child reads, nothing moves on alone. With
    /// <paramref name="action"/>, the last line asks for that button: it stays on show, the screen clears, only that
    /// button unlocks and the arrow points at it until the pupil has pressed it.
    /// </summary>
    private IEnumerator talk(string[] lines, Node? action = null)
    {
        Talking = true;
        activeAll();
        activateAllButtons(false);
        yield return new WaitForSeconds(_doFillAmountTime);
        for (int i = 0; i < lines.Length; i++)
        {
            printDialog(lines[i]);
            bool asks = action != null && i == lines.Length - 1;
            SetNodeActive(_dialogFrame?.Find("Continue"), !asks);
            if (asks) break;
            // A tap that came with the line (the one that ended the last) must not skip it: wait for a new one.
            var shownAt = Time.UnscaledNow;
            yield return new WaitUntil(() =>
                Time.UnscaledNow - shownAt >= 0.4f && (Input.PointerPressed || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)));
            yield return null;
        }
        if (action != null)
        {
            // The request stays readable while the pupil acts on it; only the dimming and the blocker go.
            activateClickBlock(false);
            if (Setting.Background != null && !Setting.Background.IsDestroyed) Tween.Fill(Setting.Background, 0f, _doFillAmountTime);
            SetInteractable(action, true);
            PointedButton = action;
            activateArrow(true);
            PlaceArrow();
            Talking = false;
            yield break;
        }
        activateClickBlock(false);
        releaseAll();
        yield return new WaitForSeconds(_doFillAmountTime);
        Talking = false;
    }

    /// <summary>The pupil did what was asked: the request and the arrow go.</summary>
    private void endAction()
    {
        PointedButton = null;
        releaseAll();
        SetNodeActive(_dialogFrame?.Find("Continue"), true);
    }

    /// <summary>How far above the pointed button the arrow's tip floats, and how far it bobs (reference pixels).</summary>
    private const float ArrowGap = 14f, ArrowBob = 16f;

    /// <summary>Keeps the arrow over the button it points at, bobbing gently so the eye finds it.</summary>
    public override void OnLateUpdate()
    {
        if (PointedButton != null) PlaceArrow();
    }

    private void PlaceArrow()
    {
        var arrow = Setting.Arrow?.GetComponent<RectTransform>();
        var target = PointedButton?.GetComponent<RectTransform>();
        var parent = Setting.Arrow?.Parent?.GetComponent<RectTransform>();
        if (arrow == null || target == null || parent == null || PointedButton!.IsDestroyed) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetReferenceCorners(corners);
        float top = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float left = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float right = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        var size = arrow.SizeDelta;
        float x = (left + right) / 2f;
        // Over the button's middle, unless the gatekeeper's box stands there: then over its part beside the box, so the
        // arrow never hides his words.
        if (_dialogFrame?.GetComponent<RectTransform>() is { } box && _dialogFrame.ActiveInHierarchy)
        {
            Span<Vector2> b = stackalloc Vector2[4];
            box.GetReferenceCorners(b);
            float boxRight = MathF.Max(MathF.Max(b[0].X, b[1].X), MathF.Max(b[2].X, b[3].X));
            float boxLeft = MathF.Min(MathF.Min(b[0].X, b[1].X), MathF.Min(b[2].X, b[3].X));
            if (x - size.X / 2f < boxRight && x + size.X / 2f > boxLeft)
                x = MathF.Min(boxRight + ArrowGap + size.X / 2f, right - size.X / 2f);
        }
        float bob = ArrowBob * 0.5f * (1f + MathF.Sin((float)(Time.UnscaledNow % 1.2) / 1.2f * MathF.PI * 2f));
        // The overlay covers the whole reference screen: its centre is the reference centre, with y up.
        arrow.AnchoredPosition = new Vector2(x - Canvas.ReferenceWidth / 2f,
            Canvas.ReferenceHeight / 2f - top + ArrowGap + bob + size.Y / 2f);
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
