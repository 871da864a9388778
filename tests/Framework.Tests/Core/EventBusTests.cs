using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Core;

public delegate void ButtonHandler(int button);

public class EventBusTests
{
    private const string Name = "OnTest";

    [Fact]
    public void RaisingAnUnregisteredNameDoesNothing()
    {
        TestEngine.Start();
        VEventHandler.ExecuteEvent("OnNobody");
        VEventHandler.ExecuteEvent(new object(), "OnNobody", 1, "x");
        Assert.Null(VEventHandler.GetDelegate("OnNobody"));
    }

    public static TheoryData<Action, Action, bool> SignatureCases => new()
    {
        // registration, raise, reached
        { () => VEventHandler.RegisterEvent(Name, () => Hits++), () => VEventHandler.ExecuteEvent(Name, 5), false },
        { () => VEventHandler.RegisterEvent<int>(Name, _ => Hits++), () => VEventHandler.ExecuteEvent(Name), false },
        { () => VEventHandler.RegisterEvent<int>(Name, _ => Hits++), () => VEventHandler.ExecuteEvent(Name, 5L), false },
        { () => VEventHandler.RegisterEvent<object>(Name, _ => Hits++), () => VEventHandler.ExecuteEvent(Name, "s"), false },
        { () => VEventHandler.RegisterEvent<int, string>(Name, (_, _) => Hits++), () => VEventHandler.ExecuteEvent(Name, "s", 1), false },
        { () => VEventHandler.RegisterEvent<int, string>(Name, (_, _) => Hits++), () => VEventHandler.ExecuteEvent(Name, 1, "s"), true },
        { () => VEventHandler.RegisterEvent(Name, (Delegate)new ButtonHandler(_ => Hits++)), () => VEventHandler.ExecuteEvent(Name, 3), true },
        {
            () => VEventHandler.RegisterEvent<int, int, int, int, int, int>(Name, (_, _, _, _, _, _) => Hits++),
            () => VEventHandler.ExecuteEvent(Name, 1, 2, 3, 4, 5, 6), true
        },
    };

    private static int Hits;

    [Theory]
    [MemberData(nameof(SignatureCases))]
    public void ARaiseReachesOnlyHandlersOfExactlyItsSignature(Action register, Action raise, bool reached)
    {
        TestEngine.Start();
        Hits = 0;
        register();
        raise();
        Assert.Equal(reached ? 1 : 0, Hits);
    }

