using System.Collections;
using System.Globalization;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>
/// Plays one level by itself for demos and checks: goes through the lobby by pointer clicks on the buttons as a pupil
/// would, judges each visitor correctly with the given probability, and prints the level's final state.
/// </summary>
public partial class TmAutoPlay : Component
{
    public int Grade = 3;
    public int Stage = 1;
    public int Level = 1;
    public float Accuracy = 1f;
    /// <summary>Seconds of game time the player looks at each answer before judging.</summary>
    public float Think;
    public string LoginId = "";
    public bool Guest;
    /// <summary>Play the guided practice from the lobby, following the gatekeeper, instead of the chosen level.</summary>
    public bool Tutorial;
    /// <summary>Play the review round of the grade's deck questions instead of a level.</summary>
    public bool Review;
    /// <summary>Play the pupil's N-th open assignment (from 1) instead of a level; 0 for none.</summary>
    public int Assignment;
    /// <summary>
    /// Levels to play one after another (a lesson), across grades and stages with the review round among them; the
    /// first is the chosen one. 0 or 1: the chosen level alone.
    /// </summary>
    public int Lesson;

    /// <summary>Quit the program after printing the result.</summary>
    public bool QuitWhenDone = true;

    /// <summary>Folder for screenshots of the notable moments (window only), or empty.</summary>
    public string ShotsFolder = "";

    public string? ResultLine { get; private set; }
    private double _startLineSeen = -1;
    private readonly HashSet<string> _shotsTaken = new();

    private void Shot(string name)
    {
        if (ShotsFolder.Length == 0 || Engine.IsHeadless || !_shotsTaken.Add(name)) return;
        Directory.CreateDirectory(ShotsFolder);
        Engine.RequestScreenshot(Path.Combine(ShotsFolder, name + ".png"));
    }

    /// <summary>Watches for an unmasking, an arrest and the clock's last seconds to photograph while the level plays.</summary>
    public override void OnUpdate()
    {
        if (ShotsFolder.Length > 0 && TmWindow_MainGame.Instance is { ClockWarning: true } w && TmNetDataCenter.GameTimer < 8.5f && w.Node.ActiveInHierarchy)
            Shot("3-last-seconds");
        // The level's start line, once it has come up fully.
        if (ShotsFolder.Length > 0 && TmWindow_MainGame.Instance is { } main && main.ShownStartLine.Length > 0)
        {
            if (_startLineSeen < 0) _startLineSeen = Time.UnscaledNow;
            else if (Time.UnscaledNow - _startLineSeen > 0.8) Shot("2-start-line");
        }
        else _startLineSeen = -1;
        var level = TmStageGameLevel.Instance;
        if (ShotsFolder.Length == 0 || level == null || level.Node.IsDestroyed || level.EntranceState != eEntranceState.ActorExit) return;
        var actor = level.CurrentActor;
        if (actor == null) return;
        _exitTime += Time.DeltaTime;
        var last = level.Judgements.Count > 0 ? level.Judgements[^1] : null;
        if (last != null && _exitTime > 0.3f) Shot(last.Right ? "3-feedback-right" : "3-feedback-wrong");
        bool monsterShown = level.CurrentSettingActor == null;
        if (monsterShown && _exitTime > 0.35f) Shot("4-unmasking");
        if (Engine.FindAll<TmStageActor>().Count(a => a.Node.Name.StartsWith("Police", StringComparison.Ordinal)) == 2 && _exitTime > 2.2f) Shot("5-arrest");
    }

    private float _exitTime;

    private Random _choice = new();

    /// <summary>One line per wrong judgement of the level, with its first quiz: kind, action, visitor, its answer and the right one.</summary>
    public static IEnumerable<string> ReviewLines(TmStageGameLevel level)
    {
        foreach (var m in level.Mistakes)
        {
            if (m.Quizzes.Count == 0) continue;
            var quiz = m.Quizzes[0];
            yield return string.Format(CultureInfo.InvariantCulture, "review kind={0} action={1} visitor={2} answer={3} right={4}",
                TmJudgementWords.Kind(quiz), m.Action, m.Visitor, TmJudgementRecord.Mark(m.VisitorAnswer(quiz)), TmJudgementRecord.Mark(quiz.Answer));
        }
    }

