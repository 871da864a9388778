using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private int _frames;
    private bool _headless;

    public CommandLineTests()
    {
        CommandLine.ClearForTests();
        CommandLine.Register(new("frames", "N", "frames to run", v => _frames = int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)));
        CommandLine.Register(new("headless", null, "no window", v => _headless = v == "true"));
    }

    public void Dispose()
    {
        CommandLine.ClearForTests();
        Settings.ClearOverrides();
    }

    private static string Pairs(IEnumerable<KeyValuePair<string, string>> r) => string.Join(" ", r.Select(p => p.Key + "=" + p.Value));

    [Theory]
    [InlineData("--frames 60 --headless", "frames=60 headless=true")]
    [InlineData("--frames=60 --headless=false", "frames=60 headless=false")]
    [InlineData("--autoplay --grade 3", "autoplay=true grade=3")]
    [InlineData("--grade 4 --autoplay", "grade=4 autoplay=true")]
    [InlineData("--login pupil01 --accuracy 0.8", "login=pupil01 accuracy=0.8")]
    public void ReadsValuesFlagsAndOptionsNobodyRegistered(string line, string expected) =>
        Assert.Equal(expected, Pairs(CommandLine.Parse(line.Split(' '))));

    [Fact]
    public void RunsTheRegisteredHandlersWithTheirValues()
    {
        CommandLine.Parse(["--headless", "--frames", "600"]);
        Assert.True(_headless);
        Assert.Equal(600, _frames);
    }

    [Theory]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames many", "--frames many:")]
    [InlineData("--headless=yes", "is a switch")]
    [InlineData("--", "unexpected argument")]
    [InlineData("--../x 1", "is not an option")]
    public void RefusesBadLinesWithAMessageForTheUser(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void PublishedOptionsAreSettingsUnderCli()
    {
        CommandLine.Publish(CommandLine.Parse(["--autoplay", "--grade", "5"]));
        Assert.True(Settings.GetBool("Cli.autoplay", false));
        Assert.Equal(5, Settings.GetInt("Cli.grade", 0));
    }

    [Fact]
    public void UsageListsTheRegisteredOptions()
    {
        var usage = CommandLine.Usage("tollmere");
        Assert.Contains("--frames N", usage);
        Assert.Contains("--headless", usage);
        Assert.Contains("Cli.name", usage);
    }
}