    [Fact]
    public void TheSameHandlerTwiceIsCalledTwiceAndOneRemovalLeavesOne()
    {
        TestEngine.Start();
        int calls = 0;
        Action h = () => calls++;
        VEventHandler.RegisterEvent(Name, h);
        VEventHandler.RegisterEvent(Name, h);
        VEventHandler.ExecuteEvent(Name);
        VEventHandler.UnregisterEvent(Name, h);
        VEventHandler.ExecuteEvent(Name);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void RemovingTheLastHandlerLeavesAnEmptyNameThatAcceptsAnySignature()
    {
        TestEngine.Start();
        Action h = () => { };
        VEventHandler.RegisterEvent(Name, h);
        VEventHandler.UnregisterEvent(Name, h);
        Assert.Null(VEventHandler.GetDelegate(Name));
        int got = 0;
        VEventHandler.RegisterEvent<int>(Name, v => got = v);
        VEventHandler.ExecuteEvent(Name, 7);
        Assert.Equal(7, got);
    }

    [Fact]
    public void AMismatchedRegistrationOrRemovalThrowsAndKeepsTheList()
    {
        TestEngine.Start();
        int calls = 0;
        VEventHandler.RegisterEvent(Name, () => calls++);
        Assert.ThrowsAny<ArgumentException>(() => VEventHandler.RegisterEvent<int>(Name, _ => { }));
        Assert.ThrowsAny<ArgumentException>(() => VEventHandler.UnregisterEvent<int>(Name, _ => { }));
        VEventHandler.ExecuteEvent(Name);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void GlobalAndPerObjectTablesAndTargetsAreIndependent()
    {
        TestEngine.Start();
        var log = new List<string>();
        object a = new(), b = new();
        VEventHandler.RegisterEvent(Name, () => log.Add("global"));
        VEventHandler.RegisterEvent(a, Name, () => log.Add("a"));
        VEventHandler.RegisterEvent(b, Name, () => log.Add("b"));

        VEventHandler.ExecuteEvent(Name);
        VEventHandler.ExecuteEvent(b, Name);
        VEventHandler.ExecuteNetworkEvent(a, Name);

        Assert.Equal(new[] { "global", "b", "a" }, log);
    }

    [Fact]
    public void ClearTableDropsPerObjectEntriesKeepsGlobalOnesAndAnnouncesItself()
    {
        TestEngine.Start();
        var log = new List<string>();
        var target = new object();
        VEventHandler.RegisterEvent(target, Name, () => log.Add("target"));
        VEventHandler.RegisterEvent(Name, () => log.Add("global"));
        VEventHandler.RegisterEvent("OnEventHandlerClear", () => log.Add("cleared"));

        VEventHandler.ClearTable();
        VEventHandler.ExecuteEvent(target, Name);
        VEventHandler.ExecuteEvent(Name);

        Assert.Equal(new[] { "cleared", "global" }, log);
    }

    [Fact]
    public void UnregisterByNameRemovesEveryonesHandlers()
    {
        TestEngine.Start();
        int calls = 0;
        VEventHandler.RegisterEvent(Name, () => calls++);
        VEventHandler.RegisterEvent(Name, () => calls += 10);
        VEventHandler.UnregisterEvent(Name);
        VEventHandler.ExecuteEvent(Name);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringARaiseCountFromTheNextRaise()
    {
        TestEngine.Start();
        var log = new List<string>();
        Action late = () => log.Add("late");
        Action second = () => log.Add("second");
        VEventHandler.RegisterEvent(Name, () =>
        {
            log.Add("first");
            VEventHandler.RegisterEvent(Name, late);
            VEventHandler.UnregisterEvent(Name, second);
        });
        VEventHandler.RegisterEvent(Name, second);

        VEventHandler.ExecuteEvent(Name);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void AThrowingHandlerStopsTheRaiseAndReachesTheCaller()
    {
        TestEngine.Start();
        bool after = false;
        VEventHandler.RegisterEvent(Name, () => throw new InvalidOperationException("boom"));
        VEventHandler.RegisterEvent(Name, () => after = true);
        Assert.Throws<InvalidOperationException>(() => VEventHandler.ExecuteEvent(Name));
        Assert.False(after);
    }

    [Theory]
    [InlineData("register", "VEventHandler.RegisterEvent error: target object cannot be null.")]
    [InlineData("unregister-handler", "VEventHandler.UnregisterEvent error: target object cannot be null.")]
    [InlineData("unregister-name", "VEventHandler.UnregisterEvent error: target object cannot be null.")]
    public void AMissingTargetIsReportedAndChangesNothing(string operation, string message)
    {
        TestEngine.Start();
        using var capture = Log.CaptureLines();
        Action h = () => { };
        switch (operation)
        {
            case "register": VEventHandler.RegisterEvent(null, Name, h); break;
            case "unregister-handler": VEventHandler.UnregisterEvent(null, Name, h); break;
            default: VEventHandler.UnregisterEvent(null, Name); break;
        }
        Assert.Contains(capture.Lines, l => l.Contains(" INFO " + message));
        Assert.Null(VEventHandler.GetDelegate(null, Name));
    }

    [Fact]
    public void ADelayedRaiseRunsAtTheNextSchedulerStepWithTheHandlersOfThatMoment()
    {
        var host = TestEngine.Start();
        var log = new List<string>();
        var target = new object();
        Action removed = () => log.Add("removed");
        VEventHandler.RegisterEvent<int>(Name, v => log.Add("early " + v));
        VEventHandler.RegisterEvent(target, Name, removed);

        VEventHandler.ExecuteDelayedEvent(Name, 1);
        VEventHandler.ExecuteDelayedEvent(target, Name);
        VEventHandler.RegisterEvent<int>(Name, v => log.Add("late " + v));
        VEventHandler.UnregisterEvent(target, Name, removed);
        Assert.Empty(log);

        Time.TimeScale = 0f; // zero-delay work still runs while the game is paused by time scale
        host.Step();
        Assert.Equal(new[] { "early 1", "late 1" }, log);
    }

    [Fact]
    public void DelayedRaisesQueuedBeforeOneStepRunNewestFirst()
    {
        var host = TestEngine.Start();
        var log = new List<string>();
        var target = new object();
        VEventHandler.RegisterEvent<string>(Name, log.Add);
        VEventHandler.RegisterEvent<int, int, int, int, int, int>(target, Name, (a, b, c, d, e, f) => log.Add($"{a}{b}{c}{d}{e}{f}"));

        VEventHandler.ExecuteDelayedEvent(Name, "first");
        VEventHandler.ExecuteDelayedEvent(target, Name, 1, 2, 3, 4, 5, 6);
        VEventHandler.ExecuteDelayedEvent(Name, "third");
        host.Step();

        Assert.Equal(new[] { "third", "123456", "first" }, log);
    }
}
