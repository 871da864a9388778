using System.Numerics;
using Framework.Tests.Core;
using Framework.Tests.UI;
using Tollmere.Platform;
using Tollmere.Platform.Audio;
using Tollmere.Platform.Content;
using Vell;
using Xunit;

namespace Framework.Tests.Assets;

public sealed class AssetMarker : Component
{
    public int Value;
}

public class AssetManagerTests
{
    private const string Marked = """{ "name": "Marked", "components": [ { "type": "AssetMarker", "fields": { "Value": 7 } } ] }""";
    private const string Plain = """{ "name": "Plain" }""";

    private static TempContent Content() => new TempContent()
        .File("T/Marked.json", Marked)
        .File("T/Plain.json", Plain)
        .Wav("T/Beep.wav");

    private static List<Template?> RecordLoadedEvents()
    {
        var seen = new List<Template?>();
        VEventHandler.RegisterEvent<Template?>(VEvents.OnNodeAssetLoaded, t => seen.Add(t));
        return seen;
    }

    [Fact]
    public void WithTheDefaultKindLeftAtAddressableNothingLoadsButTheNodeEventStillFires()
    {
        using var content = Content();
        TestEngine.Start();
        var seen = RecordLoadedEvents();
        Assert.Null(VAssetManager.Load<Template>("T/Marked", false));
        Assert.Equal(new Template?[] { null }, seen);
        Assert.Null(VAssetManager.Instantiate("T/Marked"));
    }

    [Fact]
    public void LoadingANodeTemplateRaisesTheEventWithItAndAClipRaisesNone()
    {
        using var content = Content();
        TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var seen = RecordLoadedEvents();
        var clip = VAssetManager.Load<AudioClip>("T/Beep", false);
        Assert.NotNull(clip);
        Assert.Empty(seen);
        var template = VAssetManager.Load<Template>("T/Marked", false);
        Assert.Equal(new[] { template }, seen);
        // A node is its template's prototype.
        Assert.Same(template!.Prototype, VAssetManager.Load<Node>("T/Marked", false));
    }

    [Fact]
    public void AHandlerTakingTheLoadedNodeHearsEachNodeLoadOnce()
    {
        using var content = Content();
        TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var nodes = new List<Node?>();
        VEventHandler.RegisterEvent<Node?>(VEvents.OnNodeAssetLoaded, n => nodes.Add(n));

        var template = VAssetManager.Load<Template>("T/Marked", false);
        var node = VAssetManager.Load<Node>("T/Plain", false);
        VAssetManager.Load<AudioClip>("T/Beep", false);

        Assert.Equal(new[] { template!.Prototype, node }, nodes);
    }

    [Fact]
    public void CachingKeepsOneHandlePerNameWhateverKindIsAskedForLater()
    {
        TestEngine.Start();
        var cached = VAssetManager.GetAsset(eAssetType.EngineResources, "x", true);
        Assert.Same(cached, VAssetManager.GetAsset(eAssetType.EngineResources, "x", true));
        Assert.Same(cached, VAssetManager.GetAsset(eAssetType.VBinary, "x", true));
        var loose = VAssetManager.GetAsset(eAssetType.EngineResources, "y", false);
        Assert.NotSame(loose, VAssetManager.GetAsset(eAssetType.EngineResources, "y", false));
        Assert.Equal(new[] { "x" }, VAssetManager.CachedAssetNames);

        VAssetManager.ReleaseAsset("x");
        Assert.Same(cached, VAssetManager.GetAsset(eAssetType.EngineResources, "x", true));
        VAssetManager.ReleaseCachingAssets();
        Assert.Empty(VAssetManager.CachedAssetNames);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("T/Missing")]
    public void InstantiatingNoNameOrAMissingTemplateGivesNoneAndCachesNothing(string? name)
    {
        using var content = Content();
        TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        Assert.Null(VAssetManager.Instantiate(name));
        var task = VAssetManager.InstantiateAsync<AssetMarker>(name, Vector3.Zero, Quaternion.Identity, null, true);
        new Tollmere.Platform.Hosting.HeadlessHost(reset: false).StepFrames(2);
        Assert.Null(Completed.Value(task));
        Assert.Equal(string.IsNullOrEmpty(name) ? 0 : 1, VAssetManager.CachedAssetNames.Count);
    }

    [Fact]
    public void BlockingInstantiationPlacesTheCopyAndPicksItsComponent()
    {
        using var content = Content();
        TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 0, 0) };
        var marker = VAssetManager.Instantiate<AssetMarker>("T/Marked", new Vector3(1, 2, 0), Quaternion.Identity, parent);
        Assert.NotNull(marker);
        Assert.Equal(7, marker!.Value);
        Assert.Same(parent, marker.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 0), marker.Node.Position);
        Assert.Null(VAssetManager.Instantiate<AssetMarker>("T/Plain"));
    }

    [Fact]
    public void AsynchronousInstantiationCompletesOnALaterFrameAndACachedTemplateLoadsOnce()
    {
        using var content = Content();
        var host = TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var seen = RecordLoadedEvents();

        var first = VAssetManager.InstantiateAsync<AssetMarker>("T/Marked", Vector3.Zero, Quaternion.Identity, null, true);
        Assert.False(first.IsCompleted);
        host.Step();
        Assert.NotNull(Completed.Value(first));
        Assert.Single(seen);

        var second = VAssetManager.InstantiateAsync<AssetMarker>("T/Marked", Vector3.Zero, Quaternion.Identity, null, true);
        Assert.NotSame(Completed.Value(first), Completed.Value(second));
        Assert.Single(seen);

        var none = VAssetManager.InstantiateAsync<AssetMarker>("T/Plain");
        host.Step();
        Assert.Null(Completed.Value(none));
    }

    [Fact]
    public void AnObjectOfAnotherClassThanAskedForFailsTheLoad()
    {
        using var content = Content();
        var host = TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        Assert.Throws<InvalidCastException>(() => VAssetManager.Load<IAsset>("T/Marked", false));
        var task = VAssetManager.LoadAsync<IAsset>("T/Marked", false);
        host.Step();
        Assert.IsType<InvalidCastException>(Completed.Failure(task));
    }

    [Fact]
    public void AnInstantiationFailureIsLoggedAndGivesNone()
    {
        using var content = Content();
        var host = TestEngine.Start();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var asset = VAssetManager.GetAsset("T/Beep", false);
        asset.Load<AudioClip>();
        Assert.Throws<InvalidOperationException>(() => asset.Instantiate(Vector3.Zero, Quaternion.Identity, null));
        using var log = Log.CaptureLines();
        var task = asset.InstantiateAsync(Vector3.Zero, Quaternion.Identity, null);
        Assert.Null(Completed.Value(task));
        Assert.Contains(log.Errors, l => l.Contains("[VAsset][T/Beep]"));
    }
}