    /// <summary>Reads the options of the command line ("--autoplay", "--grade" …) and, when asked, adds the player.</summary>
    public static TmAutoPlay? FromOptions()
    {
        if (Settings.Get("Cli.autoplay") == null) return null;
        var node = new Node("TmAutoPlay");
        Node.DontDestroyOnLoad(node);
        var a = node.AddComponent<TmAutoPlay>();
        a.Grade = Settings.GetInt("Cli.grade", 3);
        a.Stage = Settings.GetInt("Cli.stage", 1);
        a.Level = Settings.GetInt("Cli.level", 1);
        a.Accuracy = Math.Clamp(Settings.GetFloat("Cli.accuracy", 1f), 0f, 1f);
        a.Think = Math.Max(0f, Settings.GetFloat("Cli.think", 0f));
        a.LoginId = Settings.Get("Cli.login") ?? "";
        a.Guest = Settings.Get("Cli.guest") != null;
        a.Tutorial = Settings.Get("Cli.tutorial") != null;
        a.Review = Settings.Get("Cli.review") != null;
        a.Assignment = Settings.GetInt("Cli.assignment", 0);
        a.ShotsFolder = Settings.Get("Cli.shots") ?? "";
        a.Lesson = Math.Max(0, Settings.GetInt("Cli.lesson", 0));
        // A lesson's pupil makes mistakes now and then, so the review round has questions to bring back.
        if (a.Lesson > 1 && Settings.Get("Cli.accuracy") == null) a.Accuracy = 0.8f;
        return a;
    }

    /// <summary>
    /// The level a lesson plays as its <paramref name="index"/>-th (0 the first): grades go round 3 to 6, stages and
    /// levels move on with them, and every tenth, from the seventh, is the review round of its grade when it has
    /// questions to review.
    /// </summary>
    public void ChooseLessonLevel(int index)
    {
        Grade = 3 + index % 4;
        Stage = 1 + index / 2 % 6;
        Level = 1 + index * 2 % 5;
        Review = index % 10 == 6 && TmReviewRound.HasQuestions(Grade);
    }

