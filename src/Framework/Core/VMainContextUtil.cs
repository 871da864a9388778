using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tollmere.Platform;

namespace Vell;

/// <summary>The main thread's synchronization context and managed thread id, recorded once at start-up.</summary>
public static class VMainContextUtil
{
    /// <summary>What one engine context recorded.</summary>
    private sealed class Recorded
    {
        public SynchronizationContext? Context;
        public int MainThreadId = -1;
    }

    private static readonly ContextLocal<Recorded> s_recorded = new(() => new Recorded());

    public static int MainThreadId { get => s_recorded.Value.MainThreadId; set => s_recorded.Value.MainThreadId = value; }

    /// <summary>The recorded context; the platform's frame-thread context until something was recorded.</summary>
    public static SynchronizationContext MainSynchronizationContext
    {
        get => s_recorded.Value.Context ?? Engine.MainThread;
        set => s_recorded.Value.Context = value;
    }

    /// <summary>Records the calling thread's context and id. The platform's context stands in when the thread has none.</summary>
    public static void Install()
    {
        var r = s_recorded.Value;
        r.Context = SynchronizationContext.Current ?? Engine.MainThread;
        r.MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Whether the calling code runs in the main thread's context (or on the main thread with no context set).</summary>
    public static bool IsOnMainContext()
    {
        var current = SynchronizationContext.Current;
        if (current != null) return ReferenceEquals(current, MainSynchronizationContext);
        if (MainThreadId >= 0) return Environment.CurrentManagedThreadId == MainThreadId;
        return MainSynchronizationContext is MainThreadContext platform && platform.IsMainThread;
    }

    /// <summary>
    /// Whether the caller runs on the frame thread, whatever synchronization context it has: the thread, not the
    /// context, decides who may touch the main thread's unlocked lists.
    /// </summary>
    public static bool IsOnMainThread()
    {
        if (MainThreadId >= 0) return Environment.CurrentManagedThreadId == MainThreadId;
        return Engine.MainThread.IsMainThread;
    }

    /// <summary>
    /// Start-up hook: the framework is loaded on the frame thread, and every engine reset (hosts and tests start with
    /// one) installs a fresh frame-thread context, which is recorded again.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The framework must record the frame thread before any scene runs.")]
    internal static void InstallAtStartup()
    {
        Engine.ResetCallbacks += Install;
        if (SynchronizationContext.Current is MainThreadContext || Engine.MainThread.IsMainThread) Install();
    }
}
