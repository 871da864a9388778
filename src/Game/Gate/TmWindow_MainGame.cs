using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Tweening;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>
/// The on-screen layer of a level: information bar, quiz panel with the visitor's answer mark, the judgement buttons,
/// the background canvas, the block image and the popups.
/// </summary>
public partial class TmWindow_MainGame : VWindow_base
{
    public class NTutorialWindow
    {
        public bool IsTutorial = true;
        public Node? WindowRoot;
        public Text? TutorialText;
    }

    public class NInformation
    {
        public Text? Level;
        public Text? Timer;
        public Text? Score;
        public Text? Health;
    }

    public class NQuiz
    {
        public Node? QuizRoot;
        public Node? AnswerRoot;
        public Image? PictureIcon;
        public Text? Question;
        public Text? Question2;
        public Text? Answer;
        public Image? Image_QuestionUpperFrame;
        public Image? Image_Correct;
        public Image? Image_Incorrect;
        public Node? NextQuizButton;
        /// <summary>The next-quiz button's label, which counts the visitor's quizzes ("1/2").</summary>
        public Text? NextQuizLabel;
        /// <summary>What the last judgement did, shown in the quiz panel in place of the quiz.</summary>
        public Node? FeedbackRoot;
        public Node? FeedbackMarkRight;
        public Node? FeedbackMarkWrong;
        public Text? FeedbackTitle;
        public Text? FeedbackDetail;
        public Text? FeedbackChange;
        /// <summary>The 통과 and 체포 buttons: dimmed and locked while nothing can be judged.</summary>
        public CanvasGroup? JudgementButtons;
    }

    public class NItemWindow
    {
        public Text[] ItemCounts = Array.Empty<Text>();
    }

    public class NBackGround
    {
        public Canvas? BackGroundCanvas;
        public Image[] BackGrounds = Array.Empty<Image>();
    }

    public class NBlockImage
    {
        public Node? BlockImage;
    }

    public static TmWindow_MainGame Instance { get => s_instance.Value!; set => s_instance.Value = value; }
    private static readonly ContextValue<TmWindow_MainGame?> s_instance = new();

    public NTutorialWindow TutorialWindow = new();
    public NInformation Information = new();
    public NQuiz Quiz = new();
    public NItemWindow ItemWindow = new();
    public NBackGround BackGrounds = new();
    public NBlockImage BlockImage = new();
    /// <summary>The banner that shows the level's start line for a moment as it begins.</summary>
    public Node? StartLine;

    protected TmNetData_Quiz? _netQuiz;

    // Cached so the information bar does not build strings every frame when nothing changed.
    private int _shownStage = int.MinValue, _shownLevel = int.MinValue, _shownScore = int.MinValue, _shownHealth = int.MinValue;
    private long _shownTimer = long.MinValue;

    public TmRoot Root => TmRoot.Instance;
    public TmStageGameLevel? StageGameLevel => TmStageGameLevel.Instance;
    public TmNetData_Quiz? ShownQuiz => _netQuiz;

    /// <summary>True once the quiz on show has been written out in full and the visitor's answer mark shows.</summary>
    public bool AnswerShown { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Quiz.QuizRoot?.SetActive(false);
        Quiz.AnswerRoot?.SetActive(false);
        if (Quiz.Image_QuestionUpperFrame != null) Quiz.Image_QuestionUpperFrame.FillAmount = 0f;
        _shownStage = _shownLevel = _shownScore = _shownHealth = int.MinValue;
        _shownTimer = long.MinValue;
    }

    public override void OnDisable()
    {
        StartLine?.SetActive(false);
        CloseAllPopups();
        base.OnDisable();
    }

    public override void OnUpdate()
    {
        UpdateInformation();
        UpdateJudgementButtons();
        TmKeyboardControls.Handle(this);
    }

    /// <summary>Seconds the start line stays, and how long it takes to come and go.</summary>
    public const float StartLineSeconds = 2.5f, StartLineFade = 0.3f;

