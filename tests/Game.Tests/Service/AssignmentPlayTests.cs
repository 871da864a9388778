/*
 * Plays teacher assignments in a real game run by GameHarness against a scripted HTTP server, then
 * compares the screens and the pupil's store with the requests the server recorded. A test builds
 * its replies with Question, Assignment and Service, starts the server first because the harness
 * needs its address, and calls Enter to log in and wait for the fetch. Only then does it read
 * TmPupilStore.Current, which is static and belongs to the pupil just logged in. The tests that
 * start the game twice share one profile folder, and the first harness is disposed before the
 * second opens it.
 */
using System.Text.Json.Nodes;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>A teacher's assignments: fetched only from a service that offers them, kept for play without it, played with exactly their questions, reported once with their id and saving no stars.</summary>
public class AssignmentPlayTests
{
    private const string Honorific = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#";

    /// <summary>
    /// The arguments are pasted into the JSON unescaped, so a double quote or backslash in them
    /// would make the reply unreadable; angle brackets are fine. The grade is fixed at 4, which the
    /// deck and review checks further down rely on.
    /// </summary>
    private static string Question(string code, string body, int answer, string explanation = "풀이예요.") =>
        $"{{\"code\":\"{code}\",\"grade\":4,\"difficulty\":1,\"type\":2,\"title\":\"높임 표현\",\"question\":\"{Honorific}{body}\",\"answer\":{answer},\"explanation\":\"{explanation}\"}}";

    /// <summary>
    /// Tests depend on the fixed values: stage 2 is the stage the round must be played on, and
    /// goalRounds 1 lets a single round finish the assignment. The due date is also the text that
    /// the sorting test replaces, so changing it here alone would leave the seven assignments there
    /// with equal dates.
    /// </summary>
    private static string Assignment(long id, string title, params string[] questions) =>
        $"{{\"id\":{id},\"title\":\"{title}\",\"due\":\"2030-03-15\",\"stage\":2,\"goalRounds\":1,\"goalPercent\":0,\"rounds\":0,\"counted\":0,\"done\":false,\"questions\":[{string.Join(",", questions)}]}}";

    /// <summary>
    /// The id 41 matches the one in the scripted result reply. The title holds angle brackets so
    /// that a label reading mark-up would show it differently.
    /// </summary>
    private static readonly string Good = Assignment(41, "높임 표현 <연습>",
        Question("T-0001", "할머니께서 진지를 드신다.", 0, "'진지'는 '밥'의 높임말이에요."),
        Question("T-0002", "동생께서 밥을 잡수신다.", 1, "동생은 높이지 않아요."),
        Question("G4-001", "선생님께서 교실에 계신다.", 0));

