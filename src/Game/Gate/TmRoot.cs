using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>
/// The entry of the game proper, on a node of the root scene beside the scene, sound and window managers: configures the
/// framework, loads the quiz table, builds the quiz pool and opens the start scene.
/// </summary>
public class TmRoot : Component
{
    public class NManager
    {
        public VSceneManager? SceneManager;
        public VSoundManager? SoundManager;
        public TmScene_Lobby? Scene_Lobby;
        public TmScene_MainGame? Scene_MainGame;
        public Canvas? MainCanvas;
    }

    public class NGameSetting
    {
        public bool Sound = true;
        public float GameSpeed = 1.0f;
        public int MaxLevelPerStage = 5;
        public string StartScene = "TmScene_Lobby";
        public TextResource? DataInfoJson;
    }

    public static TmRoot Instance { get => s_instance.Value!; set => s_instance.Value = value; }
    private static readonly ContextValue<TmRoot?> s_instance = new();

    public NManager Manager = new();
    public NGameSetting GameSetting = new();

    public TmScene_Lobby Scene_Lobby => Manager.Scene_Lobby!;
    public TmScene_MainGame Scene_MainGame => Manager.Scene_MainGame!;

    /// <summary>Raised once the start-up sequence has completed (the quiz pool exists and the click sound is wired).</summary>
    public static event Action? Started { add => s_started.Value += value; remove => s_started.Value -= value; }
    private static readonly ContextValue<Action?> s_started = new();

    public override void OnCreate()
    {
        Instance = this;
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VWindow_base.GuiPath = "01. Gui/Prefabs/";
        LoadTable(GameSetting.DataInfoJson);
        CheckLevelGrid(GameSetting.MaxLevelPerStage);
        TmNetDataCenter.InitVirtualDatas();
        // The pupil (the guest until a login) begins this run's sitting: their profile is read and the sitting counted.
        TmPupilStore.BeginSitting();
        VEventHandler.RegisterEvent("OnClickButton", OnClick_Button);
        s_started.Value?.Invoke();
    }

    /// <summary>The quiz table the game cannot start without: a missing or damaged one is a content fault.</summary>
    private static void LoadTable(TextResource? table)
    {
        const string shipped = "Resources/99. DataInfo/TmQuizTable.txt";
        if (table == null) throw new ContentException(shipped, "the quiz table is missing");
        var file = Resources.FindFile<TextResource>(table.ResourcePath) ?? shipped;
        try { TmDataInfoManager.LoadAll(table); }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(file, e.Message, e);
        }
        // Each grade the lobby offers must have questions, or its levels would stand at an empty gate.
        if (TmDataInfoManager.GradeWithoutQuestions() is { } grade)
            throw new ContentException(file, $"the quiz table has no questions for grade {grade}; the game offers grades {TmDataInfoManager.MinGrade} to {TmDataInfoManager.MaxGrade}");
    }

    /// <summary>
    /// The level files make a grid, and the lobby was laid out for it: the layout tool writes the most levels of a stage
    /// into <see cref="NGameSetting.MaxLevelPerStage"/> with the level cards, so a level file added without its run is
    /// named here rather than found missing on the level choice.
    /// </summary>
    private static void CheckLevelGrid(int laidOut)
    {
        var grid = TmLevelGrid.Current;
        if (grid.MostLevels == laidOut) return;
        int stage = Enumerable.Range(1, grid.Stages).First(s => grid.LevelsIn(s) == grid.MostLevels);
        throw new ContentException(ContentPaths.ScenePath("Root"), string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "the lobby is laid out for {0} levels per stage (MaxLevelPerStage), but stage {1} has {2} level files: run dotnet run --project tools/LayoutForge -- content",
            laidOut, stage, grid.MostLevels));
    }

    public override void OnStart() => changeStartScene();

    private void changeStartScene() => ChangeScene(GameSetting.StartScene);

    public void ChangeToLobby()
    {
        VWindowManager.Instance?.FadeOutIn(1.0f, ChangeToLobbyNow);
    }

    /// <summary>Switches to the lobby at once: for code that already runs under a fade's full cover.</summary>
    public void ChangeToLobbyNow() => ChangeScene("TmScene_Lobby");

    private void ChangeScene(string name) => ChangeSceneLogged(Manager.SceneManager, name);

    /// <summary>Starts a scene change without awaiting it; a failure is only written to the log.</summary>
    public static void ChangeSceneLogged(VSceneManager? manager, string name)
    {
        var task = manager?.ChangeScene(name, null, null, false);
        task?.ContinueWith(t =>
            {
                if (!ContentFault.TryReport(t.Exception!)) Log.Error($"Scene change to {name} failed: {t.Exception?.GetBaseException().Message}");
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void OnClick_Button()
    {
        VSoundManager.Instance.PlayEffectSync("Sound_Click", 2.0f, 0);
        Log.Info("Click");
    }
}
