using System.Net;
using System.Net.Sockets;
using Tollmere.Platform;
using Tollmere.Platform.Net;
using Vell.Network;
using Xunit;

namespace Framework.Tests.Web;

public class VWebListenerTests
{
    private static (RecordingListener listener, int port) Started()
    {
        var listener = new RecordingListener();
        for (int attempt = 0; ; attempt++)
        {
            int port = RecordingListener.FreePort();
            if (listener.StartHttpListener(port)) return (listener, port);
            if (attempt == 3) throw new InvalidOperationException("No free port for the listener.");
        }
    }

    [Fact]
    public void AGetIsAnsweredOkWithTheStatusNameAsBody()
    {
        var (listener, port) = Started();
        using var _ = listener;

        var answer = RawHttp.Send(port, "GET", "/anything?x=1");

        Assert.Equal(200, answer.Status);
        Assert.Equal("OK", answer.Body);
        Assert.Equal("2", answer.Headers["Content-Length"]);
        Assert.Equal(VWebListener.DefaultConnectionLimit, HttpDefaults.ConnectionLimit);
    }

    [Theory]
    [InlineData("GET", "Get GET")]
    [InlineData("PUT", "Get PUT")]
    [InlineData("DELETE", "Get DELETE")]
    [InlineData("post", "Get post")] // only the exact spelling "POST" is a post
    [InlineData("POST", "Post POST")]
    public void TheMethodChoosesTheHandler(string method, string handled)
    {
        var (listener, port) = Started();
        using var _ = listener;

        var answer = RawHttp.Send(port, method);

        Assert.Equal((200, "OK"), (answer.Status, answer.Body));
        Assert.Equal(handled, Assert.Single(listener.Handled));
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound, 404, "NotFound")]
    [InlineData(HttpStatusCode.Created, 201, "Created")]
    [InlineData(HttpStatusCode.InternalServerError, 500, "InternalServerError")]
    public void TheAnswerCarriesTheHandlersStatusAndItsName(HttpStatusCode status, int code, string body)
    {
        var (listener, port) = Started();
        using var _ = listener;
        listener.Status = status;

        var answer = RawHttp.Send(port, "GET");

        Assert.Equal((code, body, body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (answer.Status, answer.Body, answer.Headers["Content-Length"]));
    }

    [Fact]
    public void AFailingHandlerIsAnsweredAsAServerErrorAndTheListenerGoesOn()
    {
        // The capture comes first: the listener's workers, started next, log into the test's engine context.
        using var log = Log.CaptureLines();
        var (listener, port) = Started();
        using var _ = listener;
        listener.FailOnPath = "/broken";

        var broken = RawHttp.Send(port, "GET", "/broken");
        var next = RawHttp.Send(port, "GET", "/fine");

        Assert.Equal((500, "InternalServerError"), (broken.Status, broken.Body));
        Assert.Equal((200, "OK"), (next.Status, next.Body));
        Assert.Contains("handler broke", Assert.Single(log.Errors));
    }

    [Fact]
    public void APortInUseLogsThreeLinesReadsTheConsoleAndFails()
    {
        var busy = new TcpListener(IPAddress.Any, 0);
        busy.Start();
        var readBefore = VWebListener.ConsoleRead;
        int consoleReads = 0;
        VWebListener.ConsoleRead = () => { consoleReads++; return -1; };
        using var log = Log.CaptureLines();
        try
        {
            var started = new RecordingListener().StartHttpListener(((IPEndPoint)busy.LocalEndpoint).Port);

            Assert.False(started);
            var lines = log.Messages.ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Equal("Server Start Fail.", lines[0]);
            Assert.Equal("Please check administrator rights or port numbers.", lines[1]);
            Assert.StartsWith("System.Net.HttpListenerException", lines[2]);
            Assert.Equal(1, consoleReads);
        }
        finally
        {
            VWebListener.ConsoleRead = readBefore;
            busy.Stop();
        }
    }

    [Fact]
    public void TheDocumentNoteKeepsItsName()
    {
        var note = (VWebListener.Document)Attribute.GetCustomAttribute(typeof(Documented), typeof(VWebListener.Document))!;

        Assert.Equal("scores", note.Name);
    }

    [VWebListener.Document("scores")]
    private sealed class Documented
    {
    }
}
