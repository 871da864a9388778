using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Tweening;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>
/// One level of the gate game: brings the configured visitors to the gate one after another, waits for the player's
/// judgement, plays it out (dance, unmasking, arrest), scores it and finally opens the retry popup.
/// </summary>
public partial class TmStageGameLevel : TmBaseObject
{
    public class NLevelSetting
    {
        /// <summary>How hard the level is, 1 to 3: the marks on its card in the lobby (read with the grid, <see cref="TmLevelGrid"/>).</summary>
        public int Difficulty = 1;
        public float GameTime = 90f;
        public int Health = 100;
    }

    public class NSettingActor
    {
        public bool IsMonster;
        public eActorType ActorType = eActorType.Suho;
        public int QuizCount = 1;
        [NotSerialized] public List<TmNetData_Quiz> NetQuizzes = new();
    }

    public class NSettingTalk
    {
        public eStageEventType EventType;
        public string[] Texts = Array.Empty<string>();
    }

    public static TmStageGameLevel? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly ContextValue<TmStageGameLevel?> s_instance = new();

    /// <summary>What a wrong judgement costs: health points and seconds of the clock.</summary>
    public const int WrongHealthPenalty = 10;
    public const float WrongTimePenalty = 5f;

    public NLevelSetting LevelSetting = new();
    public NSettingActor[] SettingActors = Array.Empty<NSettingActor>();
    public NSettingTalk[] SettingTalks = Array.Empty<NSettingTalk>();

    protected NSettingActor? _currentSettingActor;
    protected TmStageActor? _currentActor;
    protected TmNetData_Quiz? _currentQuiz;
    protected int _currentQuizIndex;
    protected List<Node> _anotherActors = new();
    protected List<Node> _stageFXs = new();
    protected eEntranceState _entranceState;
    protected eEntranceJudgment _entranceJudgment = eEntranceJudgment.None;
    protected int _judgement_Success;
    protected int _judgement_Fail;
    protected Node? _background;
    protected Dictionary<string, Template?> _templates = new();

    /// <summary>Which visitor of the level is at the gate (0-based), for the guided first play.</summary>
    public int CurrentActorIndex { get; private set; } = -1;
    public eEntranceState EntranceState => _entranceState;
    public TmStageActor? CurrentActor => _currentActor;
    public NSettingActor? CurrentSettingActor => _currentSettingActor;
    public TmNetData_Quiz? CurrentQuiz => _currentQuiz;

    public List<TmNetData_Quiz> CurrectActorQuizzes => _currentSettingActor?.NetQuizzes ?? new List<TmNetData_Quiz>();
    public int CurrectActorQuizCount => _currentSettingActor?.NetQuizzes.Count ?? 0;
    public int Total_JudgementSuccess => _judgement_Success;
    public int Total_JudgemnetFail => _judgement_Fail;
    public eEntranceJudgment CurrentJudgement => _entranceJudgment;

    /// <summary>Every judgement of the level, in order.</summary>
    public List<TmJudgementRecord> Judgements { get; } = new();

    /// <summary>Every question shown in the level, in the order shown (a question paged back to is listed again).</summary>
    public List<TmNetData_Quiz> ShownQuizzes { get; } = new(32);

    /// <summary>The level's wrong judgements, in order, for the review with the result.</summary>
    public IReadOnlyList<TmJudgementRecord> Mistakes => Judgements.Where(j => !j.Right).ToList();

    /// <summary>Visitors the pupil never judged because the time ran out (0 when the level was played to its end).</summary>
    public int Unjudged { get; private set; }

    /// <summary>True once the level ended because its clock ran out.</summary>
    public bool TimedOut { get; private set; }

    private double _startedAt;

    /// <summary>Seconds of game time since the level began (until its result, when asked then).</summary>
    public double PlayedSeconds => Math.Max(0, Time.Now - _startedAt);

