using System.Text.Json;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell.Network;
using Xunit;

namespace Framework.Tests.Web;

public class VWebBaseTests
{
    public static TheoryData<string[], string> Urls => new()
    {
        { Array.Empty<string>(), "B/m" },
        { new[] { "a", "1", "b", "2" }, "B/m?a=1,b=2" },
        { new[] { "q", "x&y=z,w#f" }, "B/m?q=x%26y%3Dz%2Cw%23f" },
        { new[] { "이름", "" }, "B/m?%EC%9D%B4%EB%A6%84=" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void AUrlIsTheMethodUnderTheBaseWithEscapedPairsInTheQuery(string[] segments, string expected)
    {
        Assert.Equal(expected, VWebBase.MakeUrl("B", "m", segments));
    }

    [Fact]
    public void ANameWithoutAValueIsRefused()
    {
        Assert.Throws<ArgumentException>(() => VWebBase.MakeUrl("B", "m", "a", "1", "b"));
    }

    [Theory]
    [InlineData("[\"\"]", VApiReturnStatus.OK)]
    [InlineData("[\"Exists\", {\"a\": 1}]", VApiReturnStatus.Exists)]
    [InlineData("[\"Invalid_ID\", 3, 4]", VApiReturnStatus.Invalid_ID)]
    [InlineData("[1, \"Exists\"]", null)]
    [InlineData("[null]", null)]
    public void TheStatusIsTheFirstElementWhenItIsAString(string reply, string? status)
    {
        Assert.Equal(status, VWebBase.ParseWebResponse(reply));
    }

    [Theory]
    [InlineData("")]
    [InlineData("gone")]
    [InlineData("{\"status\": \"\"}")]
    [InlineData("[]")]
    public void AReplyThatIsNoArrayWithAStatusFailsToParse(string reply)
    {
        Assert.ThrowsAny<JsonException>(() => VWebBase.ParseWebResponse(reply));
    }

    public class Account
    {
        public int Id;
        public string Name = "";
    }

    [Theory]
    [InlineData("[\"\", {\"Id\": 7, \"Name\": \"kim\"}]")]
    [InlineData("[\"\", \"{\\\"Id\\\": 7, \\\"Name\\\": \\\"kim\\\"}\"]")] // the data sent as a JSON string
    public void TheDataIsTheSecondElementReadAsTheType(string reply)
    {
        var (status, data) = VWebBase.ParseWebResponse<Account>(reply);

        Assert.Equal(VApiReturnStatus.OK, status);
        Assert.Equal((7, "kim"), (data!.Id, data.Name));
    }

    [Theory]
    [InlineData("[\"\", \"plain text\"]", "plain text")]
    [InlineData("[\"\", 42]", "42")]
    [InlineData("[\"\", [1,2]]", "[1,2]")]
    [InlineData("[\"\"]", null)]
    public void StringDataIsTheElementsTextForm(string reply, string? expected)
    {
        Assert.Equal(expected, VWebBase.ParseWebResponse<string>(reply).data);
    }

    [Theory]
    [InlineData("[\"Error\", 5]", "Error", 5)]
    [InlineData("[7, \"5\"]", null, 5)]
    public void NumbersAreReadFromNumbersAndFromTheirText(string reply, string? status, int data)
    {
        Assert.Equal((status, data), VWebBase.ParseWebResponse<int>(reply));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[\"\", \"not a number\"]")]
    public void AnyFailureGivesTheErrorMessageAndNoData(string reply)
    {
        var (status, data) = VWebBase.ParseWebResponse<Account>(reply);

        Assert.False(string.IsNullOrEmpty(status));
        Assert.Null(data);
    }

    [Theory]
    [InlineData(null, VWebBase.DefaultBaseUrl)]
    [InlineData("http://127.0.0.1:9000/api/", "http://127.0.0.1:9000/api")]
    [InlineData("http://localhost:9000/api", "http://localhost:9000/api")]
    [InlineData("https://school.example/api", "https://school.example/api")]
    [InlineData("http://school.example/api", VWebBase.DefaultBaseUrl)] // clear text only on this machine
    [InlineData("ftp://127.0.0.1/api", VWebBase.DefaultBaseUrl)]
    public void TheBaseUrlComesFromTheSettingsWithALoopbackDefault(string? setting, string expected)
    {
        Settings.Set(VWebBase.BaseUrlSetting, setting);
        try
        {
            Assert.Equal(expected, VWebBase.ReadBaseUrlSetting());
        }
        finally
        {
            Settings.Set(VWebBase.BaseUrlSetting, null);
        }
    }

    [Fact]
    public void ASetBaseUrlThatWouldSendClearTextOffThisMachineIsRefused()
    {
        var before = VWebBase.BaseUrl;
        using var log = Log.CaptureLines();
        try
        {
            VWebBase.BaseUrl = "http://school.example/api";
            Assert.Equal(before, VWebBase.BaseUrl);
            Assert.Single(log.Lines, l => l.Contains(" WARN [WebBase] BaseUrl not changed:", StringComparison.Ordinal));

            VWebBase.BaseUrl = "http://127.0.0.1:1234/v2/";
            Assert.Equal("http://127.0.0.1:1234/v2", VWebBase.BaseUrl);
        }
        finally
        {
            VWebBase.BaseUrl = before;
        }
    }

    [Fact]
    public void ConnectionsAreRenewedEveryTenMinutesOnceTheBaseIsInUse()
    {
        _ = VWebBase.BaseUrl;
        Assert.Equal(TimeSpan.FromMinutes(10), HttpDefaults.DnsRefreshTimeout);
    }
}
