using Tollmere.Platform;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Lobby;

public class LobbyTests
{
    private static string Popup(string name) => TmLayout.LobbyWindow + "/" + name;

    private static string[] OpenPopups(GameHarness g) =>
        g.Lobby.Node.Children.Where(c => c.Name.StartsWith("Popup_", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name).ToArray();

    [Fact]
    public void TheFirstFrameShowsTheLobbyAsTheOnlyActiveScene()
    {
        using var g = new GameHarness();
        Assert.IsType<TmScene_Lobby>(VScene.Current);
        Assert.True(g.Lobby.Node.ActiveInHierarchy);
        // The main game's scene waits, switched off (its creation step comes when it is first shown).
        Assert.False(Engine.FindNodeAnyState("TmRoot/SceneManager/TmScene_MainGame")!.ActiveSelf);
        Assert.Empty(OpenPopups(g));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void APupilClicksThroughGradeStageAndLevelIntoTheGame()
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyStartButton);
        Assert.Equal(new[] { "Popup_Login" }, OpenPopups(g));
        g.Click(TmLayout.LoginStartButton);
        Assert.Equal(new[] { "Popup_Grade" }, OpenPopups(g));
        g.Click(TmLayout.GradeButton(5));
        Assert.Equal(5, TmNetDataCenter.Grade);
        Assert.Equal(new[] { "Popup_Stage" }, OpenPopups(g));
        g.Click(TmLayout.StageButton(3));
        Assert.Equal(3, TmNetDataCenter.Stage);
        Assert.Equal(new[] { "Popup_Level" }, OpenPopups(g));
        var stars = Enumerable.Range(1, 5).Select(l => Enumerable.Range(1, 3).Count(s => g.Lobby.LevelPopup.Root!.Find($"Panel/Levels/TmListItem_Level{l}/Star{s}")!.ActiveSelf)).ToArray();
        Assert.Equal(new[] { 1, 1, 2, 2, 3 }, stars);
        g.Click(TmLayout.LevelButton(4));
        Assert.Equal(4, TmNetDataCenter.GameLevel);
        // The fade covers the screen for a second before the switch.
        g.Run(0.9f);
        Assert.IsType<TmScene_Lobby>(VScene.Current);
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame, 1f));
        Assert.Equal("02. Levels/GameLevel03-04", TmScene_MainGame.LevelPath(3, 4));
        Assert.Equal(g.Level.LevelSetting.GameTime, TmNetDataCenter.GameTimer, 1);
        Assert.Equal(0, TmNetDataCenter.Score);
        Assert.False(g.Lobby.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("OnClickStage_Close", "Popup_Login")]
    [InlineData("OnClickLevel_Close", "Popup_Stage")]
    [InlineData("OnClickRank_Close", "Popup_Login")]
    [InlineData("OnClickInfo_Open", "Popup_MyInfo")]
    [InlineData("OnClickRank_Open", "Popup_Rank")]
    [InlineData("OnClick_OpenLobbyPopup", "Popup_Lobby")]
    [InlineData("OnClickGrade_GradeSelect", "Popup_Grade")]
    [InlineData("OnClick_Open_PopupTryTutorial", "Popup_TryTutorial")]
    public void NavigationShowsExactlyOnePopup(string action, string shown)
    {
        using var g = new GameHarness(tutorial: true);
        typeof(TmWindow_Lobby).GetMethod(action)!.Invoke(g.Lobby, null);
        Assert.Equal(new[] { shown }, OpenPopups(g));
    }

    [Fact]
    public void ClosingTheLoginLeavesOtherPopupsAsTheyAre()
    {
        using var g = new GameHarness();
        g.Lobby.OpenPopup(TmWindow_Lobby.ePopupType.Rank);
        g.Lobby.LoginPopup.Root!.SetActive(true);
        g.Lobby.OnClickLogin_Close();
        Assert.Equal(new[] { "Popup_Rank" }, OpenPopups(g));
    }

    [Fact]
    public void RefusingThePracticeClosesItsOfferWhichStaysAvailable()
    {
        using var g = new GameHarness(tutorial: true);
        g.Lobby.OnClick_Open_PopupTryTutorial();
        g.Click(Popup("Popup_TryTutorial/Panel/ButtonReject"));
        Assert.False(g.Window.TutorialWindow.IsTutorial);
        Assert.Empty(OpenPopups(g));
        g.Lobby.OnClick_Open_PopupTryTutorial();
        Assert.Equal(new[] { "Popup_TryTutorial" }, OpenPopups(g));
    }

    [Theory]
    [InlineData("tollmere://play?stage=6", 6, "Popup_Level")]
    [InlineData("tollmere://play?stage=7", 1, "Popup_Stage")]
    [InlineData("tollmere://play?stage=0", 1, "Popup_Stage")]
    [InlineData("tollmere://play", 1, "Popup_Stage")]
    public void ALaunchLinkStageSkipsTheStageChoice(string link, int stage, string shown)
    {
        using var g = new GameHarness(tutorial: true);
        Settings.Set("Cli.link", link);
        g.Lobby.GradeSelect(4);
        Assert.Equal(stage, TmNetDataCenter.Stage);
        Assert.Equal(new[] { shown }, OpenPopups(g));
        Assert.Equal(shown != "Popup_Level", g.Window.TutorialWindow.IsTutorial);
    }

    [Fact]
    public void ReturningFromTheRetryPopupShowsTheLevelChoiceOfTheStagePlayed()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        TmNetDataCenter.Stage = 2;
        g.Window.OpenRetryPopup();
        g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonReturn");
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && OpenPopups(g).Length > 0, 6f));
        Assert.Equal(new[] { "Popup_Level" }, OpenPopups(g));
        Assert.Equal(2, TmNetDataCenter.Stage);
    }
}
