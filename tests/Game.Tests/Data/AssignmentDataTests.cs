using System.Text.Json.Nodes;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Data;

/// <summary>What the game accepts of an assignment from outside, and what the pupil's profile keeps of it.</summary>
public class AssignmentDataTests
{
    private static JsonObject Question(string code = "T-0001") => new()
    {
        ["code"] = code,
        ["grade"] = 4,
        ["difficulty"] = 2,
        ["title"] = "높임 표현",
        ["question"] = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#할머니께서 진지를 드신다.",
        ["answer"] = 0,
        ["explanation"] = "풀이예요.",
    };

    private static JsonObject Assignment() => new()
    {
        ["id"] = 7,
        ["title"] = "높임 표현",
        ["due"] = "2030-03-15",
        ["stage"] = 2,
        ["goalRounds"] = 2,
        ["goalPercent"] = 0,
        ["rounds"] = 0,
        ["counted"] = 0,
        ["done"] = false,
        ["questions"] = new JsonArray(Question(), Question("G4-001")),
    };

    public static TheoryData<string, string, string> Faults => new()
    {
        // where, the member set, the JSON it gets
        { "", "id", "0" },
        { "", "title", "\"\"" },
        { "", "title", "\"" + new string('가', 61) + "\"" },
        { "", "title", "\"줄\\n바꿈\"" },
        { "", "due", "\"15.03.2030\"" },
        { "", "stage", "7" },
        { "", "goalRounds", "21" },
        { "", "goalPercent", "101" },
        { "", "questions", "[]" },
        { "", "id", "\"7\"" },
        { "q", "code", "\"T 0001\"" },
        { "q", "code", "\"G4-001\"" },
        { "q", "grade", "2" },
        { "q", "answer", "2" },
        { "q", "question", "\"머리말 없이 문장만\"" },
        { "q", "question", "\"머리#<color=red>몰래</color>\"" },
        { "q", "question", "\"머리#^표시\"" },
        { "q", "explanation", "\"<b>굵게</b>\"" },
        { "q", "explanation", "\"" + new string('가', 301) + "\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnAssignmentTheGameCannotShowSafelyIsRefusedWithAReason(string where, string member, string json)
    {
        var a = Assignment();
        var target = where == "q" ? (JsonObject)a["questions"]![0]! : a;
        target[member] = JsonNode.Parse(json);
        Assert.Null(TmAssignment.Read(a, out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void AGoodAssignmentIsReadWithItsQuestionsAndItsProgressCounts()
    {
        var a = TmAssignment.Read(Assignment(), out var problem)!;
        Assert.Equal("", problem);
        Assert.Equal((7L, "높임 표현", 2, 2), (a.Id, a.Title, a.Stage, a.GoalCount));
        Assert.Equal(new[] { ("T-0001", "0", "1"), ("G4-001", "0", "1") }, a.Questions.Select(q => (q.QuestionCode, q.Answer, q.WrongAnswer)));
        a.RecordRound(2, 0);
        Assert.Equal(("1/2번", false), (a.ProgressText, a.Done));
        a.RecordRound(2, 2);
        Assert.Equal(("다 했어요", true), (a.ProgressText, a.Done));

        var shareGoal = Assignment();
        shareGoal["goalRounds"] = 0;
        shareGoal["goalPercent"] = 80;
        var share = TmAssignment.Read(shareGoal, out _)!;
        share.RecordRound(5, 3);
        Assert.False(share.Done);
        share.RecordRound(5, 4);
        Assert.True(share.Done);
    }

    [Fact]
    public void TheProfileKeepsAssignmentsAndLeavesOutADamagedOne()
    {
        var p = new TmPupilProfile();
        p.ReplaceAssignments([TmAssignment.Read(Assignment(), out _)!]);
        var json = JsonNode.Parse(p.ToJson())!.AsObject();
        var back = TmPupilProfile.FromJson(json.ToJsonString());
        var kept = Assert.Single(back.Assignments);
        Assert.Equal((7L, 2), (kept.Id, kept.Questions.Count));

        json["assignments"]!.AsArray().Add(new JsonObject { ["id"] = 8 });
        var partly = TmPupilProfile.FromJson(json.ToJsonString());
        Assert.Equal(new[] { 7L }, partly.Assignments.Select(a => a.Id));
    }

    [Fact]
    public void AReplacedAssignmentsQuestionStaysWhileTheDeckHoldsIt()
    {
        var p = new TmPupilProfile();
        p.ReplaceAssignments([TmAssignment.Read(Assignment(), out _)!]);
        p.Deck.Record("T-0001", 4, false, 1, false);
        p.ReplaceAssignments([]);
        Assert.Equal(new[] { "T-0001" }, p.KeptQuestions.Select(q => q.QuestionCode));
        var back = TmPupilProfile.FromJson(p.ToJson());
        Assert.Equal("풀이예요.", back.OutsideQuestions().Single().Explanation);
    }
}