    /// <summary>
    /// The features text is spliced into the data object right after the name, so it must be empty
    /// or begin with a comma. The assignments function runs anew for each fetch, and a path not
    /// listed gets a 404.
    /// </summary>
    private static Func<Request, Reply> Service(string features, Func<string> assignments) => r => r.Path switch
    {
        "/api/game/login" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}"),
        "/api/game/userInfo" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"userNo\":77,\"uuid\":\"s\",\"isGuest\":false,\"name\":\"김\"" + features +
                                           "},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}"),
        "/api/game/assignments" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"assignments\":[" + assignments() + "]}}"),
        "/api/game/assignments/result" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"id\":41,\"rounds\":1,\"counted\":1,\"done\":true}}"),
        "/api/game/judgements" or "/api/game/prog/save" or "/api/game/over" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"),
        _ => new Reply(404, "{}"),
    };

    private const string Offered = ",\"features\":[\"judgements\",\"assignments\"]";

    /// <summary>
    /// Fetching also ends when the fetch fails, so passing this wait does not prove that
    /// assignments came: the outage test gets through it on a 500 reply.
    /// </summary>
    private static void Enter(GameHarness g)
    {
        LogIn(g, "kim", "pw");
        Assert.True(RunUntil(g, () => NetworkManager.isLogin && !g.Service.Assignments.Fetching), "the pupil's information and assignments never came");
        RunFor(g, 0.3f);
    }

    /// <summary>
    /// The last case differs from the offered one only by a capital letter, so feature names must
    /// be matched with case.
    /// </summary>
    [Theory]
    [InlineData(Offered, true)]
    [InlineData(",\"features\":[\"judgements\"]", false)]
    [InlineData("", false)]
    [InlineData(",\"features\":[\"Assignments\"]", false)]
    public void AssignmentsAreFetchedOnlyFromAServiceThatOffersThem(string features, bool offered)
    {
        using var server = new FaultServer(Service(features, () => Good));
        using var g = new GameHarness(serviceUrl: server.Url);
        Enter(g);

        var fetches = server.Requests.Where(r => r.Path == "/api/game/assignments").ToArray();
        var button = Tollmere.Platform.Engine.FindNodeAnyState(TmLayout.AssignmentsButton)!;
        // Without the feature nothing may happen at any stage: no request sent, nothing stored,
        // and the lobby button switched off itself rather than merely hidden by a parent.
        if (!offered)
        {
            Assert.Empty(fetches);
            Assert.Empty(TmPupilStore.Current.Assignments);
            Assert.False(button.ActiveSelf);
            return;
        }
        var fetch = Assert.Single(fetches);
        // Keys are compared in sorted-looking but literal order, so a field added to or moved
        // within the fetch form fails here.
        Assert.Equal(new[] { "gameNo", "userNo" }, fetch.Form.Select(f => f.Key));
        Assert.Equal("77", fetch["userNo"]);
        var kept = Assert.Single(TmPupilStore.Current.Assignments);
        Assert.Equal((41L, "높임 표현 <연습>", 3), (kept.Id, kept.Title, kept.Questions.Count));
        Assert.True(button.ActiveInHierarchy);
        // The teacher's title is shown as written, never read as mark-up.
        var label = button.Find("Label")!.GetComponent<Tollmere.Platform.UI.Text>()!;
        Assert.False(label.RichText);
        Assert.Contains("높임 표현 <연습>", label.Value);
    }

    [Fact]
    public void AMalformedAssignmentIsSkippedWithALogLineAndTheOthersAreKept()
    {
        // Mark-up inside a question's text is enough to have the whole assignment refused, while
        // the same brackets in a title are accepted, as the test above shows.
        var bad = Assignment(42, "나쁜 과제", Question("T-0009", "<color=red>속임</color> 문장이다.", 0));
        var noQuestions = "{\"id\":43,\"title\":\"빈 과제\",\"due\":\"2030-03-15\",\"questions\":[]}";
        // Three entries are bad in different ways: mark-up in a question, a bare number instead of
        // an object, and an empty question list. They stand before the good one, so stopping at
        // the first bad entry would lose it.
        using var server = new FaultServer(Service(Offered, () => string.Join(",", bad, "17", noQuestions, Good)));
        using var g = new GameHarness(serviceUrl: server.Url);
        Enter(g);

        Assert.Equal(new[] { 41L }, TmPupilStore.Current.Assignments.Select(a => a.Id));
        // One line for each bad entry makes three; the next check shows that skipping is not
        // logged as an error.
        Assert.Equal(3, g.Log.Lines.Count(l => l.Contains("An assignment of the service is skipped", StringComparison.Ordinal)));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void ARoundPlaysExactlyTheAssignmentsQuestionsIsReportedOnceWithItsIdAndSavesNoStars()
    {
        using var server = new FaultServer(Service(Offered, () => Good));
        using var g = new GameHarness(serviceUrl: server.Url);
        Enter(g);
        g.Click(TmLayout.AssignmentsButton);
        g.Click(TmLayout.AssignmentCard(1));
        Assert.True(RunUntil(g, () => TmStageGameLevel.Instance != null && g.Level.SettingActors.Length == 3 && g.WaitForAnswer(1f), 60f));

        // Every visitor judged right but the first, so one mistake goes to the review deck.
        bool first = true;
        while (!g.RetryShown)
        {
            // A false result may mean that the round has just ended, so the loop goes back to look
            // at RetryShown instead of answering.
            if (!g.WaitForAnswer(5f)) continue;
            bool right = !first;
            first = false;
            bool monster = g.Level.CurrentSettingActor!.IsMonster;
            // Arresting a monster and passing anyone else are the right answers. With right true,
            // a monster is arrested and another visitor passed; with right false on the first
            // visitor, a monster is passed and another arrested, which is one sure mistake.
            if (monster == right) g.Arrest(); else g.Pass();
            RunFor(g, 0.2f);
        }
        // The extra time lets the report go out and gives a second one the chance to show up in
        // the single-report check.
        RunFor(g, 2f);

        var shown = g.Level.ShownQuizzes.Select(q => q.QuestionCode).ToArray();
        // The codes are sorted before comparing because the order in which the visitors come is
        // not part of the rule.
        Assert.Equal(new[] { "G4-001", "T-0001", "T-0002" }, shown.Order());
        Assert.Equal(2, TmNetDataCenter.Stage);
        var report = Assert.Single(server.Requests, r => r.Path == "/api/game/assignments/result");
        Assert.Equal(new[] { "userNo", "gameNo", "assignmentId", "reportId", "judgements" }, report.Form.Select(f => f.Key));
        Assert.Equal("41", report["assignmentId"]);
        // The judgements travel as JSON text inside one form field, with an entry for each of the
        // three questions.
        Assert.Equal(3, JsonNode.Parse(report["judgements"]!)!.AsArray().Count);
        // Judgements are an offered feature here too, yet they must go only inside the
        // assignment's report, and no progress may be saved.
        Assert.DoesNotContain(server.Requests, r => r.Path is "/api/game/prog/save" or "/api/game/judgements");
        Assert.Empty(g.Service.Outbox.Pending(server.Url, g.Service.Session.ServiceId, "77"));

        var profile = TmPupilStore.Current;
        Assert.Equal(0, profile.BestStars(TmNetDataCenter.Grade, 2, 1));
        var mistake = Assert.Single(g.Level.Mistakes).Quizzes.Single();
        Assert.Contains(profile.Deck.Entries, e => e.Code == mistake.QuestionCode);
        // The review shows the teacher's explanation.
        if (mistake.Explanation.Length > 0) Assert.Contains(mistake.Explanation, string.Join("\n", g.Window.ReviewPages));
        var played = Assert.Single(profile.Assignments);
        Assert.Equal((1, true), (played.Rounds, played.Done));
        // No next level after an assignment's round.
        Assert.False(Tollmere.Platform.Engine.FindNodeAnyState(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonNextLevel")!.ActiveSelf);
    }

    [Fact]
    public void KeptAssignmentsAndTheirQuestionsInTheDeckOutlastAServiceThatCannotBeReached()
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            // The server's reply function captures this variable, so setting it to false later
            // breaks the fetch on the running server while login keeps working.
            bool up = true;
            using var server = new FaultServer(r => !up && r.Path == "/api/game/assignments" ? new Reply(500, "{}") : Service(Offered, () => Good)(r));
            using (var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile))
            {
                Enter(g);
                // The deck entry is written directly, without playing a round, and saved so that
                // the next game can load it from the folder.
                TmPupilStore.Current.Deck.Record("T-0002", 4, false, TmPupilStore.CurrentSitting, false);
                TmPupilStore.Save();
            }
            up = false;
            using var next = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
            Enter(next);
            // The first run needs one fetch, so a second request is the sign that the next game
            // asked and was refused, and that what it shows came from the profile.
            Assert.True(server.Requests.Count(r => r.Path == "/api/game/assignments") >= 2);
            var kept = Assert.Single(TmPupilStore.Current.Assignments);
            Assert.Equal(41, kept.Id);
            Assert.True(Tollmere.Platform.Engine.FindNodeAnyState(TmLayout.AssignmentsButton)!.ActiveInHierarchy);
            // The teacher's question missed in the deck is known for review although no table holds it.
            Assert.Equal("동생은 높이지 않아요.", TmNetDataCenter.QuizByCode("T-0002")!.Explanation);
            Assert.True(TmReviewRound.HasQuestions(4));
        }
        finally
        {
            Directory.Delete(profile, true);
        }
    }

    [Fact]
    public void APupilPlayingOfflineAsThemselvesPlaysAKeptAssignmentAndItsRoundWaitsInTheOutbox()
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            using var server = new FaultServer(Service(Offered, () => Good));
            using (var first = new GameHarness(serviceUrl: server.Url, profileFolder: profile)) Enter(first);
            // The server stops listening only after the first game has kept the assignment and
            // closed, so the second game gets no reply at all.
            server.Refuse();
            using var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
            OpenLogin(g);
            EnterAccount(g, "kim", "pw");
            var panel = Tollmere.Platform.Engine.Find<LogInPanel>()!;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The failed connection takes real time, so the loop pairs each game step with a short
            // sleep and gives up after 15 real seconds.
            while (!panel.offlineButton!.Node.ActiveInHierarchy && clock.Elapsed.TotalSeconds < 15)
            {
                g.Step();
                Thread.Sleep(5);
            }
            g.Click(TmLayout.OfflineButton);
            Assert.True(NetworkManager.offlineSession);

            g.Click(TmLayout.AssignmentsButton);
            g.Click(TmLayout.AssignmentCard(1));
            Assert.True(g.RunUntil(() => TmStageGameLevel.Instance != null && g.Level.SettingActors.Length == 3, 30f));
            while (!g.RetryShown)
            {
                if (!g.WaitForAnswer(5f)) continue;
                if (g.Level.CurrentSettingActor!.IsMonster) g.Arrest(); else g.Pass();
                g.Run(0.2f);
            }
            // The report is filed under pupil number 77, which only the first game's login could
            // supply, since this one never reached the service.
            var kept = Assert.Single(g.Service.Outbox.Pending(server.Url, g.Service.Session.ServiceId, "77"), r => r.Path == AssignmentClient.ResultPath);
            Assert.Contains(KeyValuePair.Create("assignmentId", "41"), kept.Form);
            // No reply can have marked this, so the game counts the round itself: one round played
            // meets goalRounds 1.
            Assert.True(TmPupilStore.Current.Assignments.Single().Done);
        }
        finally
        {
            Directory.Delete(profile, true);
        }
    }

    [Fact]
    public void MoreAssignmentsThanCardsShowTheSoonestDueAndSaySo()
    {
        // Due dates run backwards: assignment 1 is due on the 19th and assignment 7 on the 13th.
        // The service thus lists the latest first, and the lobby must sort to put 과제 7 on the
        // first card.
        var many = string.Join(",", Enumerable.Range(1, 7).Select(i =>
            Assignment(100 + i, $"과제 {i}", Question($"T-{i:0000}", $"할머니께서 {i}번째 진지를 드신다.", 0)).Replace("2030-03-15", $"2030-03-{20 - i:00}")));
        using var server = new FaultServer(Service(Offered, () => many));
        using var g = new GameHarness(serviceUrl: server.Url);
        Enter(g);
        g.Click(TmLayout.AssignmentsButton);

        // All seven card names are looked up although fewer slots exist; a card that is not found
        // counts as not shown.
        var cards = Enumerable.Range(1, 7).Select(i => Tollmere.Platform.Engine.FindNodeAnyState(TmLayout.AssignmentCard(i))).ToArray();
        Assert.Equal(TmWindow_Lobby.AssignmentSlots, cards.Count(c => c?.ActiveInHierarchy == true));
        var first = cards[0]!.Find("Title")!.GetComponent<Tollmere.Platform.UI.Text>()!;
        Assert.Equal("과제 7", first.Value);
        var hint = Tollmere.Platform.Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Assignments/Panel/Hint")!.GetComponent<Tollmere.Platform.UI.Text>()!;
        Assert.StartsWith("과제 7개 가운데 마감이 가까운 5개예요.", hint.Value);
    }
}
