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
    [InlineData("kim01,김하늘,4,가\nKIM01,김바다,4,가", "2번째 줄: 아이디 'KIM01'가 목록에 두 번")]
    [InlineData("", "학생이 없습니다")]
    public void A_wrong_row_is_named_by_its_line(string csv, string error)
    {
        Assert.Contains(ClassImport.Parse(csv).Errors, e => e.Contains(error));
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
        service.AddPupil("taken01", "pw");
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var import = service.App.Services.GetRequiredService<ClassImport>();
        var teacher = teachers.Create("t1", "선생님", "x", 0)!.Value;

        var refused = import.Import(teacher, "new01,새 학생,3,3-1\ntaken01,있는 학생,3,3-1", 0);
        var made = import.Import(teacher, "new01,새 학생,3,3-1\nnew02,또 학생,4,4-1", 0);

        Assert.Contains(refused.Errors, e => e.Contains("taken01"));
        Assert.Empty(refused.Pupils);
        Assert.Empty(made.Errors);
        Assert.Equal(["3-1", "4-1"], teachers.ClassesOf(teacher).Select(c => c.Name));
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
    [InlineData(0.0, 0)]
    [InlineData(0.099, 0)]
    [InlineData(0.1, 1)]
    [InlineData(0.29, 1)]
    [InlineData(0.3, 2)]
    [InlineData(0.69, 2)]
    [InlineData(0.7, 3)]
    [InlineData(1.0, 3)]
    public void Stars_follow_the_share_of_right_judgements(double share, int stars)
    {
        Assert.Equal(stars, DashboardData.StarsOf(share));
    }
}
