using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;

namespace Vell.Tollmere;

/// <summary>The scene in which levels are played: opens the chosen level, pauses, resumes, restarts and advances it.</summary>
public class TmScene_MainGame : VScene
{
    public class NSetting
    {
        public TmWindow_MainGame? Window_MainGame;
        public TmWindow_Tutorial? Window_Tutorial;
    }

    public static TmScene_MainGame Instance { get => s_instance.Value!; set => s_instance.Value = value; }
    private static readonly ContextValue<TmScene_MainGame?> s_instance = new();

    public NSetting Setting = new();
    protected TmStageGameLevel? _gameLevelRoot;

    public TmStageGameLevel? GetGameLevel => _gameLevelRoot;
    public TmRoot Root => TmRoot.Instance;

    /// <summary>Raised after a level has been opened (the new level component).</summary>
    public static event Action<TmStageGameLevel>? LevelOpened { add => s_levelOpened.Value += value; remove => s_levelOpened.Value -= value; }
    private static readonly ContextValue<Action<TmStageGameLevel>?> s_levelOpened = new();

    public override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    public override void OnEnable()
    {
        VScene.Current = this;
        Setting.Window_MainGame?.Node.SetActive(true);
        OpenLevel(TmNetDataCenter.Stage, TmNetDataCenter.GameLevel);
        VSoundManager.Instance.PlayBGM("BGM_InGame", true, false);
    }

    public override void OnDisable()
    {
        if (_gameLevelRoot != null && !_gameLevelRoot.Node.IsDestroyed) Node.Destroy(_gameLevelRoot.Node);
        _gameLevelRoot = null;
        if (Setting.Window_MainGame != null && !Setting.Window_MainGame.IsDestroyed) Setting.Window_MainGame.Node.SetActive(false);
        VSoundManager.Instance.StopBGM();
        StopAllRoutines();
        base.OnDisable();
    }

    public static string LevelPath(int stage, int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "02. Levels/GameLevel{0:00}-{1:00}", stage, level);

    public void OpenLevel(int stage, int level)
    {
        TmNetDataCenter.Stage = stage;
        TmNetDataCenter.GameLevel = level;
        if (_gameLevelRoot != null && !_gameLevelRoot.Node.IsDestroyed) Node.Destroy(_gameLevelRoot.Node);
        _gameLevelRoot = null;

        var path = LevelPath(stage, level);
        var template = Resources.Load<Template>(path) ?? throw new ContentException(path + ".json", "the level file is missing");
        var node = template.Instantiate(Vector3.Zero, Quaternion.Identity, Node);
        _gameLevelRoot = node.GetComponent<TmStageGameLevel>() ?? throw new ContentException(path + ".json", "the file holds no level");
        // The level file's time is that of the oldest pupils: younger ones, and those who asked for it, get more.
        _gameLevelRoot.LevelSetting.GameTime = TmLevelClock.ForCurrentPupil(_gameLevelRoot.LevelSetting.GameTime);
        TmNetDataCenter.InitGameLevel(_gameLevelRoot.LevelSetting.GameTime);
        PlayLevel();
        TmWindow_MainGame.Instance.StartTutorial();
        TmWindow_MainGame.Instance.ShowStartLine(_gameLevelRoot);
        s_levelOpened.Value?.Invoke(_gameLevelRoot);
    }

    public void PlayLevel() => TmNetDataCenter.GameState = eGameState.Playing;

    public void PauseLevel() => TmNetDataCenter.GameState = eGameState.Pause;

    public void RestartLevel() => OpenLevel(TmNetDataCenter.Stage, TmNetDataCenter.GameLevel);

    public bool OpenNextLevel()
    {
        TmNetDataCenter.GameLevel += 1;
        // The last level of the stage: a stage may hold fewer levels than the one that holds the most.
        if (TmNetDataCenter.GameLevel > TmRoot.Instance.GameSetting.MaxLevelPerStage
            || !TmLevelGrid.Current.Contains(TmNetDataCenter.Stage, TmNetDataCenter.GameLevel))
        {
            Log.Info("Last Level");
            return false;
        }
        OpenLevel(TmNetDataCenter.Stage, TmNetDataCenter.GameLevel);
        return true;
    }
}
