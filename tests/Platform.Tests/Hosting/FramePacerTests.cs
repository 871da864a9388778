using Tollmere.Platform.Hosting;
using Xunit;

namespace Tollmere.Platform.Tests.Hosting;

public class FramePacerTests
{
    // Each frame: start time, picture changed, input, window hidden (every frame drawn unless the pacer says not).
    public static TheoryData<string, (double At, bool Changed, bool Input, bool Hidden)[], bool, double, bool> Cases => new()
    {
        { "a moving picture runs at the cap, drawn", [(0, true, false, false), (0.6, true, false, false)], false, 0.6 + 1 / 60.0, true },
        { "a still picture settles into the idle rate and stops drawing", [(0, true, false, false), (0.3, false, false, false), (0.6, false, false, false)], true, 0.6 + 1 / 30.0, false },
        { "not settled yet: still at the cap", [(0, true, false, false), (0.3, false, false, false)], false, 0.3 + 1 / 60.0, true },
        { "input keeps a still picture at the cap", [(0, true, false, false), (0.4, false, true, false), (0.8, false, false, false)], false, 0.8 + 1 / 60.0, true },
        { "a change found while idle goes back to the cap", [(0, true, false, false), (0.6, false, false, false), (0.7, true, false, false)], false, 0.7 + 1 / 60.0, true },
        { "a hidden window is idle while it moves and draws nothing", [(0, true, false, true), (0.5, true, false, true)], true, 0.5 + 1 / 30.0, false },
        { "a window shown again draws at once", [(0, true, false, true), (0.5, false, false, true), (0.6, false, false, false)], false, 0.6 + 1 / 60.0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paces_and_draws_frames_by_what_the_picture_does(string name, (double At, bool Changed, bool Input, bool Hidden)[] frames,
        bool idle, double next, bool drawsNext)
    {
        var pacer = new FramePacer(maxFps: 60, idleFps: 30);
        foreach (var f in frames) pacer.FrameRan(f.At, pacer.ShouldDraw(f.At), f.Changed, f.Input, f.Hidden);
        Assert.True(idle == pacer.Idle, name);
        Assert.Equal(next, pacer.NextFrameAt, 6);
        Assert.True(drawsNext == pacer.ShouldDraw(pacer.NextFrameAt), name);
    }

    [Fact]
    public void An_idle_window_still_draws_now_and_then()
    {
        var pacer = new FramePacer(maxFps: 60, idleFps: 30) { RefreshSeconds = 1.0 };
        pacer.FrameRan(0, true, true, false, false);
        int drawn = 0;
        for (double t = 1 / 30.0; t < 3.0; t += 1 / 30.0)
        {
            bool draw = pacer.ShouldDraw(t);
            if (draw && t > 0.6) drawn++;
            pacer.FrameRan(t, draw, false, false, false);
        }
        // The still picture is drawn again about once a second (at 1, 2 s), not at thirty frames a second.
        Assert.InRange(drawn, 2, 3);
    }

    [Fact]
    public void Input_while_idle_wakes_the_next_frame_and_keeps_the_cap_for_a_while()
    {
        var pacer = new FramePacer(maxFps: 60, idleFps: 30);
        pacer.FrameRan(0, true, true, false, false);
        pacer.FrameRan(1, false, false, false, false);
        Assert.True(pacer.Idle);
        pacer.Woken(1.05);
        Assert.False(pacer.Idle);
        Assert.True(pacer.ShouldDraw(1.05));
        Assert.Equal(1 + 1 / 60.0, pacer.NextFrameAt, 6);
        // The frame the input ran shows nothing new, but the settle time counts from the input.
        pacer.FrameRan(1.06, true, false, false, false);
        Assert.False(pacer.Idle);
        pacer.FrameRan(1.6, true, false, false, false);
        Assert.True(pacer.Idle);
    }

    [Theory]
    [InlineData(0, 10, 0.2, false, 0.2)]            // no cap: while moving, the next frame is due at once
    [InlineData(60, 0, 5.0, false, 5.0 + 1 / 60.0)] // never idle: the cap only
    [InlineData(0, 0, 2.0, true, 2.0)]              // no pacing at all, even hidden
    public void Zero_rates_switch_the_cap_or_the_idle_rate_off(double maxFps, double idleFps, double at, bool hidden, double next)
    {
        var pacer = new FramePacer(maxFps, idleFps);
        pacer.FrameRan(0, true, true, false, hidden);
        pacer.FrameRan(at, true, false, false, hidden);
        if (idleFps <= 0)
        {
            Assert.False(pacer.Idle);
            Assert.True(pacer.ShouldDraw(next));
        }
        Assert.Equal(next, pacer.NextFrameAt, 6);
    }

    [Fact]
    public void The_first_frame_is_due_at_once_and_drawn()
    {
        var pacer = new FramePacer(60, 30);
        Assert.Equal(double.NegativeInfinity, pacer.NextFrameAt);
        Assert.True(pacer.ShouldDraw(0));
    }
}
