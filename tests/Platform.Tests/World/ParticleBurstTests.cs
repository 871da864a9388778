/*
 * Runs bursts on a headless host and checks how many particles live over time and where they move.
 * Make fills in the settings while the node is still detached, so a burst that plays on enabling
 * starts with them once the node joins the scene. Tests then step the host, or call Play and
 * Advance directly to control the elapsed time exactly.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.World;
using Xunit;

namespace Platform.Tests.World;

public class ParticleBurstTests
{
    private static (HeadlessHost host, ParticleBurst burst) Make(Action<ParticleBurst> setup)
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Particles");
        Rng.SetSeed(3);
        var node = Node.CreateDetached("Fx");
        var b = node.AddComponent<ParticleBurst>();
        b.Lifetime = new Vector2(0.5f, 1f);
        setup(b);
        Engine.ActiveScene!.Add(node);
        return (host, b);
    }

    [Fact]
    public void AOneShotBurstEmitsAllAtOnceAndIsOverAfterTheLongestLife()
    {
        var (host, b) = Make(b => b.Count = 12);
        host.Step();
        Assert.Equal(12, b.AliveCount);
        host.RunFor(1.05f);
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsAlive);
    }

    /// <summary>
    /// Ten particles over one second leave one each 0.1 s from time 0: by 0.55 s those at 0, 0.1
    /// and so on up to 0.5, so 6. The life of 5 s keeps them alive for the count.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.55f, 6)]
    [InlineData(0.95f, 10)]
    public void ABurstWithADurationSpreadsItsParticlesOverIt(float seconds, int emitted)
    {
        var (host, b) = Make(b => { b.Count = 10; b.Duration = 1f; b.Lifetime = new Vector2(5, 5); b.PlayOnEnable = false; });
        b.Play();
        b.Advance(seconds);
        Assert.Equal(emitted, b.AliveCount);
    }

    [Fact]
    public void ALoopingBurstKeepsEmittingUntilStoppedAndAClearedStopRemovesEveryParticle()
    {
        var (host, b) = Make(b => { b.Count = 10; b.Duration = 0.5f; b.Loop = true; });
        host.RunFor(3f);
        Assert.True(b.IsPlaying);
        // About 20 particles a second living 0.75 s on average leave some 15 alive.
        Assert.InRange(b.AliveCount, 10, 20);
        // A plain stop ends emission only; living particles run out within the longest life of 1
        // s.
        b.Stop();
        host.RunFor(1.1f);
        Assert.False(b.IsAlive);
        b.Play();
        host.RunFor(0.3f);
        b.Stop(clear: true);
        Assert.Equal(0, b.AliveCount);
    }

    [Fact]
    public void PausedParticlesHoldStillAndPlayOnWhenResumed()
    {
        var (host, b) = Make(b => { b.Count = 5; b.Speed = new Vector2(2, 2); b.Lifetime = new Vector2(1, 1); });
        host.Step();
        b.Pause();
        host.RunFor(2f);
        Assert.Equal(5, b.AliveCount);
        var held = b.LocalBounds;
        host.Step();
        Assert.Equal(held, b.LocalBounds);
        b.Resume();
        host.RunFor(1.1f);
        Assert.Equal(0, b.AliveCount);
    }

    [Fact]
    public void WithoutPlayOnEnableNothingComesOutUntilPlayed()
    {
        var (host, b) = Make(b => { b.Count = 4; b.PlayOnEnable = false; });
        host.RunFor(0.5f);
        Assert.Equal(0, b.AliveCount);
        b.Play();
        Assert.Equal(4, b.AliveCount);
    }

    [Fact]
    public void GravityAndSpeedMoveTheParticlesInWorldUnitsPerSecond()
    {
        var (host, b) = Make(b => { b.Count = 1; b.Speed = new Vector2(3, 3); b.Direction = 0; b.Spread = 0; b.Gravity = new Vector2(0, -2); b.Lifetime = new Vector2(5, 5); b.Size = new Vector2(0, 0); b.PlayOnEnable = false; });
        b.Play();
        for (int i = 0; i < 100; i++) b.Advance(0.01f);
        // One particle of size 0 makes the centre of the bounds its position: after 1 s, x = 3 * 1
        // and y = -2 / 2 * 1 = -1.
        var c = b.LocalBounds.Center;
        Assert.Equal(3, c.X, 1);
        Assert.Equal(-1, c.Y, 1);
    }
}
