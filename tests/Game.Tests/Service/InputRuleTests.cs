using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Service;

/// <summary>The login panel's input rules and the launch link's reading: pure rules, their log lines read in a context of the test's own.</summary>
[Collection(nameof(InputRuleTests))]
public class InputRuleTests
{
    public InputRuleTests() => EngineContext.Isolate();

    [Theory]
    // number, space, special, Korean allowed; text; limits; result; the message logged for a refusal
    [InlineData(false, false, false, false, "ab 1", 2, 10, false, "해당 문자는 공백을 포함하고 있습니다.")]
    [InlineData(true, true, true, true, "a", 2, 10, false, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData(true, true, true, true, "abcdefghijk", 2, 10, false, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData(false, false, false, false, "ab", 2, 2, true, null)]
    [InlineData(false, false, false, false, "", 0, 0, true, null)]
    [InlineData(false, false, false, false, "a\tb", 0, 10, false, "해당 문자는 공백을 포함하고 있습니다.")]
    [InlineData(false, true, false, false, "a b", 0, 10, true, null)]
    [InlineData(true, true, false, true, "ab!", 0, 10, false, "특수문자는 사용할 수 없습니다.")]
    [InlineData(true, true, false, true, "a_b", 0, 10, false, "특수문자는 사용할 수 없습니다.")]
    [InlineData(false, true, true, true, "ab!", 0, 10, true, null)]
    [InlineData(false, false, false, true, "ab1", 0, 10, false, "숫자는 사용할 수 없습니다.")]
    [InlineData(true, false, false, false, "ab1", 0, 10, true, null)]
    [InlineData(false, false, false, false, "١٢٣", 0, 10, true, null)]
    [InlineData(false, false, false, false, "학생", 0, 10, false, "한국어는 사용할 수 없습니다.")]
    [InlineData(false, false, false, false, "日本", 0, 10, false, "한국어는 사용할 수 없습니다.")]
    [InlineData(false, false, false, true, "학생", 0, 10, true, null)]
    [InlineData(false, false, false, false, "café", 0, 10, true, null)]
    [InlineData(false, false, false, false, "\U00020000", 2, 2, false, "한국어는 사용할 수 없습니다.")]
    public void CheckStringAppliesTheFirstRuleThatFails(bool number, bool space, bool special, bool korean, string text, int min, int max, bool ok, string? message)
    {
        using var log = Log.CaptureLines();
        Assert.Equal(ok, LogInPanel.CheckString(number, space, special, korean, text, min, max));
        Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, log.Messages.ToArray());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("abc123", false)]
    [InlineData("가나다", false)]
    [InlineData("a b\t\n", false)]
    [InlineData("é١", false)]
    [InlineData("\U00020000", false)]
    [InlineData("a!", true)]
    [InlineData("a_b", true)]
    [InlineData("a-b", true)]
    [InlineData("😀", true)]
    [InlineData("\uD800", true)]
    public void ASpecialCharacterIsNeitherLetterDigitNorWhiteSpace(string text, bool special)
    {
        Assert.Equal(special, LogInPanel.ContainsSpecialCharacter(text));
    }

    [Theory]
    [InlineData("tollmere://launch?uuid=abc123&stage=2", "uuid", "abc123", false)]
    [InlineData("tollmere://launch?uuid=abc123&stage=2", "stage", "2", false)]
    [InlineData("https://school.example/play?uuid=a%2Bb%20c+d", "uuid", "a+b c d", false)]
    [InlineData("https://school.example/play?uuid=%ED%95%99", "uuid", "학", false)]
    [InlineData("https://school.example/play?uuid=", "uuid", "", false)]
    [InlineData("https://school.example/play?uuid=1#top", "uuid", "1", false)]
    [InlineData("https://school.example/play?stage=2", "uuid", null, false)]
    [InlineData("https://school.example/play", "uuid", null, false)]
    [InlineData("play?uuid=1", "uuid", null, true)]
    [InlineData("/play?uuid=1", "uuid", null, true)]
    [InlineData("", "uuid", null, true)]
    [InlineData("http://[broken/?uuid=1", "uuid", null, true)]
    public void GetQueryParameterReadsAnAbsoluteLinksQuery(string url, string key, string? value, bool error)
    {
        using var log = Log.CaptureLines();
        Assert.Equal(value, DeepLinkManager.GetQueryParameter(url, key));
        var errors = log.Errors.ToArray();
        if (error) Assert.StartsWith("URL 파싱 중 오류 발생: ", Assert.Single(log.Messages));
        else Assert.Empty(errors);
    }

    [Theory]
    [InlineData("https://learning.school.example", "https://learning.school.example")]
    [InlineData("https://learning.school.example/base/", "https://learning.school.example/base")]
    [InlineData("http://127.0.0.1:5180/", "http://127.0.0.1:5180")]
    [InlineData("http://localhost:5180", "http://localhost:5180")]
    [InlineData("http://[::1]:5180", "http://[::1]:5180")]
    [InlineData("http://learning.school.example", null)]
    [InlineData("http://192.168.0.10:5180", null)]
    [InlineData("ftp://learning.school.example", null)]
    [InlineData("https://user:secret@learning.school.example", null)]
    [InlineData("https://learning.school.example/?key=1", null)]
    [InlineData("learning.school.example", null)]
    [InlineData("", null)]
    public void OnlyHttpsOrLoopbackHttpServiceAddressesAreUsed(string raw, string? used)
    {
        Assert.Equal(used != null, ServiceSettings.Validate(raw, out var url, out var problem));
        Assert.Equal(used ?? "", url);
        Assert.DoesNotContain("secret", problem, StringComparison.Ordinal);
    }
}
