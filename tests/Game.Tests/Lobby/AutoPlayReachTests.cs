using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Lobby;

public class AutoPlayReachTests
{
    [Fact]
    public void AButtonThatStaysCoveredEndsThePlayWithinTenSecondsAndSaysWhich()
    {
        using var g = new GameHarness();
        // Something that never goes away lies over the whole lobby.
        var cover = UiBuild.Canvas("Cover");
        cover.SortOrder = 1000;
        UiBuild.Image(UiBuild.Fill(cover.Node, "Blocker"), new Tollmere.Platform.Rendering.Color(0, 0, 0, 0.01f));
        var node = new Node("TmAutoPlay");
        var player = node.AddComponent<TmAutoPlay>();
        player.QuitWhenDone = true;
        var started = Time.UnscaledNow;
        Assert.True(g.RunUntil(() => Engine.QuitRequested, 12f));
        Assert.InRange(Time.UnscaledNow - started, TmAutoPlay.ReachTimeout, TmAutoPlay.ReachTimeout + 1.5);
        Assert.Equal(1, Engine.ExitCode);
        Assert.Contains(g.Errors, e => e.Contains(TmLayout.LobbyStartButton + " could not be reached within 10 s", StringComparison.Ordinal));
        Input.Synthetic = false;
    }
}
