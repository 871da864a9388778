using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

public class LoggerTests
{
    public static TheoryData<Action, string> Lines => new()
    {
        { () => VLogger.Write("plain {0} {1}", 1, "two"), "INFO plain 1 two" },
        { () => VLogger.WriteFormat("{0:0.0}", 1.5), "INFO 1.5" },
        { () => VLogger.WriteWarning("w {{braces}}"), "WARN w {braces}" },
        { () => VLogger.WriteError("e {0}", "x"), "ERROR e x" },
        { () => VLogger.ColorWrite(eLogColor.RED, "hp {0}", 3), "INFO <color=red>hp 3</color>" },
        { () => VLogger.ColorWrite(eLogColor.CLEAR, "c"), "INFO <color=clear>c</color>" },
        { () => VLogger.ColorWrite(eLogColor.WHITE, "w"), "INFO <color=white>w</color>" },
        { () => VLogger.WriteError(true, "flagged {0}", 1), "ERROR flagged 1" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LinesAreFormattedAndWrittenAtTheirLevel(Action write, string expected)
    {
        using var capture = Log.CaptureLines();
        write();
        var line = Assert.Single(capture.Lines);
        Assert.EndsWith(" " + expected, line);
    }

    [Fact]
    public void AFalseFlagWritesNothing()
    {
        using var capture = Log.CaptureLines();
        VLogger.Write(false, "a");
        VLogger.WriteWarning(false, "b");
        VLogger.WriteError(false, "c");
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ASingleBraceFailsInFormattingEvenWithoutArguments()
    {
        Assert.Throws<FormatException>(() => VLogger.Write("open { brace"));
    }

    [Fact]
    public void TheContentServerApiFollowsTheConfiguredServer()
    {
        var old = VEngineBase.ContentServerUrl;
        try
        {
            VEngineBase.ContentServerUrl = "https://content.example";
            Assert.Equal("https://content.example/api", VEngineBase.ContentServerApiUrl);
        }
        finally
        {
            VEngineBase.ContentServerUrl = old;
        }
    }
}
