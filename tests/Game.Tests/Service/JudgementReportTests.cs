using System.Globalization;
using System.Text.Json.Nodes;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>A finished level's judgements go to a service that asks for them in its user-info reply, and to no other.</summary>
public class JudgementReportTests
{
    private static Func<Request, Reply> Service(string features) => r => r.Path switch
    {
        "/api/game/login" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}"),
        "/api/game/userInfo" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"userNo\":77,\"uuid\":\"s\",\"isGuest\":false,\"name\":\"김\"" + features +
                                           "},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}"),
        "/api/game/judgements" or "/api/game/prog/save" or "/api/game/over" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"),
        _ => new Reply(404, "{}"),
    };

    [Theory]
    [InlineData(",\"features\":[\"judgements\"]", true)]
    [InlineData(",\"features\":[\"other\",\"judgements\"]", true)]
    [InlineData("", false)]
    [InlineData(",\"features\":[]", false)]
    [InlineData(",\"features\":[\"Judgements\"]", false)]
    [InlineData(",\"features\":\"judgements\"", false)]
    [InlineData(",\"features\":null", false)]
    public void JudgementsAreSentOnlyWhenTheServiceAsksForThem(string features, bool asked)
    {
        using var server = new FaultServer(Service(features));
        using var g = new GameHarness(serviceUrl: server.Url);
        LogIn(g, "kim", "pw");
        Start(g);
        FinishALevel(g);
        RunFor(g, 2f);

        var save = server.Requests.Single(r => r.Path == "/api/game/prog/save");
        var sent = server.Requests.Where(r => r.Path == "/api/game/judgements").ToArray();
        if (!asked)
        {
            Assert.Empty(sent);
            return;
        }
        var report = Assert.Single(sent);
        Assert.Equal(new[] { "userNo", "gameNo", "grade", "stageNum", "level", "reportId", "judgements", "visitors", "right", "wrong", "unjudged", "score", "stars", "seconds" },
            report.Form.Select(f => f.Key));
        // The level's result as the result popup scored it goes with the judgements.
        var visitors = g.Level.SettingActors.Length;
        Assert.Equal((visitors.ToString(CultureInfo.InvariantCulture), "1", "0", (visitors - 1).ToString(CultureInfo.InvariantCulture), Tollmere.Rules.StarRule.Stars(1, visitors).ToString(CultureInfo.InvariantCulture)),
            (report["visitors"], report["right"], report["wrong"], report["unjudged"], report["stars"]));
        Assert.Equal(save.Form.Take(5), report.Form.Take(5));
        Assert.NotEqual(save["reportId"], report["reportId"]);
        var judged = g.Level.Judgements.Single();
        var item = Assert.Single(JsonNode.Parse(report["judgements"]!)!.AsArray())!;
        Assert.Equal((judged.Quizzes[0].QuestionCode, "pass", true, "citizen"),
            (item["code"]!.GetValue<string>(), item["action"]!.GetValue<string>(), item["right"]!.GetValue<bool>(), item["visitor"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(judged.Quizzes[0].QuestionCode));
        Assert.InRange(item["seconds"]!.GetValue<double>(), 0, 60);
        Assert.Contains(server.Answered, r => r.Path == "/api/game/judgements");
    }

    [Fact]
    public void EachQuizOfAVisitorIsOneJudgementWithTheVisitorsAction()
    {
        var citizen = new[] { new TmNetData_Quiz { QuestionCode = "G3-001" }, new TmNetData_Quiz { QuestionCode = "G3-002" } };
        var monster = new[] { new TmNetData_Quiz { QuestionCode = "G3-003" } };
        var json = PlayReports.JudgementsJson(new[]
        {
            new TmJudgementRecord(citizen, IsMonster: false, Approved: false, Seconds: 2.4f),
            new TmJudgementRecord(monster, IsMonster: true, Approved: false, Seconds: 0.5f),
        });

        Assert.Equal("[{\"code\":\"G3-001\",\"action\":\"arrest\",\"right\":false,\"visitor\":\"citizen\",\"seconds\":2.4}," +
                     "{\"code\":\"G3-002\",\"action\":\"arrest\",\"right\":false,\"visitor\":\"citizen\",\"seconds\":2.4}," +
                     "{\"code\":\"G3-003\",\"action\":\"arrest\",\"right\":true,\"visitor\":\"monster\",\"seconds\":0.5}]", json);
    }
}