    /// <summary>
    /// The level's result as the result popup scores it, for the service's judgements report: visitors, judged right,
    /// judged wrong, left unjudged by a time-out, the score, the stars and the seconds played.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResultFields()
    {
        static string N(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int visitors = SettingActors.Length;
        return
        [
            new("visitors", N(visitors)), new("right", N(_judgement_Success)), new("wrong", N(_judgement_Fail)),
            new("unjudged", N(Math.Max(0, visitors - _judgement_Success - _judgement_Fail))), new("score", N(Math.Max(0, TmNetDataCenter.Score))),
            new("stars", N(StarRule.Stars(_judgement_Success, visitors))),
            new("seconds", Math.Round(PlayedSeconds, 1).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),
        ];
    }

    /// <summary>
    /// True while the visitor at the gate waits for a judgement with its answer on show: the only time a click on
    /// 통과 or 체포 is taken.
    /// </summary>
    public bool CanJudge =>
        _entranceState == eEntranceState.ActorQuiz && _currentSettingActor != null && !TimedOut &&
        TmNetDataCenter.GameState != eGameState.Result && (TmWindow_MainGame.Instance?.AnswerShown ?? true);

    /// <summary>Raised the moment a judgement is taken, with its record and the change of score and of health.</summary>
    public event Action<TmJudgementRecord, int, int>? JudgementMade;

    private float _answerSeconds;

    /// <summary>Raised after a visitor's result has been scored: the quiz on show, the visitor, and the result.</summary>
    public event Action<NSettingActor, TmNetData_Quiz?, bool>? Judged;

    /// <summary>Where visitors and officers come on: off screen to the right; the gate stands at x = 0.</summary>
    private const float EntryX = 11f;
    /// <summary>The height of the road the actors stand on.</summary>
    private const float RoadY = -2.5f;
    /// <summary>How far to each side of an unmasked monster the two officers stop.</summary>
    private const float OfficerSpread = 4.5f;
    /// <summary>The judgement effects play in front of the actors; the unmasking burst a little above the monster.</summary>
    private static readonly Vector3 JudgementFxPosition = new(0, 0, -5);
    private static readonly Vector3 UnmaskFxOffset = new(0, 1, -2);
    private static readonly Vector3 WalkScale = new(2.5f, 2.5f, 1f);
    private static readonly Vector3 TurnedScale = new(-2.5f, 2.5f, 1f);

    private Node? BlockImage => TmWindow_MainGame.Instance?.BlockImage.BlockImage;

    public override void OnCreate()
    {
        Instance = this;
    }

    public override void OnEnable()
    {
        MeasuredPart.Begin("level");
        TmLevelCheck.ThrowIfUnplayable(this);
        PrepareVisitors();
        StartRoutine(Coroutine_GameLevelLoop());
        BlockImage?.SetActive(true);
        var canvas = TmWindow_MainGame.Instance?.BackGrounds.BackGroundCanvas;
        _background = InstantiateTemplate($"04. Background/Background_Stage{TmNetDataCenter.Stage}", Vector3.Zero, Quaternion.Identity, canvas?.Node);
    }

    /// <summary>
    /// Reads every visitor and effect this level can bring, with their drawings, and bakes the drawings at the size they
    /// walk at, while the level loads: a visitor arriving mid-level then costs no reading, tessellating or baking. The
    /// judgement's sounds are loaded too.
    /// </summary>
    private void PrepareVisitors()
    {
        string stage = TmNetDataCenter.Stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var paths = new List<string>();
        for (int r = 0; r < 9; r++) paths.Add("01. Actors/Humans/Human" + stage + r);
        paths.Add("01. Actors/Humans/Police");
        foreach (var a in SettingActors) if (a.IsMonster) paths.Add("01. Actors/Monsters/" + a.ActorType);
        paths.Add("03. FX/FX_Success");
        paths.Add("03. FX/FX_Fail");
        paths.Add("03. FX/FX_Explosion");
        var walking = Matrix4x4.CreateScale(WalkScale);
        foreach (var path in paths.Distinct())
        {
            if (!Resources.Exists<Template>(path)) continue;
            var t = LoadTemplate(path);
            if (t != null) BakePreparation.Prepare(t.Prototype, path.StartsWith("01.", StringComparison.Ordinal) ? walking : Matrix4x4.Identity);
        }
        // The judgement's sounds are decoded now, not at the pupil's first click.
        VSoundManager.Instance.PreloadEffects("Sound_JudgementButton", "Judgement_Success", "Judgement_Fail", TmWindow_MainGame.TickSound);
        // The game's windows and popups, shown or not yet, get their glyphs and pictures at the sizes they are drawn at.
        foreach (var scene in Engine.Scenes)
            foreach (var root in scene.Roots)
            {
                TextPreparation.Prepare(root);
                ImagePreparation.Prepare(root);
            }
        // The feedback's lines are set at the click: their letters are made now.
        if (TmWindow_MainGame.Instance?.Quiz.FeedbackRoot is { } feedback) TextPreparation.Prepare(feedback, TmJudgementWords.FeedbackLetters);
    }

    public override void OnDisable()
    {
        MeasuredPart.End();
        if (_background != null) Node.Destroy(_background);
        _background = null;
        RemoveStageActor();
        BlockImage?.SetActive(false);
        RemoveStageObject();
        RemoveAnotherActor();
        ClearTemplates();
        TmWindow_Tutorial.Instance?.StopAllCoroutines_Tutorial();
        StopAllRoutines();
        Tween.KillAll(complete: false);
    }

    /// <summary>Stops the level clock while set (the gatekeeper explains something in the guided play).</summary>
    public bool ClockHeld { get; set; }

    public virtual bool CheckGameOver()
    {
        if (TmNetDataCenter.GameState != eGameState.Playing || ClockHeld) return false;
        TmNetDataCenter.GameTimer -= Time.DeltaTime;
        return TmNetDataCenter.GameTimer < 0f;
    }

    public virtual void ChangeEntranceState(eEntranceState state) => _entranceState = state;

    /// <summary>
    /// Takes the pupil's judgement of the visitor at the gate. Refused (false, no sound) unless the visitor stands at the
    /// gate with its answer shown; a judgement taken during a pause plays out when the level resumes.
    /// </summary>
    public bool EntranceJudgment(eEntranceJudgment judgment)
    {
        if (judgment == eEntranceJudgment.None || !CanJudge) return false;
        VSoundManager.Instance.PlayEffectSync("Sound_JudgementButton", 3.0f, 0);
        _entranceJudgment = judgment;
        ChangeEntranceState(eEntranceState.ActorExit);
        return true;
    }

    public bool ShowQuiz(int quizIndex)
    {
        if (_currentSettingActor == null || quizIndex >= CurrectActorQuizCount) return false;
        _currentQuiz = _currentSettingActor.NetQuizzes[quizIndex];
        _currentQuizIndex = quizIndex;
        var window = TmWindow_MainGame.Instance;
        ShownQuizzes.Add(_currentQuiz);
        window?.ShowQuiz(_currentQuiz, _currentSettingActor.IsMonster);
        window?.InactiveNextQuiz(_currentQuizIndex);
        return true;
    }

    public bool NextQuiz()
    {
        if (_currentSettingActor == null || _currentQuizIndex + 1 >= CurrectActorQuizCount) return false;
        var window = TmWindow_MainGame.Instance;
        window?.ClearQuiz();
        _currentQuizIndex++;
        _currentQuiz = _currentSettingActor.NetQuizzes[_currentQuizIndex];
        ShownQuizzes.Add(_currentQuiz);
        window?.ShowQuiz(_currentQuiz, _currentSettingActor.IsMonster);
        window?.InactiveNextQuiz(_currentQuizIndex);
        return true;
    }

    public Template? LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached) && cached != null) return cached;
        Template? t = null;
        try { t = Resources.Load<Template>(resourcePath); }
        catch (ContentException e) { ContentFault.Report(e); }
        _templates[resourcePath] = t;
        return t;
    }

    public Node? InstantiateTemplate(string resourcePath, Vector3 position, Quaternion rotation, Node? parent)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        var t = LoadTemplate(resourcePath);
        if (t == null) return null;
        return t.Instantiate(position, rotation, parent);
    }

    public void ClearTemplates() => _templates.Clear();

    public void RemoveStageActor()
    {
        if (_currentActor != null && !_currentActor.Node.IsDestroyed) Node.Destroy(_currentActor.Node);
        _currentActor = null;
        _currentSettingActor = null;
    }

    public void RemoveStageObject()
    {
        foreach (var n in _stageFXs) if (n != null && !n.IsDestroyed) Node.Destroy(n);
        _stageFXs.Clear();
    }

    public void RemoveAnotherActor()
    {
        foreach (var n in _anotherActors) if (n != null && !n.IsDestroyed) Node.Destroy(n);
        _anotherActors.Clear();
    }

    private void playResultSound(LevelOutcome result) => VSoundManager.Instance.PlayEffectSync("Judgement_" + OutcomeName(result), 2.0f, 0);

    /// <summary>The outcome as the result effects and sounds are named by it ("03. FX/FX_Success", "Judgement_Fail").</summary>
    private static string OutcomeName(LevelOutcome outcome) => outcome == LevelOutcome.Success ? "Success" : "Fail";

    /// <summary>The points a right judgement of the visitor earns: a monster's own points once unmasked, else the citizen's.</summary>
    private int VisitorScore(NSettingActor setting)
    {
        if (!setting.IsMonster) return _currentActor?.Setting.Score ?? 0;
        var monster = LoadTemplate("01. Actors/Monsters/" + setting.ActorType);
        return monster?.Prototype.GetComponent<TmStageActor>()?.Setting.Score ?? _currentActor?.Setting.Score ?? 0;
    }

    private void calculateInfomation(LevelOutcome judgement, int score)
    {
        if (judgement == LevelOutcome.Success)
        {
            TmNetDataCenter.Score += score;
            _judgement_Success++;
        }
        else
        {
            LevelSetting.Health -= WrongHealthPenalty;
            TmNetDataCenter.GameTimer -= WrongTimePenalty;
            _judgement_Fail++;
        }
    }
}
