using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class HashGateTests
{
    [Fact]
    public async Task Logins_from_known_computers_are_let_in_first_and_a_full_queue_refuses_at_once()
    {
        var gate = new HashGate(slots: 1, maxQueued: 3);
        Assert.True(await gate.EnterAsync(false, default));
        var order = new List<string>();
        async Task Wait(string name, bool known)
        {
            Assert.True(await gate.EnterAsync(known, default));
            order.Add(name);
            gate.Release();
        }
        var waiting = new[] { Wait("stranger-1", false), Wait("stranger-2", false), Wait("known", true) };
        var refused = await gate.EnterAsync(false, default);

        gate.Release();
        await Task.WhenAll(waiting);

        Assert.False(refused);
        Assert.Equal(["known", "stranger-1", "stranger-2"], order);
        Assert.Equal(0, gate.Queued);
    }

    [Fact]
    public async Task A_login_given_up_while_waiting_leaves_its_turn_to_the_next()
    {
        var gate = new HashGate(slots: 1, maxQueued: 10);
        Assert.True(await gate.EnterAsync(false, default));
        using var giveUp = new CancellationTokenSource();
        var abandoned = gate.EnterAsync(false, giveUp.Token);
        var next = gate.EnterAsync(false, default);
        giveUp.Cancel();
        gate.Release();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);
        Assert.True(await next);
    }
}
