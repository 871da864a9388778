using Tollmere.Platform;

namespace Vell;

/// <summary>
/// Tasks that complete on a later frame: a condition is tested once per frame, at the start of the frame, and the
/// awaiting code resumes there on the main thread. Pending waits are dropped when the engine resets.
/// </summary>
internal static class VFrameWait
{
    /// <summary>One engine context's waits.</summary>
    private sealed class Waits
    {
        public readonly List<(Func<bool> Done, TaskCompletionSource Source)> Pending = new();
        public readonly List<(Func<bool> Done, TaskCompletionSource Source)> Ready = new();
        public bool Hooked;
    }

    private static readonly ContextLocal<Waits> s_waits = new(() => new Waits());
    private static readonly Action Tick = Poll;
    private static List<(Func<bool> Done, TaskCompletionSource Source)> Pending => s_waits.Value.Pending;
    private static List<(Func<bool> Done, TaskCompletionSource Source)> Ready => s_waits.Value.Ready;

    /// <summary>Completes on the first later frame on which <paramref name="done"/> holds.</summary>
    public static Task Until(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!s_waits.Value.Hooked)
        {
            s_waits.Value.Hooked = true;
            Engine.AddHook(FramePhase.Input, Tick);
        }
        var source = new TaskCompletionSource();
        Pending.Add((done, source));
        return source.Task;
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame()
    {
        int frame = Time.FrameCount;
        return Until(() => Time.FrameCount > frame);
    }

    private static void Poll()
    {
        // Continuations run inline and may add waits of their own; those are tested from the next frame on.
        Ready.Clear();
        for (int i = Pending.Count - 1; i >= 0; i--)
        {
            var wait = Pending[i];
            bool done;
            try { done = wait.Done(); }
            catch (Exception e)
            {
                Pending.RemoveAt(i);
                wait.Source.TrySetException(e);
                continue;
            }
            if (!done) continue;
            Pending.RemoveAt(i);
            Ready.Add(wait);
        }
        // Complete in the order the waits were made.
        for (int i = Ready.Count - 1; i >= 0; i--) Ready[i].Source.TrySetResult();
        Ready.Clear();
    }
}
