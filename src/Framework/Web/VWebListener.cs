using System.Net;
using System.Text;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Network;

/// <summary>
/// A minimal embedded HTTP server: it listens on one port for every host name and hands each request, on a worker
/// task of its own, to <see cref="ReadDataPost"/> (method exactly "POST") or <see cref="ReadDataGet"/> (any other).
/// The answer is the handler's status with the status's name as a UTF-8 body; a handler that throws is logged and
/// answered 500. Handlers run off the main thread and must hand main-thread work over through the scheduler.
/// </summary>
public partial class VWebListener
{
    public const string PrefixFormat = "http://*:{0}/";
    private static readonly System.Text.CompositeFormat s_prefixFormat = System.Text.CompositeFormat.Parse(PrefixFormat);

    /// <summary>Connections a client opens to one server at most, set for the whole process when a listener starts.</summary>
    public const int DefaultConnectionLimit = 30;

    protected HttpListener? _http_listener;

    /// <summary>
    /// Reads one character after a failed start, so a console user sees the lines before going on. Without a console
    /// (input redirected, as in test runs and services) it returns at once. Replaceable for tests.
    /// </summary>
    public static Func<int> ConsoleRead { get => s_consoleRead.Value; set => s_consoleRead.Value = value; }
    private static readonly ContextValue<Func<int>> s_consoleRead = new(ReadConsoleKey, keptOnReset: true);

    private static int ReadConsoleKey() => Console.IsInputRedirected ? -1 : Console.Read();

    /// <summary>Starts listening on <paramref name="port"/>; false (after three log lines) when the port cannot be used.</summary>
    public bool StartHttpListener(int port)
    {
        var listener = new HttpListener();
        _http_listener = listener;
        listener.Prefixes.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, s_prefixFormat, port));
        HttpDefaults.ConnectionLimit = DefaultConnectionLimit;
        try
        {
            listener.Start();
        }
        catch (HttpListenerException e)
        {
            VLogger.Write("Server Start Fail.");
            VLogger.Write("Please check administrator rights or port numbers.");
            VLogger.Write("{0}", e.ToString());
            listener.Close();
            ConsoleRead();
            return false;
        }
        _ = Task.Run(() => AcceptLoop(listener));
        return true;
    }

    private async Task AcceptLoop(HttpListener listener)
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (!listener.IsListening)
            {
                return; // closed: nothing more will arrive
            }
            catch (HttpListenerException)
            {
                continue; // one connection went wrong while it was accepted
            }
            _ = Task.Run(() => HandleRequest(context));
        }
    }

    private async Task HandleRequest(HttpListenerContext context)
    {
        HttpStatusCode status;
        try
        {
            status = context.Request.HttpMethod == "POST"
                ? await ReadDataPost(context).ConfigureAwait(false)
                : ReadDataGet(context);
        }
        catch (Exception e)
        {
            // The client gets a plain server error rather than a connection left open until it gives up.
            VLogger.WriteError("[WebListener] {0} {1} failed: {2}", context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? "", e.Message);
            status = HttpStatusCode.InternalServerError;
        }

        try
        {
            await Answer(context.Response, status).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            VLogger.WriteError("[WebListener] answer to {0} {1} failed: {2}", context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? "", e.Message);
            try { context.Response.Abort(); } catch (Exception) { /* the connection is gone already */ }
        }
    }

    private static async Task Answer(HttpListenerResponse response, HttpStatusCode status)
    {
        var body = Encoding.UTF8.GetBytes(status.ToString());
        response.StatusCode = (int)status;
        response.ContentEncoding = Encoding.UTF8;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.OutputStream.Close();
        response.Close();
    }

    /// <summary>Every request whose method is not exactly "POST"; the base answers 200 without reading anything.</summary>
    public virtual HttpStatusCode ReadDataGet(HttpListenerContext context) => HttpStatusCode.OK;

    /// <summary>"POST" requests; the base answers 200 from a background task.</summary>
    public virtual Task<HttpStatusCode> ReadDataPost(HttpListenerContext context) => Task.Run(() => HttpStatusCode.OK);
}
