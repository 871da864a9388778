using Tollmere.Platform;
using Vell.Tollmere;

namespace Game.Tests.Service;

/// <summary>
/// The service clients a test makes for itself, without the game: in an engine context of the test's own (so their
/// log lines reach no other test's capture) and with a data folder of their own, removed at the end.
/// </summary>
public sealed class OwnClients : IDisposable
{
    /// <summary>Made in the test's constructor: the context is then the test body's.</summary>
    public OwnClients(string name)
    {
        EngineContext.Isolate();
        Folder = Directory.CreateTempSubdirectory("tollmere-" + name + "-").FullName;
    }

    /// <summary>The data folder of this test's outboxes.</summary>
    public string Folder { get; }

    /// <summary>A client with the given settings; it runs no routines (there is no game to run them).</summary>
    public ServiceClient Make(ServiceSettings settings) =>
        new(settings, new ReportOutbox(Folder), host: () => throw new InvalidOperationException("no routines here"));

    /// <summary>A client of the service at <paramref name="url"/>, its settings tuned by <paramref name="tune"/>.</summary>
    public ServiceClient For(string url, Action<ServiceSettings>? tune = null)
    {
        var settings = new ServiceSettings { BaseUrl = url };
        tune?.Invoke(settings);
        return Make(settings);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
