using System.Runtime.CompilerServices;
using Tollmere.Platform.Content;
using Xunit;

namespace Platform.Tests.Content;

public sealed class ResourcesReleaseTests : IDisposable
{
    private readonly TempContentRoot _content = new("release", "Resources");

    public ResourcesReleaseTests() => File.WriteAllText(Path.Combine(_content.Root, "Resources", "note.txt"), "hello");

    public void Dispose() => _content.Dispose();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget() => new(Resources.Load<TextResource>("note"));

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void A_cached_asset_stays_cached_until_released()
    {
        var first = LoadAndForget();
        Collect();
        Assert.True(first.IsAlive);
        Assert.Same(first.Target, Resources.Load<TextResource>("note"));
    }

    [Fact]
    public void An_asset_not_asked_for_since_the_release_before_is_let_go_and_read_afresh()
    {
        var first = LoadAndForget();
        // Asked for in the scene that just ended: kept over its release.
        Resources.ReleaseUnused();
        Collect();
        Assert.True(first.IsAlive);
        // Not asked for during the next scene: let go at its end.
        Resources.ReleaseUnused();
        Collect();
        Assert.False(first.IsAlive);
        var again = Resources.Load<TextResource>("note");
        Assert.NotNull(again);
        Assert.Equal("hello", again!.Text);
    }

    [Fact]
    public void After_a_release_an_asset_still_held_is_found_again_and_kept_from_then_on()
    {
        var held = Resources.Load<TextResource>("note");
        Resources.ReleaseUnused();
        Resources.ReleaseUnused();
        Collect();
        Assert.Same(held, Resources.Load<TextResource>("note"));
        // Asked for again, it is held by the cache once more, and stays over the next release.
        Resources.ReleaseUnused();
        var weak = new WeakReference(held);
        held = null;
        Collect();
        Assert.True(weak.IsAlive);
        GC.KeepAlive(held);
    }
}
