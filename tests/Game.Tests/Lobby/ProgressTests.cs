using Game.Tests.Service;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The pupil's own progress in the game: earned stars, 이어하기, 복습하기, and the service's word on it.</summary>
public sealed class ProgressTests : IDisposable
{
    private readonly string _profiles = Directory.CreateTempSubdirectory("tollmere-progress-").FullName;

    public void Dispose() => Directory.Delete(_profiles, true);

    /// <summary>Judges every visitor of the level at hand right (or wrong) until its result shows.</summary>
    private static void PlayLevel(GameHarness g, bool right)
    {
        while (!g.RetryShown)
        {
            Assert.True(g.RunUntil(() => g.RetryShown || g.WaitForAnswer(0.1f), 120f), "the level stalled");
            if (g.RetryShown) break;
            bool monster = g.Level.CurrentSettingActor!.IsMonster;
            if (monster != right) g.Pass(); else g.Arrest();
            g.RunUntil(() => g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
    }

    private static int[] EarnedStars(GameHarness g) => Enumerable.Range(1, 5).Select(g.Lobby.ShownEarnedStars).ToArray();

    private static int[] DifficultyMarks(GameHarness g) => Enumerable.Range(1, 5)
        .Select(l => Enumerable.Range(1, 3).Count(s => g.Lobby.LevelPopup.Root!.Find($"Panel/Levels/TmListItem_Level{l}/Star{s}")!.ActiveSelf)).ToArray();

    private static void ToStageChoice(GameHarness g, int grade, int stage)
    {
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.LoginStartButton);
        g.Click(TmLayout.GradeButton(grade));
        g.Click(TmLayout.StageButton(stage));
    }

    [Fact]
    public void EarnedStarsAreKeptPerPupilAndShownOnTheLevelChoiceAfterARestart()
    {
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.OpenLevel(3, 2, 1);
            PlayLevel(g, right: true);
            Assert.Equal(3, g.Window.ShownStars);
        }
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            // A worse play later keeps the best.
            g.OpenLevel(3, 2, 1);
            PlayLevel(g, right: false);
            Assert.Equal(0, g.Window.ShownStars);
        }
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            ToStageChoice(g, 3, 2);
            Assert.Equal(new[] { 3, 0, 0, 0, 0 }, EarnedStars(g));
            Assert.Equal(new[] { 1, 1, 2, 2, 3 }, DifficultyMarks(g));
            foreach (var (grade, stage) in new[] { (3, 1), (4, 2) })
            {
                TmNetDataCenter.Grade = grade;
                g.Lobby.OnClickStage_Select(stage);
                Assert.Equal(new int[5], EarnedStars(g));
            }
            TmPupilStore.UsePupil("mina");
            TmNetDataCenter.Grade = 3;
            g.Lobby.OnClickStage_Select(2);
            Assert.Equal(new int[5], EarnedStars(g));
            Assert.Empty(g.Errors);
        }
    }

    [Fact]
    public void ThroughTheLongestLevelCitizensAnswerRightMonstersWrongAndNoQuestionRepeats()
    {
        using var g = new GameHarness(profileFolder: _profiles);
        g.OpenLevel(3, 6, 5);
        var shownByMonster = new HashSet<TmNetData_Quiz>();
        var seen = new List<TmNetData_Quiz>();
        while (!g.RetryShown)
        {
            Assert.True(g.RunUntil(() => g.RetryShown || g.WaitForAnswer(0.1f), 120f), "the level stalled");
            if (g.RetryShown) break;
            var level = g.Level;
            bool monster = level.CurrentSettingActor!.IsMonster;
            for (int i = 0; ; i++)
            {
                Assert.True(g.RunUntil(() => g.Window.AnswerShown, 10f));
                var quiz = level.CurrentQuiz!;
                Assert.Equal(monster ? quiz.WrongAnswer : quiz.Answer, g.Window.Quiz.Answer!.Value);
                Assert.DoesNotContain(quiz, seen);
                seen.Add(quiz);
                if (monster) shownByMonster.Add(quiz);
                if (!level.NextQuiz()) break;
            }
            if (monster) g.Arrest(); else g.Pass();
            g.RunUntil(() => g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
        Assert.True(seen.Count >= 15, $"only {seen.Count} questions in the longest level");
        Assert.Equal(seen, g.Level.ShownQuizzes);
    }

    [Fact]
    public void TheGuidedPracticeFillsNoDeckAndSavesNoStars()
    {
        using var g = new GameHarness(tutorial: true, profileFolder: _profiles) { TapThroughGuide = true };
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null, 5f));
        bool guided = false;
        while (!g.RetryShown)
        {
            var close = Engine.FindNodeAnyState(TmLayout.HowtoCloseButton);
            if (close?.ActiveInHierarchy == true) { g.Click(TmLayout.HowtoCloseButton); continue; }
            var pass = tutorial.Buttons.PassButtonRoot?.GetComponent<Button>();
            var arrest = tutorial.Buttons.ArrestButtonRoot?.GetComponent<Button>();
            Assert.True(g.RunUntil(() => g.RetryShown || (g.WaitForAnswer(0.1f) && (pass?.Interactable != false || arrest?.Interactable != false)), 120f), "the practice stalled");
            if (g.RetryShown) break;
            guided |= tutorial.IsRunning;
            bool monster = g.Level.CurrentSettingActor!.IsMonster;
            // The guide lets only the right button through; once it has finished, every judgement is wrong.
            if (tutorial.IsRunning) { if (pass?.Interactable == true) g.Pass(); else g.Arrest(); }
            else if (monster) g.Pass(); else g.Arrest();
            g.RunUntil(() => g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
        Assert.True(guided, "the guide never ran");
        Assert.Equal(0, TmPupilStore.Current.Deck.Count);
        Assert.Equal(0, TmPupilStore.Current.BestStars(TmNetDataCenter.Grade, TmNetDataCenter.Stage, 1));
    }

    [Fact]
    public void AReviewRoundIsNotReportedToTheLearningServiceAndALevelAfterItIs()
    {
        SeedProgress("kim");
        using var server = new FaultServer(r => FaultServer.Reply.Json(r.Path switch
        {
            "/api/game/login" => "{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}",
            "/api/game/userInfo" => UserInfo(0, 0),
            _ => "{\"code\":1,\"error\":\"\",\"data\":{}}",
        }));
        using var g = new GameHarness(serviceUrl: server.Url, profileFolder: _profiles);
        ServiceDriver.LogIn(g, "kim", "pw");
        g.Click(TmLayout.ReviewButton);
        Assert.True(ServiceDriver.RunUntil(g, () => NetworkManager.isLogin), "no user info");
        g.Click(TmLayout.GradeButton(3));
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null, 10f));
        PlayLevel(g, right: true);
        ServiceDriver.RunFor(g, 2f);
        Assert.Equal(0, server.Count("game/prog/save"));

        TmRoot.Instance.ChangeToLobby();
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby, 10f));
        g.Lobby.OnClickLevel_Select(2);
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance is { } l && !l.Node.IsDestroyed && !g.RetryShown, 10f));
        Assert.False(TmNetDataCenter.ReviewRound);
        PlayLevel(g, right: true);
        Assert.True(ServiceDriver.RunUntil(g, () => server.Count("game/prog/save") == 1), "the level after the review was not reported");
        Assert.Equal("77", server.Requests.Single(r => r.Path == "/api/game/prog/save")["userNo"]);
    }

    private static string UserInfo(int lastGrade, int lastStage) =>
        $"{{\"code\":1,\"error\":\"\",\"data\":{{\"userNo\":77,\"uuid\":\"u\",\"isGuest\":false}},\"startTime\":null,\"endTime\":null,\"lastGrade\":{lastGrade},\"lastStage\":{lastStage}}}";

    [Fact]
    public void ALateUserInfoReplyChangesNothingOfTheLevelBeingPlayed()
    {
        using var g = new GameHarness(profileFolder: _profiles);
        g.OpenLevel(4, 3, 2);
        Assert.True(g.WaitForAnswer());
        var level = g.Level;
        var quizzes = level.CurrentSettingActor!.NetQuizzes.ToList();

        g.Service.Login.OnUserInfo(UserInfo(6, 5));
        g.Step(3);

        Assert.Equal((4, 3, 2), (TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel));
        Assert.Same(level, g.Level);
        Assert.Equal(quizzes, level.CurrentSettingActor!.NetQuizzes);
        Assert.IsType<TmScene_MainGame>(VScene.Current);
        Assert.DoesNotContain(g.Lobby.Node.Children, c => c.Name.StartsWith("Popup_", StringComparison.Ordinal) && c.ActiveSelf);
        PlayLevel(g, right: true);
        Assert.Equal((3, 0), (TmPupilStore.Current.BestStars(4, 3, 2), TmPupilStore.Current.BestStars(6, 5, 2)));
    }

    [Fact]
    public void TheLastPlayedStageOfTheServiceOnlyPresetsAChoiceNotMadeYet()
    {
        using var g = new GameHarness(profileFolder: _profiles);
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.LoginStartButton);
        g.Service.Login.OnUserInfo(UserInfo(5, 4));
        Assert.Equal((5, 4), (TmNetDataCenter.Grade, TmNetDataCenter.Stage));
        Assert.True(g.Lobby.GradePopup.Root!.ActiveSelf, "the pupil still chooses the grade");
        Assert.True(Engine.FindNodeAnyState(TmLayout.GradeButton(5) + "/Last")!.ActiveInHierarchy);
        Assert.False(Engine.FindNodeAnyState(TmLayout.GradeButton(4) + "/Last")!.ActiveInHierarchy);

        g.Click(TmLayout.GradeButton(3));
        g.Service.Login.OnUserInfo(UserInfo(6, 6));
        Assert.Equal((3, 4), (TmNetDataCenter.Grade, TmNetDataCenter.Stage));
        Assert.True(g.Lobby.StagePopup.Root!.ActiveSelf);
    }

    [Fact]
    public void APupilWhoNeverLoggedInPlaysAsTheGuestAndNoLevelIsReported()
    {
        using var server = new FaultServer(_ => FaultServer.Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"));
        using var g = new GameHarness(serviceUrl: server.Url, profileFolder: _profiles);
        ServiceDriver.FinishALevel(g);
        ServiceDriver.RunFor(g, 2f);

        Assert.Equal(0, server.Count("game/prog/save"));
        Assert.Contains(g.Log.Messages, m => m == "Level not reported: the pupil has not logged in");
        Assert.Equal(TmPupilStore.GuestKey, TmPupilStore.PupilKey);
        Assert.Equal(3, TmPupilStore.Current.BestStars(3, 1, 2));
    }

    /// <summary>A pupil who has cleared stage 1 and level 1 of stage 2 of grade 3, with three questions to review.</summary>
    private string[] SeedProgress(string? pupil = null)
    {
        using var g = new GameHarness(profileFolder: _profiles);
        TmPupilStore.UsePupil(pupil);
        var p = TmPupilStore.Current;
        for (int l = 1; l <= 5; l++) p.RecordStars(3, 1, l, 1 + l % 3);
        p.RecordStars(3, 2, 1, 2);
        p.LastGrade = 3;
        p.LastStage = 2;
        var codes = TmNetDataCenter.QuizzesOfGrade(3).Take(3).Select(q => q.QuestionCode).ToArray();
        foreach (var c in codes) p.Deck.Record(c, 3, right: false, p.Sittings);
        TmPupilStore.Save();
        return codes;
    }

    private const string ContinueWhere = TmLayout.LobbyWindow + "/Popup_Login/Panel/ContinueWhere", ReviewWhat = TmLayout.LobbyWindow + "/Popup_Login/Panel/ReviewWhat";

    [Fact]
    public void ContinueAndReviewShowOnlyOnceThereIsProgress()
    {
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.Click(TmLayout.LobbyStartButton);
            Assert.True(Engine.FindNodeAnyState(TmLayout.LoginStartButton)!.ActiveInHierarchy);
            Assert.False(Engine.FindNodeAnyState(TmLayout.ContinueButton)!.ActiveInHierarchy);
            Assert.False(Engine.FindNodeAnyState(TmLayout.ReviewButton)!.ActiveInHierarchy);
            Assert.False(Engine.FindNodeAnyState(ContinueWhere)!.ActiveInHierarchy);
            Assert.False(Engine.FindNodeAnyState(ReviewWhat)!.ActiveInHierarchy);
        }
        SeedProgress();
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.Click(TmLayout.LobbyStartButton);
            // Under each button, where it leads.
            Assert.Equal("3학년 2단계 2번째 문", Engine.FindNodeAnyState(ContinueWhere)!.GetComponent<Text>()!.Value);
            Assert.Equal("지금 복습할 문제 3개", Engine.FindNodeAnyState(ReviewWhat)!.GetComponent<Text>()!.Value);
            Assert.True(Engine.FindNodeAnyState(ReviewWhat)!.ActiveInHierarchy);
            g.Click(TmLayout.ContinueButton);
            Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null, 10f));
            Assert.Equal((3, 2, 2, false), (TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel, TmNetDataCenter.ReviewRound));
        }
    }

    /// <summary>The lower and upper edge of a node on the screen, growing upwards.</summary>
    private static (float Bottom, float Top) Edges(string path)
    {
        var c = new System.Numerics.Vector3[4];
        Engine.FindNodeAnyState(path)!.GetComponent<RectTransform>()!.GetWorldCorners(c);
        float up = c[1].Y >= c[0].Y ? 1 : -1;
        return (c[0].Y * up, c[1].Y * up);
    }

    [Fact]
    public void TheReadyScreenCentresTheStartAloneAndKeepsItClearOfContinueAndReview()
    {
        const string welcome = TmLayout.LobbyWindow + "/Popup_Login/Panel/Welcome", panel = TmLayout.LobbyWindow + "/Popup_Login/Panel";
        float aloneBottom;
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.Click(TmLayout.LobbyStartButton);
            g.Step();
            var start = Edges(TmLayout.LoginStartButton);
            Assert.True(Edges(welcome).Bottom > start.Top);
            Assert.True(start.Bottom > Edges(panel).Bottom);
            aloneBottom = start.Bottom;
        }
        SeedProgress();
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.Click(TmLayout.LobbyStartButton);
            g.Step();
            var start = Edges(TmLayout.LoginStartButton);
            Assert.True(Edges(welcome).Bottom > start.Top);
            foreach (var below in new[] { TmLayout.ContinueButton, TmLayout.ReviewButton })
            {
                Assert.True(Engine.FindNodeAnyState(below)!.ActiveInHierarchy);
                Assert.True(start.Bottom > Edges(below).Top, below);
            }
            Assert.True(aloneBottom < start.Bottom, "alone, the start button stands lower, in the panel's middle");
        }
    }

    [Fact]
    public void EachStageCardShowsTheStarsEarnedOnItsLevelsInTheChosenGrade()
    {
        SeedProgress();
        using var g = new GameHarness(profileFolder: _profiles);
        string[] Cards() => Enumerable.Range(1, 6)
            .Select(s => Engine.FindNodeAnyState(TmLayout.StageButton(s) + "/Stars")!.GetComponent<Text>()!.Value).ToArray();
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.LoginStartButton);
        g.Click(TmLayout.GradeButton(3));
        Assert.Equal(new[] { "별 11 / 15", "별 2 / 15", "별 0 / 15", "별 0 / 15", "별 0 / 15", "별 0 / 15" }, Cards());
        // Back to the grades and on to another: its own stars, none yet.
        g.Lobby.OpenGradeSelect();
        g.Click(TmLayout.GradeButton(4));
        Assert.All(Cards(), c => Assert.Equal("별 0 / 15", c));
    }

    private static string InfoText(GameHarness g) => g.Lobby.MyInfoPopup.Root!.Find("Panel/Text")!.GetComponent<Text>()!.Value;

    [Fact]
    public void MyInfoShowsEachGradePlayedWithItsStarsKeptLevelsMostMissedKindsAndQuestionsToReview()
    {
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            g.Click(TmLayout.LobbyWindow + "/Main/ButtonMenu");
            g.Click(TmLayout.LobbyWindow + "/Popup_Lobby/Panel/ButtonInfo");
            Assert.Equal(TmWindow_Lobby.NoRecordText, InfoText(g));
        }
        SeedProgress();
        using (var g = new GameHarness(profileFolder: _profiles))
        {
            var p = TmPupilStore.Current;
            p.RecordStars(5, 6, 5, 1);
            foreach (var (kind, n) in new[] { ("띄어쓰기", 4), ("높임 표현", 3), ("속담", 2), ("맞춤법", 1) }) p.CountWrong(3, kind, n);
            // Failed once, then gone from the quiz table: nothing to review, and no stars, so grade 4 has no page.
            p.Deck.Record("G4-gone", 4, right: false, p.Sittings);
            // One question answered right while due: it waits for a later run.
            p.Deck.Record(p.Deck.Entries[0].Code, 3, right: true, p.Sittings);
            g.Lobby.OnClickInfo_Open();
            Assert.Equal(3, g.Lobby.InfoGrade);
            Assert.Equal("별 13개 · 지킨 문 6 / 30\n\n자주 틀리는 것: 띄어쓰기 40% · 높임 표현 30% · 속담 20%\n\n지금 복습할 문제 2개 · 다음에 복습할 문제 1개", InfoText(g));
            // → pages to the next grade played, as ▶ does; there is none after it.
            g.Host.PressKey(Key.Right);
            Assert.Equal(5, g.Lobby.InfoGrade);
            Assert.Equal("별 1개 · 지킨 문 1 / 30\n\n자주 틀리는 것: 아직 없어요\n\n복습할 문제가 없어요", InfoText(g));
            g.Host.PressKey(Key.Right);
            Assert.Equal(5, g.Lobby.InfoGrade);
            g.Host.PressKey(Key.Left);
            Assert.Equal(3, g.Lobby.InfoGrade);
            // Another pupil on the same computer sees only their own record.
            TmPupilStore.UsePupil("mina");
            g.Lobby.OnClickInfo_Open();
            Assert.Equal(TmWindow_Lobby.NoRecordText, InfoText(g));
            Assert.Empty(g.Errors);
        }
    }

    [Fact]
    public void RankShowsThePupilsOwnBestStarsAndScoreOnEachStageOfTheGrade()
    {
        SeedProgress();
        using var g = new GameHarness(profileFolder: _profiles);
        var p = TmPupilStore.Current;
        p.RecordScore(3, 1, 1, 40);
        p.RecordScore(3, 1, 2, 60);
        p.RecordScore(3, 1, 2, 30);
        p.RecordScore(3, 2, 1, 25);
        g.Click(TmLayout.LobbyWindow + "/Main/ButtonMenu");
        g.Click(TmLayout.LobbyWindow + "/Popup_Lobby/Panel/ButtonRank");
        string Row(int s, string part) => Engine.FindNodeAnyState(TmLayout.LobbyWindow + $"/Popup_Rank/Panel/ListView/Row{s}/{part}")!.GetComponent<Text>()!.Value;
        Assert.Equal(3, g.Lobby.RankGrade);
        Assert.Equal(("별 11 / 15", "최고 점수 100"), (Row(1, "Stars"), Row(1, "Score")));
        Assert.Equal(("별 2 / 15", "최고 점수 25"), (Row(2, "Stars"), Row(2, "Score")));
        Assert.Equal(("별 0 / 15", "최고 점수 -"), (Row(3, "Stars"), Row(3, "Score")));
        Assert.Equal("1단계 봄 아침", Row(1, "Stage"));
        // A grade not played yet says so instead of a table of zeros.
        g.Host.PressKey(Key.Right);
        Assert.Equal(4, g.Lobby.RankGrade);
        Assert.False(Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Rank/Panel/ListView")!.ActiveInHierarchy);
        Assert.Equal(TmWindow_Lobby.NoRankText, Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Rank/Panel/Empty")!.GetComponent<Text>()!.Value);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void ALevelPlayedKeepsItsBestScoreAndEveryMissedKind()
    {
        using var g = new GameHarness(profileFolder: _profiles);
        g.OpenLevel(3, 1, 1);
        PlayLevel(g, right: false);
        var p = TmPupilStore.Current;
        var missed = g.Level.ShownQuizzes.GroupBy(q => q.Kind).ToDictionary(k => k.Key, k => k.Count());
        Assert.All(missed, m => Assert.Equal(m.Value, p.WrongCount(3, m.Key)));
        Assert.Equal(0, p.BestScore(3, 1, 1));
        g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonRetry");
        Assert.True(g.RunUntil(() => !g.RetryShown, 5f));
        PlayLevel(g, right: true);
        Assert.Equal(TmNetDataCenter.Score, p.BestScore(3, 1, 1));
        Assert.True(p.BestScore(3, 1, 1) > 0);
        // Kept across runs.
        var again = TmPupilProfile.FromJson(p.ToJson());
        Assert.Equal(p.BestScore(3, 1, 1), again.BestScore(3, 1, 1));
        Assert.Equal(p.WrongKinds(3), again.WrongKinds(3));
    }

    [Fact]
    public void TheReviewRoundPlaysTheDeckQuestionsAndSavesNoStars()
    {
        var codes = SeedProgress();
        using var g = new GameHarness(profileFolder: _profiles);
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.ReviewButton);
        Assert.Equal(TmWindow_Lobby.ReviewGradeTitle, g.Lobby.ProgressButtons.GradeTitle!.Value);
        Assert.False(Engine.FindNodeAnyState(TmLayout.GradeButton(4))!.GetComponent<Button>()!.Interactable);
        g.Click(TmLayout.GradeButton(3));
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null, 10f));
        Assert.True(TmNetDataCenter.ReviewRound);
        Assert.Equal(3, g.Level.SettingActors.Length);
        g.Step();
        Assert.Equal("복습", g.Window.Information.Level!.Value);
        int before = TmPupilStore.Current.BestStars(3, TmNetDataCenter.Stage, 1);
        Assert.True(before < 3);
        PlayLevel(g, right: true);

        Assert.Equal(codes.Order(), g.Level.ShownQuizzes.Select(q => q.QuestionCode).Order());
        var p = TmPupilStore.Current;
        Assert.All(codes, c => Assert.Equal(2, p.Deck.Find(c)!.Box));
        Assert.Equal(before, p.BestStars(3, TmNetDataCenter.Stage, 1));
        // No stars on a result that keeps none.
        Assert.Equal(0, g.Window.ShownStars);
        Assert.False(g.Window.Popup_Retry.Stars[0].Node.Parent!.ActiveInHierarchy);
        Assert.True(g.Window.Popup_Retry.Icon_Success!.ActiveInHierarchy);
        // Back on the ready screen, the questions just reviewed are no longer due now.
        Assert.Equal(0, TmWindow_Lobby.DueNowCount(p, 3));
        g.Window.OnClickRetry_Close();
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.Node.ActiveInHierarchy, 5f));
        g.Click(TmLayout.LobbyStartButton);
        Assert.Equal(TmWindow_Lobby.AllReviewedText, Engine.FindNodeAnyState(ReviewWhat)!.GetComponent<Text>()!.Value);
        Assert.Empty(g.Errors);
    }
}
