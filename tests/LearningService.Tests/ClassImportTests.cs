using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ClassImportTests
{
    [Theory]
    [InlineData("kim01,김하늘,4,4학년 2반", "kim01|김하늘|4|4학년 2반")]
    [InlineData("아이디,이름,학년,반\r\nkim01,김하늘,4학년,2반\r\n", "kim01|김하늘|4|2반")]
    [InlineData("loginId,name,grade,class\nkim01,\"김, \"\"하늘\"\"\",3,가\nlee02,이바다,6,가\n\n", "kim01|김, \"하늘\"|3|가;lee02|이바다|6|가")]
    [InlineData(" kim01 , 김하늘 , 5 , 5-1 ", "kim01|김하늘|5|5-1")]
    public void A_class_list_is_read_with_quotes_a_header_and_blank_lines(string csv, string expected)
    {
        var (rows, errors) = ClassImport.Parse(csv);
        Assert.Empty(errors);
        Assert.Equal(expected, string.Join(";", rows.Select(r => $"{r.LoginId}|{r.Name}|{r.Grade}|{r.ClassName}")));
    }

    [Theory]
    [InlineData("kim01,김하늘,4", "1번째 줄: 칸이 3개")]
    [InlineData("kim01,김하늘,7,가", "학년은 3~6")]
    [InlineData("kim 01,김하늘,4,가", "아이디 'kim 01'")]
    [InlineData("kim01,,4,가", "이름은")]
    [InlineData("kim01,김하늘,4,", "반 이름은")]
    [InlineData("kim01,김하늘,4,가\nKIM01,김바다,4,가", "2번째 줄 아이디 칸: 아이디 'KIM01': 목록에 두 번")]
    [InlineData("", "학생이 없습니다")]
    public void A_wrong_row_is_named_by_its_line(string csv, string error)
    {
        Assert.Contains(ClassImport.Parse(csv).Errors, e => e.Contains(error));
    }

    [Theory]
    [InlineData("번호,성명,학년,반\r\n7,홍길동,5,3\r\n", "|홍길동|5|3|7")]
    [InlineData("번호,성명,학년,반,,,\r\n7,홍길동,5,3,,,\r\n,,,,,,\r\n", "|홍길동|5|3|7")]
    [InlineData("학번\t이름\t학년\t반\n50307\t홍길동\t5\t3반\n", "|홍길동|5|3반|7")]
    [InlineData("로그인 아이디;학생 이름;학년;반\nhong;홍길동;5학년;5학년 3반\n", "hong|홍길동|5|5학년 3반|")]
    [InlineData("반,이름,아이디,학년\n가,김,kim,4\n", "kim|김|4|가|")]
    [InlineData("이름,학년,아이디\n김,4,kim\n", "kim|김|4||")]
    public void Header_names_as_schools_write_them_are_read_in_any_order_and_with_any_separator(string text, string expected)
    {
        var (rows, errors) = ClassImport.Parse(text);
        Assert.Empty(errors);
        Assert.Equal(expected, string.Join(";", rows.Select(r => $"{r.LoginId}|{r.Name}|{r.Grade}|{r.ClassName}|{r.Number}")));
    }

    [Theory]
    [InlineData("번호,성명,학년\n7,홍길동,9\n", "2번째 줄 학년 칸: 학년은 3~6")]
    [InlineData("번호,성명,학년\n칠,홍길동,5\n", "2번째 줄 번호 칸: 번호는 숫자")]
    [InlineData("성명,학년,반\n홍길동,5,3\n", "아이디 칸이나 번호 칸이 있어야")]
    [InlineData("번호,학년,반\n7,5,3\n", "이름(또는 성명) 칸이 없습니다")]
    [InlineData("번호,성명,학년\n7,홍길동,5,남\n", "2번째 줄 D열: 머리글이 없는 칸에 값이 있습니다")]
    [InlineData("아이디,이름,학년,반\na1,\"열린 따옴표,4,가\na2,둘,4,가\n", "2번째 줄: 따옴표(\")가 닫히지 않았습니다.")]
    public void Each_problem_is_named_by_its_line_and_column(string text, string error)
    {
        Assert.Contains(ClassImport.Parse(text).Errors, e => e.Contains(error));
    }

    [Fact]
    public void An_unclosed_quote_does_not_swallow_the_lines_after_it()
    {
        var (rows, errors) = ClassImport.Parse("아이디,이름,학년,반\na1,\"열린,4,가\na2,둘,4,가\na3,셋,4,가\n");
        Assert.Equal(["2번째 줄: 따옴표(\")가 닫히지 않았습니다."], errors);
        Assert.Equal(["a2", "a3"], rows.Select(r => r.LoginId));
        Assert.Equal([3, 4], rows.Select(r => r.Line));
    }

    [Theory]
    [InlineData("a,b;c\td", ',')]
    [InlineData("a\tb\tc,d", '\t')]
    [InlineData("a;b;c,d", ';')]
    [InlineData("\"a;b;c\",d", ',')]
    public void The_separator_is_the_one_the_first_line_holds_most(string text, char separator)
    {
        Assert.Equal(separator, Csv.DetectSeparator(text));
    }

    [Fact]
    public void A_list_saved_as_excels_unicode_text_reads_too()
    {
        const string text = "아이디\t이름\t학년\t반\r\nkim01\t김하늘\t4\t가";
        Assert.Equal(text, ClassImport.Decode([.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)]));
    }

    [Theory, Backends]
    public async Task A_list_without_login_ids_gets_short_ids_from_grade_class_and_number_that_clash_with_nothing(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("s50307", "pw");
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var import = service.App.Services.GetRequiredService<ClassImport>();
        var teacher = (await teachers.CreateAsync("t1", "선생님", "x", 0))!.Value;
        await teachers.EnsureClassAsync(teacher, "5학년 3반", 0);
        var (records, errors) = Csv.ReadAny("번호,성명,학년,반\n7,홍길동,5,5학년 3반\n8,성춘향,5,5학년 3반\n");

        var made = await import.ImportAsync(teacher, records, errors, new Dictionary<string, string>(), 0);

        Assert.Empty(made.Errors);
        Assert.Equal(["s50307b", "s50308"], made.Pupils.Select(p => p.LoginId));
    }

    [Theory, Backends]
    public async Task The_command_makes_a_bare_class_number_the_class_of_that_number_in_its_grade(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var teacher = (await teachers.CreateAsync("t1", "선생님", "x", 0))!.Value;

        var made = await service.App.Services.GetRequiredService<ClassImport>().ImportAsync(teacher, "번호,성명,학년,반\n1,가,5,3\n2,나,6,3반\n", 0);

        Assert.Empty(made.Errors);
        Assert.Equal(["5학년 3반", "6학년 3반"], (await teachers.ClassesOfAsync(teacher)).Select(c => c.Name));
    }

    [Theory, Backends]
    public async Task A_class_the_teacher_does_not_have_is_asked_about_and_then_made_as_answered(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var import = service.App.Services.GetRequiredService<ClassImport>();
        var teacher = (await teachers.CreateAsync("t1", "선생님", "x", 0))!.Value;
        const string list = "번호,성명,학년,반\n1,가,5,3\n2,나,5,3\n";

        var asked = await import.ImportAsync(teacher, Csv.ReadAny(list).Records, [], new Dictionary<string, string>(), 0);
        var made = await import.ImportAsync(teacher, Csv.ReadAny(list).Records, [], new Dictionary<string, string> { ["3"] = "5학년 3반" }, 0);

        Assert.Equal([new ClassImport.UnknownClass("3", 2, "5학년 3반")], asked.Unknown);
        Assert.Empty(asked.Pupils);
        Assert.Equal(["5학년 3반"], (await teachers.ClassesOfAsync(teacher)).Select(c => c.Name));
        Assert.Equal(["s50301", "s50302"], made.Pupils.Select(p => p.LoginId));
    }

    [Fact]
    public void A_list_saved_in_the_korean_code_page_reads_as_well_as_utf8()
    {
        const string text = "kim01,김하늘,4,4학년 2반";
        var korean = CodePagesEncodingProvider.Instance.GetEncoding(949)!.GetBytes(text);
        var withMark = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
        Assert.Equal(text, ClassImport.Decode(korean));
        Assert.Equal(text, ClassImport.Decode(withMark));
    }

    [Theory, Backends]
    public async Task An_import_makes_pupils_who_log_in_with_their_first_password_and_a_taken_id_makes_none(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("taken01", "pw");
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var import = service.App.Services.GetRequiredService<ClassImport>();
        var teacher = (await teachers.CreateAsync("t1", "선생님", "x", 0))!.Value;

        var refused = await import.ImportAsync(teacher, "new01,새 학생,3,3-1\ntaken01,있는 학생,3,3-1", 0);
        var made = await import.ImportAsync(teacher, "new01,새 학생,3,3-1\nnew02,또 학생,4,4-1", 0);

        Assert.Contains(refused.Errors, e => e.Contains("taken01"));
        Assert.Empty(refused.Pupils);
        Assert.Empty(made.Errors);
        Assert.Equal(["3-1", "4-1"], (await teachers.ClassesOfAsync(teacher)).Select(c => c.Name));
        Assert.All(made.Pupils, p => Assert.Matches("^[a-hj-km-np-z2-9]{8}$", p.Password));
        var uuid = await service.LoginAsync("new01", made.Pupils[0].Password);
        Assert.Equal("새 학생", (string)(await service.UserInfoAsync(uuid))["data"]!["name"]!);
    }

    [Theory]
    [InlineData("=HYPERLINK(\"x\")", "\"'=HYPERLINK(\"\"x\"\")\"")]
    [InlineData("김, 하늘", "\"김, 하늘\"")]
    [InlineData("-1", "'-1")]
    [InlineData("plain", "plain")]
    public void Exported_fields_are_quoted_and_formulas_defused(string value, string field)
    {
        Assert.Equal(field, Csv.Field(value));
    }

    [Theory]
    [InlineData(1_000, "1초")]
    [InlineData(29_001, "30초")]
    [InlineData(60_000, "1분")]
    [InlineData(60_001, "2분")]
    [InlineData(0, "1초")]
    public void The_teachers_lock_out_says_how_long_to_wait(long waitMs, string wait)
    {
        Assert.Equal($"로그인에 여러 번 실패했습니다. {wait} 뒤에 다시 해 주세요.", ErrorTexts.LockedOutFor(waitMs));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(1, 11, 0)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 7, 1)]
    [InlineData(3, 10, 2)]
    [InlineData(6, 9, 2)]
    [InlineData(7, 10, 3)]
    [InlineData(10, 10, 3)]
    public void A_report_of_an_older_game_is_rated_by_the_share_of_right_judgements(int right, int judged, int stars)
    {
        Assert.Equal(stars, new LevelAttempt(1, 3, 1, 1, 0, judged, right, null).Stars);
    }
}
