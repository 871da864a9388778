using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Lobby;

public class NavigationTests
{
    private const string Main = TmLayout.MainGameWindow;
    private static string Lobby(string path) => TmLayout.LobbyWindow + "/" + path;

    private static (float minX, float minY, float maxX, float maxY) Box(string path)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Engine.FindNodeAnyState(path)!.GetComponent<RectTransform>()!.GetReferenceCorners(c);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c) { minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y); maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y); }
        return (minX, minY, maxX, maxY);
    }

    private static bool Overlap((float minX, float minY, float maxX, float maxY) a, (float minX, float minY, float maxX, float maxY) b) =>
        a.minX < b.maxX && b.minX < a.maxX && a.minY < b.maxY && b.minY < a.maxY;

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    public void QuittingFromTheLobbyAsksFirst(string cancel)
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyExitButton);
        Assert.True(g.Lobby.QuitPopup.Root!.ActiveInHierarchy);
        Assert.False(Engine.QuitRequested);
        if (cancel == "esc") g.Host.PressKey(Key.Escape); else g.Click(Lobby("Popup_Quit/Panel/ButtonCancel"));
        Assert.False(g.Lobby.QuitPopup.Root.ActiveInHierarchy);
        Assert.False(Engine.QuitRequested);
        g.Click(TmLayout.LobbyExitButton);
        g.Click(Lobby("Popup_Quit/Panel/ButtonConfirm"));
        Assert.True(Engine.QuitRequested);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    public void LeavingALevelAsksFirstWithTheLevelPaused(string cancel)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1), (false, 1));
        Assert.True(g.WaitForAnswer());
        var level = g.Level;
        g.Click(Main + "/TopButtons/ButtonLobby");
        Assert.True(g.Window.Popup_Leave.Root!.ActiveInHierarchy);
        Assert.Equal(eGameState.Pause, TmNetDataCenter.GameState);
        var timer = TmNetDataCenter.GameTimer;
        g.Run(2f);
        Assert.Equal(timer, TmNetDataCenter.GameTimer);
        if (cancel == "esc") g.Host.PressKey(Key.Escape); else g.Click(Main + "/Popup_Leave/Panel/ButtonCancel");
        Assert.False(g.Window.Popup_Leave.Root.ActiveInHierarchy);
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);
        Assert.Same(level, g.Level);
        Assert.IsType<TmScene_MainGame>(VScene.Current);

        g.Click(Main + "/TopButtons/ButtonLobby");
        g.Click(Main + "/Popup_Leave/Panel/ButtonConfirm");
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.Node.ActiveInHierarchy, 5f));
    }

    [Fact]
    public void EscClosesTheTopmostPopupThenPauses()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        Assert.True(g.WaitForAnswer());
        g.Click(Main + "/TopButtons/ButtonHelp");
        g.Click(Main + "/Popup_Help/Panel/HelpPage/ButtonHowto");
        Assert.True(g.Window.Popup_Help.HowtoGameRoot!.ActiveInHierarchy);
        g.Host.PressKey(Key.Escape);
        Assert.False(g.Window.Popup_Help.Root!.ActiveInHierarchy);
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Window.Popup_Pause.Root!.ActiveInHierarchy);
        g.Host.PressKey(Key.Escape);
        Assert.False(g.Window.Popup_Pause.Root.ActiveInHierarchy);
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);

        g.Click(TmLayout.PauseButton);
        g.Click(Main + "/Popup_Pause/Panel/ButtonStage");
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.StagePopup.Root!.ActiveInHierarchy && !VWindowManager.Instance!.IsFading, 5f));
        g.Host.PressKey(Key.Escape);
        Assert.False(g.Lobby.StagePopup.Root!.ActiveInHierarchy);
    }

    [Fact]
    public void TheHelpCountsItsPagesAndItsArrowsStopAtTheEnds()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        g.Click(Main + "/TopButtons/ButtonHelp");
        g.Click(Main + "/Popup_Help/Panel/HelpPage/ButtonHowto");
        var help = g.Window.Popup_Help;
        int pages = help.Img_Help.Length;
        Assert.True(pages > 1);
        var seen = new List<(string, bool, bool)>();
        for (int i = 0; i < pages; i++)
        {
            seen.Add((help.PageNumber!.Value, help.PreviousButton!.IsInteractable(), help.NextButton!.IsInteractable()));
            if (i + 1 < pages) g.Click(Main + "/Popup_Help/Panel/HowtoGame/ButtonNext");
        }
        var expected = Enumerable.Range(1, pages).Select(k => ($"{k}/{pages}", k > 1, k < pages));
        Assert.Equal(expected, seen);
        // A click on a disabled arrow does nothing.
        g.Click(Main + "/Popup_Help/Panel/HowtoGame/ButtonNext");
        Assert.Equal($"{pages}/{pages}", help.PageNumber!.Value);
    }

    [Fact]
    public void TheNextQuizButtonCountsAndCoversNeitherThePanelNorTheAnswer()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 2));
        Assert.True(g.WaitForAnswer());
        Assert.Equal("다음 문제 ▶ 1/2", g.Window.Quiz.NextQuizLabel!.Value);
        var button = Box(TmLayout.NextQuizButton);
        Assert.False(Overlap(button, Box(Main + "/QuizRoot")));
        Assert.False(Overlap(button, Box(Main + "/AnswerRoot")));
    }

    [Fact]
    public void TheLoginTitleStaysAboveItsPanel()
    {
        using var g = new GameHarness();
        var title = Box(Lobby("Popup_Login/Panel/TitleBar"));
        var panel = Box(Lobby("Popup_Login/Panel/LoginPanel"));
        Assert.True(panel.minY >= title.maxY, $"the panel ({panel}) covers the title ({title})");
    }

    [Fact]
    public void TheLevelCardsDifficultyRowsAreCentred()
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.LoginStartButton);
        g.Click(TmLayout.GradeButton(3));
        g.Click(TmLayout.StageButton(1));
        for (int l = 1; l <= 5; l++)
        {
            var card = TmLayout.LevelButton(l);
            var shown = Enumerable.Range(1, 3).Select(s => card + "/Star" + s).Where(p => Engine.FindNodeAnyState(p)!.ActiveSelf).ToList();
            var word = Engine.FindNodeAnyState(card + "/Difficulty")!;
            var wordBox = Box(card + "/Difficulty");
            float wordLeft = wordBox.maxX - Math.Min(word.GetComponent<Text>()!.PreferredWidth, wordBox.maxX - wordBox.minX);
            float right = Box(shown[^1]).maxX;
            var cardBox = Box(card);
            Assert.InRange((wordLeft + right) / 2f - (cardBox.minX + cardBox.maxX) / 2f, -3f, 3f);
        }
    }

    [Theory]
    [InlineData("retry-return", 2)]
    [InlineData("next-after-last", 5)]
    public void GoingBackFromTheResultFadesOnce(string button, int levelNo)
    {
        using var g = new GameHarness();
        g.OpenLevel(3, 1, levelNo);
        var level = g.Level;
        level.Node.SetActive(false);
        level.SettingActors = new[] { new TmStageGameLevel.NSettingActor { IsMonster = false } };
        level.Node.SetActive(true);
        g.MainGame.PlayLevel();
        Assert.True(g.WaitForAnswer());
        g.Pass();
        Assert.True(g.RunUntil(() => g.RetryShown, 30f));
        g.Click(Main + (button == "retry-return" ? "/Popup_Retry/Panel/ButtonReturn" : "/Popup_Retry/Panel/ButtonNextLevel"));

        var cover = VWindowManager.Instance!._fade_image!;
        int covers = 0;
        bool low = true;
        g.RunUntil(() =>
        {
            float a = cover.Node.ActiveInHierarchy ? cover.Color.A : 0f;
            if (low && a > 0.95f) { covers++; low = false; }
            else if (!low && a < 0.3f) low = true;
            return VScene.Current is TmScene_Lobby && !VWindowManager.Instance.IsFading;
        }, 10f);
        Assert.Equal(1, covers);
        var expected = button == "retry-return" ? g.Lobby.LevelPopup.Root : g.Lobby.StagePopup.Root;
        Assert.True(expected!.ActiveInHierarchy);
    }
}