    /// <summary>The seconds of a level's clock as the pupil playing now gets it (their grade, their 시간 여유).</summary>
    public static string PupilClock(int stage, int level)
    {
        float seconds;
        try
        {
            seconds = Resources.Load<Template>(TmScene_MainGame.LevelPath(stage, level))?.Prototype
                .GetComponent<TmStageGameLevel>()?.LevelSetting.GameTime ?? 0f;
        }
        catch (ContentException)
        {
            // A damaged level file: opening the level reports it (and ends the run); the line only says it is unknown.
            return "-";
        }
        return TmLevelClock.ForCurrentPupil(seconds).ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>"deck grade=G due=D waiting=W": the pupil's questions of the grade due now and those waiting for a later run.</summary>
    public static string DeckLine(int grade)
    {
        var p = TmPupilStore.Current;
        return string.Format(CultureInfo.InvariantCulture, "deck grade={0} due={1} waiting={2}",
            grade, TmWindow_Lobby.DueNowCount(p, grade), TmWindow_Lobby.WaitingCount(p, grade));
    }

    /// <summary>
    /// Checks the options before anything starts; a message and false for a level the grid does not have. Level files
    /// that make no grid are a damaged installation: a content fault (reported, with an empty message).
    /// </summary>
    public static bool Validate(int grade, int stage, int level, out string problem)
    {
        problem = "";
        if (grade < 3 || grade > 6) { problem = $"grade {grade} does not exist (3 to 6)"; return false; }
        LevelGrid grid;
        try { grid = TmLevelGrid.Current; }
        catch (ContentException e)
        {
            ContentFault.Report(e);
            return false;
        }
        if (grid.Contains(stage, level)) return true;
        problem = stage >= 1 && stage <= grid.Stages
            ? $"level {stage}-{level} does not exist (stage {stage} has levels 1 to {grid.LevelsIn(stage)})"
            : $"level {stage}-{level} does not exist (stages 1 to {grid.Stages})";
        return false;
    }

    public override void OnStart()
    {
        Input.Synthetic = true;
        _choice = Rng.Fork();
        StartRoutine(Guarded(Play()));
    }

    /// <summary>Runs the play and ends the program with exit code 1 when it fails, instead of leaving it running.</summary>
    private IEnumerator Guarded(IEnumerator play)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!play.MoveNext()) yield break;
                current = play.Current;
            }
            catch (Exception e) when (ContentFault.TryReport(e))
            {
                // An unreadable game file is reported once, as such, and ends the program with its own exit code.
                _failed = true;
                Engine.Quit(ContentFault.ExitCode);
                yield break;
            }
            catch (Exception e)
            {
                _failed = true;
                Log.Error("Autoplay failed: " + e.Message);
                Console.Error.WriteLine("autoplay: " + e.Message);
                Engine.Quit(1);
                yield break;
            }
            if (current is IEnumerator nested)
            {
                // Nested steps run guarded too, and a failure inside them ends the whole play.
                yield return Guarded(nested);
                if (_failed) yield break;
                continue;
            }
            yield return current;
        }
    }

    private bool _failed;

    private IEnumerator Play()
    {
        // The lobby first: its window and the service's answer to the login.
        yield return new WaitUntil(() => VScene.Current is TmScene_Lobby && TmWindow_Lobby.Instance != null && TmWindow_Lobby.Instance.Node.ActiveInHierarchy);
        yield return new WaitForSecondsRealtime(0.3f);
        Shot("0-lobby");
        yield return new WaitForSecondsRealtime(0.2f);
        for (int played = 0; ; played++)
        {
            if (Tutorial)
            {
                if (LoginId.Length > 0 && !NetworkManager.IsOffline)
                {
                    // The pupil logs in first, then leaves the ready screen for the practice.
                    yield return ClickPath(TmLayout.LobbyStartButton);
                    yield return LogIn();
                    yield return new WaitForSecondsRealtime(0.3f);
                    yield return ClickPath(TmLayout.LoginCloseButton);
                }
                yield return ClickPath(TmLayout.LobbyTutorialButton);
                yield return ClickPath(TmLayout.TutorialEnterButton);
            }
            else yield return EnterChosenLevel();

            // The level.
            yield return new WaitUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null);
            var window = TmWindow_MainGame.Instance;
            int thoughtAbout = -1;
            string heardLine = "";
            double heardSince = 0;
            while (true)
            {
                if (window.Popup_Retry.Root?.ActiveInHierarchy == true) break;
                if (window.Popup_Help.Root?.ActiveInHierarchy == true)
                {
                    yield return new WaitForSecondsRealtime(1.8f);
                    Shot("2-help");
                    yield return null;
                    yield return null;
                    yield return ClickPath(window.Popup_Help.HowtoGameRoot?.ActiveInHierarchy == true ? TmLayout.HowtoCloseButton : TmLayout.HelpCloseButton);
                    continue;
                }
                var level = TmStageGameLevel.Instance;
                var guide = TmWindow_Tutorial.Instance;
                if (Tutorial && TmWindow_Lobby.TutorialRequested)
                {
                    // The gatekeeper starts as soon as the first visitor stands at the gate.
                    yield return null;
                    continue;
                }
                if (guide != null && guide.IsRunning)
                {
                    // Following the gatekeeper: listen while he talks, then press the one button he unlocked.
                    if (!guide.Talking && window.JudgementOpen)
                    {
                        var unlocked = new[] { TmLayout.PassButton, TmLayout.ArrestButton }
                            .Where(p => Find(p)?.GetComponent<Button>() is { Interactable: true }).ToList();
                        if (unlocked.Count == 1)
                        {
                            Shot("2-practice");
                            yield return null;
                            yield return null;
                            yield return ClickPath(unlocked[0]);
                            // A copy of its own keeps the wait's closure out of the frames that only look.
                            var judging = level;
                            yield return new WaitUntil(() => judging == null || judging.EntranceState != eEntranceState.ActorQuiz || judging.Node.IsDestroyed);
                            continue;
                        }
                    }
                    else if (guide.Talking && guide.ShownLine.Length > 0)
                    {
                        if (level?.CurrentActorIndex == 0) Shot("2-practice-talk");
                        // Read, then tap to go on, as a pupil does.
                        if (guide.ShownLine != heardLine) { heardLine = guide.ShownLine; heardSince = Time.UnscaledNow; }
                        else if (Time.UnscaledNow - heardSince > 1.2f)
                        {
                            heardLine = "";
                            var tap = guide.Setting.DialogText?.Node.GetComponent<RectTransform>()?.GetReferenceCenter() ?? Vector2.Zero;
                            Input.SetPointer(tap, true);
                            yield return null;
                            Input.SetPointer(tap, false);
                        }
                    }
                    yield return null;
                    continue;
                }
                if (level != null && level.EntranceState == eEntranceState.ActorQuiz && level.CurrentSettingActor != null &&
                    TmNetDataCenter.GameState == eGameState.Playing && window.BlockImage.BlockImage?.ActiveSelf == false &&
                    window.Quiz.AnswerRoot?.ActiveInHierarchy == true)
                {
                    if (window.Quiz.NextQuizButton?.ActiveInHierarchy == true)
                    {
                        yield return Click(window.Quiz.NextQuizButton);
                        yield return new WaitForSeconds(0.2f);
                        continue;
                    }
                    Shot("3-quiz");
                    yield return null;
                    yield return null;
                    if (Think > 0f && thoughtAbout != level.CurrentActorIndex)
                    {
                        thoughtAbout = level.CurrentActorIndex;
                        yield return new WaitForSeconds(Think);
                        continue;
                    }
                    bool right = _choice.NextDouble() < Accuracy;
                    bool pass = level.CurrentSettingActor.IsMonster ? !right : right;
                    yield return ClickPath(pass ? TmLayout.PassButton : TmLayout.ArrestButton);
                    _exitTime = 0f;
                    var judged = level;
                    yield return new WaitUntil(() => judged.EntranceState != eEntranceState.ActorQuiz || judged.Node.IsDestroyed);
                    continue;
                }
                yield return null;
            }

            var l = TmStageGameLevel.Instance!;
            var inv = CultureInfo.InvariantCulture;
            ResultLine = string.Format(inv, "result grade={0} stage={1} level={2} visitors={3} success={4} fail={5} score={6} stars={7} health={8} timer={9}",
                TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel, l.SettingActors.Length,
                window.Popup_Retry.Judgement_Success?.Value, window.Popup_Retry.Judgemnet_Fail?.Value, window.Popup_Retry.TotalScore?.Value,
                window.ShownStars, window.Information.Health?.Value, window.Information.Timer?.Value);
            ResultLine += string.Format(inv, " unjudged={0}", l.Unjudged);
            Console.Out.WriteLine(ResultLine);
            foreach (var line in ReviewLines(l)) Console.Out.WriteLine(line);
            Console.Out.WriteLine("quizzes=" + string.Join(",", l.ShownQuizzes.Select(q => q.QuestionCode)));
            Console.Out.WriteLine("looks=" + string.Join(",", l.Looks));
            Console.Out.WriteLine(DeckLine(TmNetDataCenter.Grade));
            if (_assignment != null)
                Console.Out.WriteLine(string.Format(inv, "assignment id={0} done={1} of={2}", _assignment.Id, _assignment.Counted, _assignment.GoalCount));
            Console.Out.Flush();
            if (Lesson <= 1) break;
            // A lesson goes on: from the result back to the lobby (after its last level too, so that every level is
            // measured once it is gone), and on to the next level of its round.
            yield return new WaitForSecondsRealtime(0.3f);
            yield return ClickPath(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonClose");
            yield return new WaitUntil(() => VScene.Current is TmScene_Lobby && TmWindow_Lobby.Instance != null && TmWindow_Lobby.Instance.Node.ActiveInHierarchy);
            yield return new WaitForSecondsRealtime(0.3f);
            if (played + 1 >= Lesson) break;
            ChooseLessonLevel(played + 1);
        }
        yield return new WaitForSecondsRealtime(0.6f);
        Shot("6-result");
        yield return null;
        yield return null;
        if (ShotsFolder.Length > 0 && !Engine.IsHeadless && Lesson <= 1)
        {
            // Back in the lobby: the menu, the pupil's own record and best records, and the question before quitting.
            yield return ClickPath(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonClose");
            yield return new WaitUntil(() => VScene.Current is TmScene_Lobby && TmWindow_Lobby.Instance.Node.ActiveInHierarchy);
            foreach (var (button, shot) in new[] { ("ButtonInfo", "7-myinfo"), ("ButtonRank", "7-rank") })
            {
                yield return ClickPath(TmLayout.LobbyWindow + "/Main/ButtonMenu");
                yield return new WaitForSecondsRealtime(0.3f);
                Shot("7-menu");
                yield return null;
                yield return ClickPath(TmLayout.LobbyWindow + "/Popup_Lobby/Panel/" + button);
                yield return new WaitForSecondsRealtime(0.3f);
                Shot(shot);
                yield return null;
                yield return null;
                TmWindow_Lobby.Instance.CloseAllPopup();
                yield return null;
            }
            yield return ClickPath(TmLayout.LobbyExitButton);
            yield return new WaitForSecondsRealtime(0.3f);
            Shot("7-quit");
            yield return null;
            yield return null;
        }
        if (QuitWhenDone)
        {
            // Leave a moment for the progress report to reach the service.
            yield return new WaitForSecondsRealtime(NetworkManager.IsOffline ? 0f : 1.5f);
            Engine.Quit();
        }
    }
}
