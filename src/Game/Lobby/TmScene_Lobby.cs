using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The lobby scene: shows the lobby window with its music and wires the click sound into every game button.</summary>
public class TmScene_Lobby : VScene
{
    public Node? Window_Lobby;
    public Node? Window_Maingame;
    public Node? Window_Tutorial;

    // The click sound is added once per button, however often the lobby is entered.
    private readonly HashSet<Button> _wired = new(ReferenceEqualityComparer.Instance);

    public override void OnCreate()
    {
        base.OnCreate();
        Window_Maingame?.GetComponent<TmWindow_MainGame>()?.RunCreationStep();
        // The guided play can be entered at any time from the lobby, so its window is always made ready.
        Window_Tutorial?.GetComponent<TmWindow_Tutorial>()?.RunCreationStep();
    }

    public override void OnEnable()
    {
        VScene.Current = this;
        Window_Lobby?.SetActive(true);
        VSoundManager.Instance.PlayBGM("BGM_Lobby", true, false);
        collectAllButtons();
    }

    public override void OnDisable()
    {
        VSoundManager.Instance.StopBGM();
    }

    private void collectAllButtons()
    {
        var buttons = new List<Button>();
        if (Window_Lobby != null) buttons.AddRange(Window_Lobby.GetComponentsInChildren<Button>(true));
        if (Window_Maingame != null) buttons.AddRange(Window_Maingame.GetComponentsInChildren<Button>(true));
        foreach (var b in buttons)
        {
            if (!_wired.Add(b)) continue;
            b.OnClick.AddListener(() => TmRoot.Instance.OnClick_Button());
        }
    }
}