    /// <summary>The start line of the level on show (its own, the review round's), or empty for the practice.</summary>
    public static string StartLineOf(TmStageGameLevel level)
    {
        if (TmNetDataCenter.PracticeRound) return "";
        if (TmNetDataCenter.ReviewRound) return "틀렸던 문제를 다시 풀어 봐요!";
        foreach (var talk in level.SettingTalks)
            if (talk.EventType == eStageEventType.StageStart && talk.Texts.Length > 0 && talk.Texts[0].Length > 0) return talk.Texts[0];
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}단계 {1}번째 문을 지켜 주세요!", TmNetDataCenter.Stage, TmNetDataCenter.GameLevel);
    }

    /// <summary>The start line on show, or empty; for checks and the self-playing mode.</summary>
    public string ShownStartLine => StartLine is { } n && n.ActiveInHierarchy ? n.Find("Text")?.GetComponent<Text>()?.Value ?? "" : "";

    /// <summary>
    /// Shows the level's start line once the level is uncovered and nothing stands in front of it, while the first
    /// visitor walks in: it goes at the first judgement or when a popup opens.
    /// </summary>
    public void ShowStartLine(TmStageGameLevel level)
    {
        StartLine?.SetActive(false);
        var line = StartLineOf(level);
        if (StartLine == null || line.Length == 0) return;
        StartRoutine(StartLineRoutine(level, line));
    }

    private IEnumerator StartLineRoutine(TmStageGameLevel level, string line)
    {
        bool Gone() => level.IsDestroyed || TmStageGameLevel.Instance != level || TmNetDataCenter.GameState == eGameState.Result;
        // Up as the cover lifts (not behind it), and not under the help or a pause.
        while (!Gone() && (VWindowManager.Instance is { IsFading: true, _fade_image.Color.A: > 0.5f } || TmNetDataCenter.GameState != eGameState.Playing))
            yield return null;
        if (Gone() || StartLine == null || level.Judgements.Count > 0) yield break;
        var text = StartLine.Find("Text")?.GetComponent<Text>();
        if (text != null) text.Value = line;
        var group = StartLine.GetComponent<CanvasGroup>();
        StartLine.SetActive(true);
        var shownAt = Time.UnscaledNow;
        while (!Gone() && level.Judgements.Count == 0 && TmNetDataCenter.GameState == eGameState.Playing)
        {
            float t = (float)(Time.UnscaledNow - shownAt);
            if (t >= StartLineSeconds) break;
            if (group != null) group.Alpha = Math.Clamp(Math.Min(t, StartLineSeconds - t) / StartLineFade, 0f, 1f);
            yield return null;
        }
        StartLine.SetActive(false);
    }

    public void UpdateInformation()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // A review round and the practice are no level of a stage: level 0 and -1 stand for them.
        int shownLevel = TmNetDataCenter.ReviewRound ? 0 : TmNetDataCenter.PracticeRound ? -1 : TmNetDataCenter.GameLevel;
        if (Information.Level != null && (_shownStage != TmNetDataCenter.Stage || _shownLevel != shownLevel))
        {
            _shownStage = TmNetDataCenter.Stage;
            _shownLevel = shownLevel;
            Information.Level.Value = shownLevel switch
            {
                0 => "복습",
                -1 => "연습",
                _ => string.Format(inv, "{0}-{1}", TmNetDataCenter.Stage, TmNetDataCenter.GameLevel),
            };
        }
        var timer = (long)Math.Round(TmNetDataCenter.GameTimer, MidpointRounding.AwayFromZero);
        if (Information.Timer != null && _shownTimer != timer)
        {
            // Each second of the last ones ticks, softly, as the clock counts it down (never while it stands still).
            if (timer < _shownTimer && timer >= 0 && timer < LastSeconds && TmNetDataCenter.GameState == eGameState.Playing)
                VSoundManager.Instance.PlayEffectSync(TickSound, TickVolume, 0);
            _shownTimer = timer;
            Information.Timer.Value = TmNetDataCenter.GameTimer.ToString("0", inv);
        }
        UpdateClockWarning();
        if (Information.Score != null && _shownScore != TmNetDataCenter.Score)
        {
            _shownScore = TmNetDataCenter.Score;
            Information.Score.Value = string.Format(inv, "{0}", TmNetDataCenter.Score);
        }
        var level = TmStageGameLevel.Instance;
        if (Information.Health != null && level != null && _shownHealth != level.LevelSetting.Health)
        {
            _shownHealth = level.LevelSetting.Health;
            Information.Health.Value = string.Format(inv, "{0}", level.LevelSetting.Health);
        }
    }

    /// <summary>The last seconds of a level, in which the clock turns red, pulses and ticks.</summary>
    public const float LastSeconds = 10f;
    public const string TickSound = "Clock_Tick";
    private const float TickVolume = 0.8f;
    private static readonly Color WarningColour = Color.Hex("#E02A2AFF");
    private Color? _timerColour;

    /// <summary>True while the clock shows the last seconds of a level in play (red and pulsing).</summary>
    public bool ClockWarning { get; private set; }

    private void UpdateClockWarning()
    {
        var text = Information.Timer;
        if (text == null) return;
        _timerColour ??= text.Color;
        bool warn = TmStageGameLevel.Instance is { } level && !level.Node.IsDestroyed && !level.TimedOut &&
                    TmNetDataCenter.GameState != eGameState.Result && TmNetDataCenter.GameTimer < LastSeconds;
        if (warn)
        {
            // A heartbeat once a second, in real time, so it beats on while the game is paused too.
            float beat = MathF.Abs(MathF.Sin((float)(Time.UnscaledNow % 1.0) * MathF.PI));
            text.Node.LocalScale = new System.Numerics.Vector3(1f + 0.22f * beat, 1f + 0.22f * beat, 1f);
            text.Color = WarningColour;
        }
        else if (ClockWarning)
        {
            text.Node.LocalScale = System.Numerics.Vector3.One;
            text.Color = _timerColour.Value;
        }
        ClockWarning = warn;
    }

    /// <summary>True while the buttons take a judgement: a visitor waits at the gate with its answer shown, and the level runs.</summary>
    public bool JudgementOpen => TmStageGameLevel.Instance is { } level && !level.Node.IsDestroyed && level.CanJudge &&
                                 TmNetDataCenter.GameState == eGameState.Playing;

    private void UpdateJudgementButtons()
    {
        var group = Quiz.JudgementButtons;
        if (group == null) return;
        bool open = JudgementOpen;
        group.Interactable = open;
        // Each button is dimmed on its own, so that one locked by the guided play looks locked too.
        foreach (var child in group.Node.Children)
        {
            var look = child.GetComponent<CanvasGroup>();
            if (look == null) continue;
            bool usable = open && child.GetComponent<Button>() is { Interactable: true };
            look.Alpha = usable ? 1f : 0.45f;
        }
    }

    public void ShowQuiz(TmNetData_Quiz netQuiz, bool isMonster)
    {
        Quiz.FeedbackRoot?.SetActive(false);
        SetQuizTextShown(true);
        _netQuiz = netQuiz;
        AnswerShown = false;
        Quiz.QuizRoot?.SetActive(true);
        Quiz.AnswerRoot?.SetActive(false);
        Quiz.Image_Correct?.Node.SetActive(false);
        Quiz.Image_Incorrect?.Node.SetActive(false);
        BlockImage.BlockImage?.SetActive(true);
        if (Quiz.Answer != null) Quiz.Answer.Value = isMonster ? netQuiz.WrongAnswer : netQuiz.Answer;
        if (Quiz.Question != null) Quiz.Question.Value = "";
        if (Quiz.Question2 != null) Quiz.Question2.Value = "";

        var text = netQuiz.Question;
        EmphasizeKeyword(ref text);
        SaperateQuiz(text, out var header, out var body);

        if (Quiz.Image_QuestionUpperFrame != null)
            Tween.Fill(Quiz.Image_QuestionUpperFrame, 1f, 1f).OnComplete(() => { if (Quiz.Question != null) Quiz.Question.Value = header; });
        else if (Quiz.Question != null) Quiz.Question.Value = header;

        if (Quiz.Question2 != null)
            Tween.TypeText(Quiz.Question2, body, 2f, richText: true).OnComplete(OnQuizShown);
        else OnQuizShown();
    }

    private void OnQuizShown()
    {
        Quiz.AnswerRoot?.SetActive(true);
        if (Quiz.Answer?.Value == "0") Quiz.Image_Correct?.Node.SetActive(true);
        else Quiz.Image_Incorrect?.Node.SetActive(true);
        BlockImage.BlockImage?.SetActive(false);
        AnswerShown = true;
    }

    private void SetQuizTextShown(bool shown)
    {
        Quiz.Question?.Node.SetActive(shown);
        Quiz.Question2?.Node.SetActive(shown);
        Quiz.Image_QuestionUpperFrame?.Node.SetActive(shown);
        Quiz.PictureIcon?.Node.SetActive(shown);
        if (!shown) Quiz.NextQuizButton?.SetActive(false);
    }

    /// <summary>
    /// Shows what a judgement did, the moment it is made: a mark and a short line, who the visitor really was and
    /// (when wrong) which button was right, and the change of score or of health and time. It stays in the quiz panel
    /// while the judgement plays out.
    /// </summary>
    public void ShowJudgementFeedback(TmJudgementRecord record, int scoreChange, int healthChange)
    {
        UpdateInformation();
        UpdateJudgementButtons();
        ClearQuiz();
        if (Quiz.Image_QuestionUpperFrame != null) Tween.Kill(Quiz.Image_QuestionUpperFrame);
        SetQuizTextShown(false);
        Quiz.QuizRoot?.SetActive(true);
        Quiz.FeedbackRoot?.SetActive(true);
        Quiz.FeedbackMarkRight?.SetActive(record.Right);
        Quiz.FeedbackMarkWrong?.SetActive(!record.Right);
        if (Quiz.FeedbackTitle != null)
        {
            Quiz.FeedbackTitle.Value = TmJudgementWords.Headline(record);
            Quiz.FeedbackTitle.Color = record.Right ? RightColour : WrongColour;
        }
        if (Quiz.FeedbackDetail != null) Quiz.FeedbackDetail.Value = TmJudgementWords.AtTheClick(record);
        if (Quiz.FeedbackChange != null)
        {
            Quiz.FeedbackChange.Value = TmJudgementWords.Change(scoreChange, healthChange, record.Right ? 0f : TmStageGameLevel.WrongTimePenalty);
            Quiz.FeedbackChange.Color = record.Right ? RightColour : WrongColour;
        }
    }

    private static readonly Color RightColour = Color.Hex("#2A8A45FF");
    private static readonly Color WrongColour = Color.Hex("#C0392BFF");

    /// <summary>Takes the feedback away with the quiz panel once the judgement has played out.</summary>
    public void HideJudgementFeedback()
    {
        Quiz.FeedbackRoot?.SetActive(false);
        Quiz.QuizRoot?.SetActive(false);
        SetQuizTextShown(true);
    }

    public void ClearQuiz()
    {
        AnswerShown = false;
        if (Quiz.Question != null) Quiz.Question.Value = "";
        if (Quiz.Question2 != null) Quiz.Question2.Value = "";
        Quiz.AnswerRoot?.SetActive(false);
        if (Quiz.Image_QuestionUpperFrame != null) Tween.Fill(Quiz.Image_QuestionUpperFrame, 0f, 1f);
    }

    public void InactiveNextQuiz(int currentIndex)
    {
        var count = TmStageGameLevel.Instance?.CurrectActorQuizCount ?? 0;
        Quiz.NextQuizButton?.SetActive(count != 1 && currentIndex + 1 < count);
        if (Quiz.NextQuizLabel != null)
            Quiz.NextQuizLabel.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "다음 문제 ▶ {0}/{1}", currentIndex + 1, count);
    }

    public void OnClick_EntranceApproved() => TmStageGameLevel.Instance?.EntranceJudgment(eEntranceJudgment.Approved);
    public void OnClick_EntranceRejected() => TmStageGameLevel.Instance?.EntranceJudgment(eEntranceJudgment.Rejected);
    public void OnClick_NextQuiz() => TmStageGameLevel.Instance?.NextQuiz();
    public void OnClick_ToLobby() => TmRoot.Instance.ChangeToLobby();
    public void OnClick_Retry() => OnClickRetry_Retry();
    public void OnClick_UseItem(int itemType) => OnClick_UseItem((eItemType)itemType);
    public void OnClick_UseItem(eItemType itemType) => Log.Info("OnClick_UseItem:" + itemType);
    public void RefreshItemWindow() { }
    public void RefreshWindow() { }

    // ---------- quiz mark-up ----------

    private static readonly string[] Keywords =
    {
        "높임 표현", "올바른지", "옳고 그름", "먼저", "기본형", "띄어쓰기", "올바른", "대화 예절", "바른지", "호응 관계",
        "O", "X", "바르게", "우리말 표현", "줄임말", "속담의 뜻", "속담", "추론", "관용 표현", "낱말의 뜻",
        // The kinds added to the question bank later: every kind's header names its kind in colour.
        "맞춤법", "표준 발음", "문장 부호", "흉내 내는 말", "표준어", "낱말 관계", "낱말의 갈래", "외래어 표기",
    };

    /// <summary>Colours the keywords (nested where one contains another) and shows spaces in spacing questions.</summary>
    public static void EmphasizeKeyword(ref string quiz)
    {
        bool spacing = false;
        foreach (var k in Keywords)
        {
            if (!quiz.Contains(k, StringComparison.Ordinal)) continue;
            if (k == "띄어쓰기") spacing = true;
            var colour = k == "O" ? "green" : "red";
            quiz = quiz.Replace(k, $"<color={colour}>{k}</color>", StringComparison.Ordinal);
        }
        if (!spacing) return;
        var hash = quiz.IndexOf('#');
        quiz = hash < 0 ? quiz.Replace(' ', '^') : quiz[..(hash + 1)] + quiz[(hash + 1)..].Replace(' ', '^');
        quiz = quiz.Replace("^", "<color=blue>^</color>", StringComparison.Ordinal);
    }

    /// <summary>Splits "header#body" (further '#' are line breaks); without '#', a standard header and the whole text.</summary>
    public static void SaperateQuiz(string quiz, out string q1, out string q2)
    {
        var hash = quiz.IndexOf('#');
        if (hash >= 0)
        {
            q1 = quiz[..hash];
            q2 = quiz[(hash + 1)..].Replace('#', '\n');
        }
        else
        {
            q1 = "정답을 고르시오.";
            q2 = quiz.Replace('#', '\n');
        }
    }
}
