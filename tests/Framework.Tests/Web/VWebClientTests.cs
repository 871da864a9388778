using System.Text;
using Framework.Tests.Core;
using Tollmere.Platform;
using Vell.Network;
using Xunit;

namespace Framework.Tests.Web;

// The test thread is the frame thread: it drives frames while it waits and must not hop threads by awaiting.
#pragma warning disable xUnit1031

public class VWebClientTests
{
    private static string? Text(Task t) => ((Task<string>)t).Result;

    private static string? FromStream(Task t)
    {
        var stream = ((Task<Stream?>)t).Result;
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string? FromBytes(Task t) => ((Task<byte[]?>)t).Result is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    private static StringContent Body() => new("ping", Encoding.UTF8, "text/plain");

    /// <summary>A reading variant, how to read its result, the base operation its log line names, the verb and body it sends.</summary>
    public sealed record Variant(string Name, Func<string, Task> Start, Func<Task, string?> Read, string Operation, string Verb, string SentBody, string? Nothing)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Variant> Variants => new()
    {
        new("PostString", u => VWebClient.PostStringAsync(u, Body()), Text, "PostAsync", "POST", "ping", ""),
        new("PostStream", u => VWebClient.PostStreamAsync(u, Body()), FromStream, "PostAsync", "POST", "ping", null),
        new("PostBinary", u => VWebClient.PostBinaryAsync(u, Body()), FromBytes, "PostAsync", "POST", "ping", null),
        new("GetString", u => VWebClient.GetStringAsync(u), Text, "GetAsync", "GET", "", ""),
        new("GetStream", u => VWebClient.GetStreamAsync(u), FromStream, "GetAsync", "GET", "", null),
        new("GetByteArray", u => VWebClient.GetByteArrayAsync(u), FromBytes, "GetAsync", "GET", "", null),
        new("PutString", u => VWebClient.PutStringAsync(u, Body()), Text, "PutAsync", "PUT", "ping", ""),
        new("PutStream", u => VWebClient.PutStreamAsync(u, Body()), FromStream, "PutAsync", "PUT", "ping", null),
        new("PutByteArray", u => VWebClient.PutByteArrayAsync(u, Body()), FromBytes, "PutAsync", "PUT", "ping", null),
        new("DeleteString", u => VWebClient.DeleteStringAsync(u), Text, "DeleteAsync", "DELETE", "", ""),
        new("DeleteStream", u => VWebClient.DeleteStreamAsync(u), FromStream, "DeleteAsync", "DELETE", "", null),
        new("DeleteByteArray", u => VWebClient.DeleteByteArrayAsync(u), FromBytes, "DeleteAsync", "DELETE", "", null),
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void AReadingVariantDeliversTheBodyOnTheMainThread(Variant variant)
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();
        using var log = Log.CaptureLines();

        var task = variant.Start(server.Root + "/ok");
        var thread = host.RunUntilDone(task.FinishingThread());

        Assert.Equal(variant.Verb + ":" + variant.SentBody, variant.Read(task));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(log.Lines);
        Assert.Equal("application/json", Assert.Single(server.Seen).Headers[VWebClient.CONTENT_TYPE]);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void AReadingVariantTurnsA404IntoNothingAndLogsTheRetryLine(Variant variant)
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();
        using var log = Log.CaptureLines();

        var task = variant.Start(server.Root + "/missing");
        var thread = host.RunUntilDone(task.FinishingThread());

        Assert.Equal(variant.Nothing, variant.Read(task));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(new[] { variant.Operation + " : Retry..?" }, log.Messages);
        Assert.Equal((variant.Verb, variant.SentBody), (Assert.Single(server.Seen).Method, server.Seen[0].BodyText));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void AReplyLongerThanTheDownloadCapIsAFailureLikeAnyOther(Variant variant)
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer { Reply = r => (200, r.PathAndQuery.Contains("long", StringComparison.Ordinal) ? new string('x', 101) : new string('x', 100)) };
        using var log = Log.CaptureLines();
        Settings.Set(VWebClient.MaxDownloadSetting, "100");
        try
        {
            var fits = variant.Start(server.Root + "/fits");
            host.RunUntilDone(fits.FinishingThread());
            var tooLong = variant.Start(server.Root + "/long");
            host.RunUntilDone(tooLong.FinishingThread());

            Assert.Equal(new string('x', 100), variant.Read(fits));
            Assert.Equal(variant.Nothing, variant.Read(tooLong));
            Assert.Contains(log.Messages, m => m.StartsWith("System.Net.Http.HttpRequestException", StringComparison.Ordinal) && m.Contains("100", StringComparison.Ordinal));
        }
        finally
        {
            Settings.Set(VWebClient.MaxDownloadSetting, null);
        }
    }

    [Fact]
    public void ATransportErrorIsLoggedInFullBeforeTheRetryLine()
    {
        var host = TestEngine.Start();
        using var log = Log.CaptureLines();

        var text = host.RunUntilDone(VWebClient.GetStringAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/x"));

        Assert.Equal("", text);
        var messages = log.Messages.ToArray();
        Assert.Equal(2, messages.Length);
        Assert.StartsWith("System.Net.Http.HttpRequestException", messages[0]);
        Assert.Equal("GetAsync : Retry..?", messages[1]);
    }

    [Fact]
    public void PatchSendsNothingAndYieldsNoneAtTheNextFrame()
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();

        var patch = VWebClient.PatchAsync(server.Root + "/ok", Body());
        Assert.False(patch.IsCompleted);
        host.Step();
        Assert.True(patch.IsCompleted);
        Assert.Null(patch.Result);

        var text = VWebClient.PatchStringAsync(server.Root + "/ok", Body());
        var stream = VWebClient.PatchStreamAsync(server.Root + "/ok", Body());
        var bytes = VWebClient.PatchByteArrayAsync(server.Root + "/ok", Body());
        var thread = host.RunUntilDone(Task.WhenAll(text, stream, bytes).FinishingThread());

        Assert.Equal(("", (Stream?)null, (byte[]?)null), (text.Result, stream.Result, bytes.Result));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void DefaultHeadersAreSetAddedToAndRemovedForLaterRequests()
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();
        try
        {
            VWebClient.SetDefaultHeader("X-Trace", "a");
            VWebClient.AddDefaultHeader("X-Trace", new[] { "b", "c" });
            host.RunUntilDone(VWebClient.GetStringAsync(server.Root + "/1"));
            VWebClient.SetDefaultHeader("X-Trace", "d");
            host.RunUntilDone(VWebClient.GetStringAsync(server.Root + "/2"));
            VWebClient.RemoveDefaultHeader("X-Trace", "ignored");
            host.RunUntilDone(VWebClient.GetStringAsync(server.Root + "/3"));

            Assert.Equal(new[] { "a,b,c", "d", null }, server.Seen.Select(r => r.Headers["X-Trace"]?.Replace(" ", "")));
        }
        finally
        {
            VWebClient.RemoveDefaultHeader("X-Trace", "");
        }
    }

    [Theory]
    [InlineData("Content-Type")] // a content header cannot be a request default
    [InlineData("X-Bad\r\nInjected")]
    public void AHeaderThatCannotBeSentIsRefused(string name)
    {
        Assert.ThrowsAny<Exception>(() => VWebClient.SetDefaultHeader(name, "v"));
        Assert.DoesNotContain(VWebClient.DefaultHeaders, h => h.Key == name);
    }

    [Theory]
    [InlineData("/ok", 200)]
    [InlineData("/missing", 404)]
    public void LongPollingReturnsTheBodyWhateverTheStatusWithoutDefaultHeaders(string path, int status)
    {
        TestEngine.Start();
        using var server = new LoopbackServer();

        var text = VWebClient.LongPollingAsync(server.Root + path).GetAwaiter().GetResult();

        Assert.Equal(status == 200 ? "GET:" : "gone", text);
        Assert.Null(Assert.Single(server.Seen).Headers[VWebClient.CONTENT_TYPE]);
    }

    [Fact]
    public void AnUploadIsWrittenInMebibyteChunksWithProgressOnTheMainThread()
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();
        using var log = Log.CaptureLines();
        var data = new byte[2621440];
        new Random(7).NextBytes(data);
        var progress = new List<(long sent, long total, int thread)>();

        var ok = host.RunUntilDone(VWebClient.BinaryUpload(server.Root + "/upload", "application/octet-stream", data,
            e => progress.Add((e.BytesSent, e.TotalBytesToSend, Environment.CurrentManagedThreadId))));
        host.Step(); // progress posted to the frame thread just before the end

        Assert.True(ok);
        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(data, seen.Body);
        Assert.Equal("application/octet-stream", seen.Headers[VWebClient.CONTENT_TYPE]);
        Assert.Equal(new long[] { 1048576, 2097152, 2621440 }, progress.Select(p => p.sent));
        Assert.All(progress, p => Assert.Equal((2621440L, Environment.CurrentManagedThreadId), (p.total, p.thread)));
        Assert.Equal(new[] { "BinaryUpload Try", "BinaryUpload Complate" }, log.Messages);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void AnUploadToAClosedPortIsTriedOncePlusItsRetriesAndFails(int retries, int attempts)
    {
        var host = TestEngine.Start();
        using var log = Log.CaptureLines();
        var url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/upload";

        var ok = host.RunUntilDone(VWebClient.BinaryUpload(url, "application/octet-stream", new byte[10], retries, null));

        Assert.False(ok);
        Assert.Equal(attempts, log.Messages.Count(m => m == "BinaryUpload Try"));
        Assert.Equal(attempts, log.Messages.Count(m => m.StartsWith("BinaryUpload Fail : System.Net.Http.HttpRequestException", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUploadTheServerRefusesFailsAndARetryThatSucceedsStops()
    {
        var host = TestEngine.Start();
        using var server = new LoopbackServer();
        int calls = 0;
        server.Reply = _ => Interlocked.Increment(ref calls) == 1 ? (500, "busy") : (200, "");
        using var log = Log.CaptureLines();

        var ok = host.RunUntilDone(VWebClient.BinaryUpload(server.Root + "/upload", "image/png", new byte[] { 1, 2, 3 }, 5, null));

        Assert.True(ok);
        Assert.Equal(2, server.Seen.Count);
        Assert.Equal("image/png", server.Seen[1].Headers["Content-Type"]);
        Assert.Contains(log.Messages, m => m.StartsWith("BinaryUpload Fail : ", StringComparison.Ordinal) && m.Contains("500"));
    }

    [Fact]
    public void JsonContentCarriesTheDataAsUtf8Json()
    {
        var content = VWebClient.MakeJsonContent(new Dictionary<string, string> { ["이름"] = "값" });

        Assert.Equal("application/json", content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", content.Headers.ContentType.CharSet);
        Assert.Equal(new Dictionary<string, string> { ["이름"] = "값" },
            System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(content.ReadAsStringAsync().Result));
    }

    [Fact]
    public void AMultipartContentHoldsItsPartsInOrder()
    {
        var form = VWebClient.MakeMultiformContent(new HttpContent[] { new StringContent("first"), VWebClient.MakeByteArrayContent("second"u8.ToArray()) });

        var body = form.ReadAsStringAsync().Result;

        Assert.Equal("multipart/form-data", form.Headers.ContentType!.MediaType);
        Assert.True(body.IndexOf("first", StringComparison.Ordinal) is var i and >= 0 && body.IndexOf("second", StringComparison.Ordinal) > i);
    }
}
