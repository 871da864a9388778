using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;

namespace Game.Tests;

/// <summary>Boots the real root scene headless, offline, with a fixed seed, and drives it like a pupil.</summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public Log.LineCapture Log { get; }

    /// <summary>The folder of the pupils' saved progress: the harness's own, or one given to share between runs.</summary>
    public string ProfileFolder { get; }
    private readonly bool _ownsProfile;

    /// <summary>The game's learning-service client: the harness's own, the program's settings for <c>serviceUrl</c>, or the settings given.</summary>
    public ServiceClient Service { get; }

    public GameHarness(bool tutorial = false, int seed = 7, string? serviceUrl = null, string? profileFolder = null, ServiceSettings? service = null)
    {
        Host = new HeadlessHost();
        // A new run of the game: a session of its own (a second harness in one test plays the game's next run).
        TmGameSession.BeginNew();
        Log = Tollmere.Platform.Log.CaptureLines();
        Settings.ClearOverrides();
        ProfileFolder = profileFolder ?? Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        _ownsProfile = profileFolder == null;
        Settings.Set(TmPupilStore.ProfileOptionKey, ProfileFolder);
        Rng.SetSeed(seed);
        Service = new ServiceClient(service ?? ServiceSettings.FromProgramSettings().At(serviceUrl ?? ""), new ReportOutbox(() => TmPupilStore.RootFolder));
        NetworkManager.Use(Service);
        Engine.LoadScene("Root");
        // The lobby creates the main game window when it is first shown, before the first frame ends.
        Host.Step();
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = tutorial;
    }

#pragma warning disable CA1822 // a test reaches the game it drives through its harness; the host's engine context holds them
    public TmWindow_MainGame Window => TmWindow_MainGame.Instance;
    public TmWindow_Lobby Lobby => TmWindow_Lobby.Instance;
    public TmStageGameLevel Level => TmStageGameLevel.Instance!;
    public TmScene_MainGame MainGame => TmScene_MainGame.Instance;
#pragma warning restore CA1822

    public void Step(int frames = 1) => Host.StepFrames(frames);
    public void Run(float seconds)
    {
        if (!TapThroughGuide) { Host.RunFor(seconds); return; }
        var end = Time.UnscaledNow + seconds;
        RunUntil(() => Time.UnscaledNow >= end, seconds + 1f);
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f) =>
        TapThroughGuide ? Host.RunUntil(() => { TapGuide(); return condition(); }, maxSeconds) : Host.RunUntil(condition, maxSeconds);

    /// <summary>While set, the harness reads each of the gatekeeper's lines for a moment and taps on, as a pupil does.</summary>
    public bool TapThroughGuide { get; set; }

    /// <summary>How long the pupil reads a line before tapping on.</summary>
    public const float ReadSeconds = 0.8f;

    private string _readLine = "";
    private double _readSince;
    private bool _spaceDown;

    private void TapGuide()
    {
        if (_spaceDown) { Input.KeyUp(Key.Space); _spaceDown = false; return; }
        var guide = TmWindow_Tutorial.Instance;
        if (guide == null || !guide.Talking || guide.ShownLine.Length == 0) { _readLine = ""; return; }
        if (guide.ShownLine != _readLine) { _readLine = guide.ShownLine; _readSince = Time.UnscaledNow; return; }
        if (Time.UnscaledNow - _readSince < ReadSeconds) return;
        Input.KeyDown(Key.Space);
        _spaceDown = true;
        _readLine = "";
    }

    /// <summary>Clicks a button as a pupil would: once nothing (a fade, a popup) covers it, within a few seconds.</summary>
    public void Click(string path)
    {
        var node = Engine.FindNodeAnyState(path) ?? throw new InvalidOperationException($"no node {path}");
        var rect = node.GetComponent<RectTransform>()!;
        RunUntil(() => TmAutoPlay.Reachable(node, rect.GetReferenceCenter()), 5f);
        Host.Click(path);
    }

    /// <summary>Opens a level straight from the session state, as the lobby's level choice does under its fade.</summary>
    public void OpenLevel(int grade, int stage, int level)
    {
        TmNetDataCenter.Grade = grade;
        TmNetDataCenter.Stage = stage;
        TmNetDataCenter.GameLevel = level;
        VSceneManager.Instance!.ChangeScene("TmScene_MainGame");
        Step();
    }

    /// <summary>Opens a level with its own visitors (monster flags and quiz counts) instead of the template's.</summary>
    public void OpenCustomLevel(float time, params (bool monster, int quizzes)[] visitors)
    {
        OpenLevel(3, 1, 2);
        var level = Level;
        // Rebuild the level with the given visitors: the level restarts on its next enabling.
        level.Node.SetActive(false);
        level.SettingActors = visitors.Select(v => new TmStageGameLevel.NSettingActor { IsMonster = v.monster, QuizCount = v.quizzes, ActorType = eActorType.Goblin }).ToArray();
        level.LevelSetting.GameTime = time;
        TmNetDataCenter.InitGameLevel(time);
        level.Node.SetActive(true);
        MainGame.PlayLevel();
        Step();
    }

    /// <summary>Waits until the visitor at the gate shows its answer and the buttons take input.</summary>
    public bool WaitForAnswer(float maxSeconds = 30f) => RunUntil(() =>
        TmStageGameLevel.Instance is { } l && l.EntranceState == eEntranceState.ActorQuiz &&
        Window.Quiz.AnswerRoot!.ActiveInHierarchy && !Window.BlockImage.BlockImage!.ActiveSelf, maxSeconds);

    public bool RetryShown => Window.Popup_Retry.Root!.ActiveInHierarchy;

    public void Pass() => Click(TmLayout.PassButton);
    public void Arrest() => Click(TmLayout.ArrestButton);

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose()
    {
        // The outbox writes on a worker: what this run kept is on disk before the next run or the test looks.
        Service.Outbox.Flush();
        Log.Dispose();
        Settings.ClearOverrides();
        TmPupilStore.Close();
        if (_ownsProfile) try { Directory.Delete(ProfileFolder, true); } catch (IOException) { }
        Rng.Reseed();
    }
}
