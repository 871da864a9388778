/*
 * Follows a teacher's own questions and assignments from the uploaded sheet to the pupil's result,
 * through the service's stores, its HTTP interface and the command line. CheckAsync turns sheet
 * text into drafts or issues without storing anything; AddAllAsync then stores the drafts and
 * gives them codes, and AssignmentPlanner builds an assignment from those codes or from the
 * built-in questions. Pupils fetch their list and report rounds over HTTP, and the stores are read
 * back to see what was kept. Since codes and assignment numbers are handed out in order, the tests
 * rely on each starting with an empty database.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class AssignmentTests
{
    private const string Header = "QuestionCode\tGrade\t\tDifficulty\tType\tTitle\tQuestion\tRule\tExplanation\t\t\tAnswer\n";
    private const string Honorific = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#";

    /// <summary>
    /// Builds a line with the same twelve columns as Header. The code in column A is left empty,
    /// since the store assigns it, and so is the rule in H. The defaults make a valid row, so a
    /// test overrides just the value it wants to break.
    /// </summary>
    private static string Row(string body, string answer = "0", string explanation = "풀이예요.", string type = "2", string title = "높임 표현") =>
        $"\t4\t\t1\t{type}\t{title}\t{Honorific}{body}\t\t{explanation}\t\t\t{answer}\n";

    /// <summary>
    /// Creates a teacher with one class and puts the given pupils in it. The password hash is the
    /// dummy "x", as these teachers do not log in by password.
    /// </summary>
    private static async Task<(long Teacher, long Class)> TeacherAsync(TestService service, string id, string className, params long[] pupils)
    {
        var sp = service.App.Services;
        var teachers = sp.GetRequiredService<TeacherStore>();
        var no = (await teachers.CreateAsync(id, id, "x", 0))!.Value;
        var classNo = await teachers.EnsureClassAsync(no, className, 0);
        foreach (var p in pupils) await teachers.PlacePupilAsync(p, classNo, 4);
        return (no, classNo);
    }

    /// <summary>
    /// The teacher's stored questions are passed along with the sheet, so the check can take them
    /// into account. Nothing is written here; callers store the drafts themselves.
    /// </summary>
    private static async Task<QuestionIntake.Result> CheckAsync(TestService service, long teacher, string tsv) =>
        service.App.Services.GetRequiredService<QuestionIntake>().CheckRows(QuestionSheet.Read(Encoding.UTF8.GetBytes(tsv)),
            await service.App.Services.GetRequiredService<OwnQuestionStore>().OfAsync(teacher));

    [Theory, Backends]
    public async Task A_sheet_with_one_bad_row_is_refused_with_the_row_and_column_named_and_nothing_is_kept(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var (teacher, _) = await TeacherAsync(service, "kim.t", "4-1");
        // Rows are counted as in a spreadsheet, with the header as row 1. The good row is
        // therefore 2, the answer outside 0 and 1 is 3, the markup is 4 and the missing
        // explanation is 5.
        var bad = await CheckAsync(service, teacher, Header + Row("할머니께서 진지를 드신다.") + Row("할아버지께서 집에 계신다.", answer: "2")
                                          + Row("선생님께서 <b>말씀</b>하셨다.") + Row("어머니께서 주무신다.", explanation: ""));
        Assert.False(bad.Ok);
        // Row 2 is valid, yet it yields no draft either: one bad row holds back the whole sheet.
        Assert.Empty(bad.Drafts);
        Assert.Contains(bad.Issues, i => i.Where == "3행 L열(Answer)");
        Assert.Contains(bad.Issues, i => i.Where == "4행 G열(Question)" && i.Text.Contains("'<'"));
        Assert.Contains(bad.Issues, i => i.Where == "5행 I열(Explanation)");
        Assert.DoesNotContain(bad.Issues, i => i.Row == 2);

        // Eight sentences of 13 characters with spaces between them make 111 characters, more than
        // the allowed number of lines can show.
        var tooLong = await CheckAsync(service, teacher, Header + Row(string.Join(" ", Enumerable.Repeat("할머니께서 진지를 드신다", 8))));
        Assert.Contains(tooLong.Issues, i => i.Text.Contains("줄까지만"));
        // The second body differs from the first by one extra space, so spacing is evened out
        // before rows are compared. The issue stands on the later row and points back to row 2.
        var twice = await CheckAsync(service, teacher, Header + Row("할머니께서 진지를 드신다.") + Row("할머니께서  진지를 드신다."));
        Assert.Contains(twice.Issues, i => i.Row == 3 && i.Text.Contains("2행"));
    }

    [Theory, Backends]
    public async Task A_pupil_gets_only_the_assignments_of_their_class_and_a_round_is_stored_once(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var pupil = await service.AddPupilAsync("pupil1", "pw-1");
        var other = await service.AddPupilAsync("pupil2", "pw-2");
        var sp = service.App.Services;
        var (teacher, classNo) = await TeacherAsync(service, "kim.t", "4-1", pupil);
        var (otherTeacher, otherClass) = await TeacherAsync(service, "lee.t", "6-1", other);
        var good = await CheckAsync(service, teacher, Header + Row("할머니께서 진지를 드신다.") + Row("동생께서 밥을 먹는다.", answer: "1"));
        Assert.True(good.Ok, string.Join("\n", good.Issues));
        // The codes come back in the order of the drafts, which the checks on T-0001 and T-0002
        // below depend on.
        var codes = await sp.GetRequiredService<OwnQuestionStore>().AddAllAsync(teacher, good.Drafts, 0);
        Assert.Equal(["T-0001", "T-0002"], codes);

        var planner = sp.GetRequiredService<AssignmentPlanner>();
        // Own takes the teacher's stored questions in place of a list of codes. The angle brackets
        // in the title must reach the pupil as they are, not HTML-escaped.
        var mine = await planner.CreateAsync(teacher, new AssignmentRequest(classNo, "높임 표현 <연습>", "2025-03-20") { Own = true, Stage = 2 }, 0);
        Assert.Empty(mine.Problems);
        // Another teacher can neither use her questions nor give work to her class.
        var stolen = await planner.CreateAsync(otherTeacher, new AssignmentRequest(otherClass, "남의 문제", "2025-03-20") { Codes = ["T-0001"] }, 0);
        Assert.Null(stolen.AssignmentNo);
        Assert.Null((await planner.CreateAsync(otherTeacher, new AssignmentRequest(classNo, "남의 반", "2025-03-20") { Codes = ["G4-001"] }, 0)).AssignmentNo);
        // The same teacher succeeds with her own class and built-in questions, so the two refusals
        // above are due to ownership. This also gives pupil2 an assignment to be kept apart from
        // pupil1's.
        Assert.NotNull((await planner.CreateAsync(otherTeacher, new AssignmentRequest(otherClass, "6학년 과제", "2025-03-20") { Kinds = [1], Grade = 6, Count = 3 }, 0)).AssignmentNo);

        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        var reply = await service.PostWithCookieAsync("game/assignments", uuid, ("gameNo", "1"), ("userNo", userNo));
        var list = reply["data"]!["assignments"]!.AsArray();
        // Single also proves that the other class's assignment is not in the list.
        var one = Assert.Single(list)!;
        Assert.Equal("높임 표현 <연습>", (string)one["title"]!);
        Assert.Equal("2025-03-20", (string)one["due"]!);
        Assert.Equal(2, (int)one["stage"]!);
        Assert.Equal(["T-0001", "T-0002"], one["questions"]!.AsArray().Select(q => (string)q!["code"]!));
        // The second question was written with answer 1 and the default is 0, so this shows that
        // the answer travels with its own question.
        Assert.Equal(1, (int)one["questions"]![1]!["answer"]!);
        // Handed to a pupil, her questions are met and no longer change.
        var store = sp.GetRequiredService<OwnQuestionStore>();
        Assert.False(await store.UpdateAsync(teacher, "T-0001", good.Drafts[0] with { Explanation = "바뀜" }));

        var (otherNo, otherUuid) = await service.EnterAsync("pupil2", "pw-2");
        var theirs = (await service.PostWithCookieAsync("game/assignments", otherUuid, ("gameNo", "1"), ("userNo", otherNo)))["data"]!["assignments"]!.AsArray();
        Assert.Equal("6학년 과제", (string)Assert.Single(theirs)!["title"]!);
        // Someone else's number with one's own session is refused.
        Assert.Equal(-1, (int)(await service.PostWithCookieAsync("game/assignments", otherUuid, ("gameNo", "1"), ("userNo", userNo)))["code"]!);

        var id = ((long)one["id"]!).ToString(CultureInfo.InvariantCulture);
        // One right and one wrong judgement, on purpose: they give the 50 percent and the single
        // most missed question checked at the end.
        const string judgements = """[{"code":"T-0001","action":"pass","right":true,"visitor":"citizen","seconds":2},{"code":"T-0002","action":"pass","right":false,"visitor":"monster","seconds":3}]""";
        (string, string)[] Result(string assignment, string json, string rid = "round-report-01") =>
            [("gameNo", "1"), ("userNo", userNo), ("assignmentId", assignment), ("reportId", rid), ("judgements", json)];
        var first = await service.PostWithCookieAsync("game/assignments/result", uuid, Result(id, judgements));
        // Sent again with the same report id, as after a lost reply. It is accepted, but the count
        // of rounds stays at 1.
        var again = await service.PostWithCookieAsync("game/assignments/result", uuid, Result(id, judgements));
        Assert.Equal((1, 1, true), ((int)first["code"]!, (int)first["data"]!["rounds"]!, (bool)first["data"]!["done"]!));
        Assert.Equal(1, (int)again["data"]!["rounds"]!);
        var theirId = ((long)theirs[0]!["id"]!).ToString(CultureInfo.InvariantCulture);
        // A fresh report id is used here and below, so that the request is judged on its content
        // and not taken for a repeat of the first round.
        Assert.Equal(ErrorTexts.UnknownAssignment, (string)(await service.PostWithCookieAsync("game/assignments/result", uuid, Result(theirId, judgements, "round-report-02")))["error"]!);
        // G4-001 is a real question but not part of this assignment, so the whole report is
        // refused.
        Assert.Equal(ErrorTexts.BadJudgements, (string)(await service.PostWithCookieAsync("game/assignments/result", uuid,
            Result(id, judgements.Replace("T-0002", "G4-001"), "round-report-03")))["error"]!);

        var assignments = sp.GetRequiredService<AssignmentStore>();
        var a = (await assignments.FindAsync(teacher, mine.AssignmentNo!.Value))!;
        var row = Assert.Single(await assignments.PupilsAsync(a, await sp.GetRequiredService<TeacherStore>().PupilsOfAsync(classNo)));
        // One round stored, out of the two accepted and two refused posts, with 1 of 2 right
        // making 50 percent.
        Assert.Equal((1, true, 50), (row.Rounds, row.Done, row.RightPercent));
        Assert.Equal("T-0002", Assert.Single(await assignments.MostMissedAsync(a.AssignmentNo, 10)).Code);
        // A round of an assignment is no level: no progress, no level judgements.
        Assert.Empty((await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray());
        Assert.Equal(0, await sp.GetRequiredService<JudgementStore>().CountForAsync(pupil));
    }

    [Theory, Backends]
    public async Task Past_due_and_not_done_puts_a_pupil_on_the_attention_list(Backend backend)
    {
        // The service's clock stands at 2025-03-10.
        await using var service = await TestService.StartAsync(backend);
        var late = await service.AddPupilAsync("pupil1", "pw-1", "김하늘");
        var done = await service.AddPupilAsync("pupil2", "pw-2", "이바다");
        var sp = service.App.Services;
        var (teacher, classNo) = await TeacherAsync(service, "kim.t", "4-1", late, done);
        var planner = sp.GetRequiredService<AssignmentPlanner>();
        // Due three days before the service's today, so it is overdue for whoever has no round.
        // The next assignment is due a week ahead and must not count yet.
        var past = (await planner.CreateAsync(teacher, new AssignmentRequest(classNo, "지난주 과제", "2025-03-07") { Codes = ["G4-001", "G4-002"] }, 0)).AssignmentNo!.Value;
        await planner.CreateAsync(teacher, new AssignmentRequest(classNo, "다음 주 과제", "2025-03-17") { Codes = ["G4-003"] }, 0);
        var judgements = new[] { new Judgement("G4-001", false, true, false, 2), new Judgement("G4-002", true, true, true, 2) };
        // Written straight to the store, because no pupil session is needed to mark the work as
        // done. It has to come before the snapshot, which is read from the stored rounds.
        await sp.GetRequiredService<AssignmentStore>().AddRoundAsync(done, "round-of-pupil2", past, judgements, 0);

        var teachers = sp.GetRequiredService<TeacherStore>();
        var data = sp.GetRequiredService<DashboardData>();
        var snapshot = await data.SnapshotAsync((await teachers.ClassOfAsync(teacher, classNo))!, await teachers.PupilsOfAsync(classNo));
        var listed = DashboardData.NeedingAttention(snapshot);
        // The pupil may be listed for other reasons too, so they are filtered by kind. Exactly one
        // may remain: a second would mean that the assignment not yet due was counted.
        var reason = Assert.Single(listed.Single(p => p.Pupil.UserNo == late).Reasons, r => r.Kind == AssignmentAttentionRule.Kind);
        Assert.Equal("마감이 지난 과제를 하지 않았어요: 지난주 과제 (3월 7일 마감)", reason.Sentence);
        // Holds whether the pupil is listed for something else or not listed at all, since the
        // reasons are flattened before the check.
        Assert.DoesNotContain(listed.Where(p => p.Pupil.UserNo == done).SelectMany(p => p.Reasons), r => r.Kind == AssignmentAttentionRule.Kind);
    }

    [Fact]
    public async Task The_command_line_imports_questions_and_gives_an_assignment()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        try
        {
            // Added to each command, so the separate runs work on one database file. The low
            // iteration count keeps password hashing fast.
            string[] db = ["--db", Path.Combine(folder, "school.db"), "--Security:Pbkdf2Iterations=1000", "--Seed:DemoPupils=false"];
            async Task<(int, string, string)> AccountsAsync(string stdin, params string[] args)
            {
                var o = new StringWriter();
                var e = new StringWriter();
                return (await AccountCommand.RunAsync([.. args, .. db], new StringReader(stdin), o, e), o.ToString(), e.ToString());
            }
            // Takes no stdin, unlike the account helper, because AssignmentCommand.RunAsync is
            // given no reader.
            async Task<(int Exit, string Out, string Err)> RunAsync(string command, params string[] args)
            {
                var o = new StringWriter();
                var e = new StringWriter();
                return (await AssignmentCommand.RunAsync(command, [.. args, .. db], o, e), o.ToString(), e.ToString());
            }
            Assert.Equal(0, (await AccountsAsync("teacher-pass\n", "teacher", "add", "kim.t")).Item1);
            var list = Path.Combine(folder, "class.csv");
            // This list has no heading line, so the first line is already a pupil. Its last field
            // names the class that --class refers to below.
            File.WriteAllText(list, "kim01,김철수,4,4학년 1반\n");
            Assert.Equal(0, (await AccountsAsync("", "import", "kim.t", list)).Item1);

            var bad = Path.Combine(folder, "bad.tsv");
            File.WriteAllText(bad, Header + Row("할머니께서 진지를 드신다.") + Row("X가 맞다.", answer: "1"));
            var refused = await RunAsync("questions", "import", "--teacher", "kim.t", bad);
            Assert.Equal(1, refused.Exit);
            Assert.Contains("3행 G열(Question)", refused.Err);
            // A refused sheet prints no codes, and the next import starting at T-0001 shows that
            // it used none up either.
            Assert.Equal("", refused.Out);

            var good = Path.Combine(folder, "good.tsv");
            File.WriteAllText(good, Header + Row("할머니께서 진지를 드신다.") + Row("동생께서 밥을 먹는다.", answer: "1"));
            var imported = await RunAsync("questions", "import", "--teacher", "kim.t", good);
            // StringWriter ends lines in the platform's way, so they are made the same before
            // comparing.
            Assert.Equal((0, "T-0001\nT-0002\n"), (imported.Exit, imported.Out.ReplaceLineEndings("\n")));

            var added = await RunAsync("assignments", "add", "--teacher", "kim.t", "--class", "4학년 1반", "--title", "높임 표현", "--due", "2030-01-31", "--own");
            Assert.True(added.Exit == 0, added.Err);
            // The command prints the number of the new assignment; in this fresh database the
            // three calls give 1, 2 and 3.
            Assert.Equal("1", added.Out.Trim());
            // A kind may be given by number or by name, and both forms can be mixed in one list.
            var byKind = await RunAsync("assignments", "add", "--teacher", "kim.t", "--class", "4학년 1반", "--title", "띄어쓰기", "--due", "2030-01-31",
                "--kinds", "1,띄어쓰기", "--grade", "4", "--count", "5");
            Assert.Equal((0, "2"), (byKind.Exit, byKind.Out.Trim()));
            // Built-in and own questions can be combined in one assignment.
            var picked = await RunAsync("assignments", "add", "--teacher", "kim.t", "--class", "4학년 1반", "--title", "골라서", "--due", "2030-01-31",
                "--questions", "G4-001,T-0002");
            Assert.Equal((0, "3"), (picked.Exit, picked.Out.Trim()));

            // The date and the question code are both wrong, and both must be named: the command
            // gathers its problems and does not stop at the first.
            var wrong = await RunAsync("assignments", "add", "--teacher", "kim.t", "--class", "4학년 1반", "--title", "틀림", "--due", "31.01.2030", "--questions", "G9-999");
            Assert.Equal(1, wrong.Exit);
            Assert.Contains("YYYY-MM-DD", wrong.Err);
            Assert.Contains("G9-999", wrong.Err);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after use, and on Windows an
            // open file would make the deletion of the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
