using System.Runtime.InteropServices;

namespace Tollmere.App;

/// <summary>
/// On Windows the game has no console (it starts by double-click), so an error that stops it is also shown in a message
/// box; a headless run (a script) keeps to the console and the log. Elsewhere the console and the log carry it.
/// </summary>
public static class StartupError
{
    private const uint IconError = 0x10;

    public static void Show(string message, string[]? args)
    {
        if (!OperatingSystem.IsWindows()) return;
        if (args != null && args.Any(a => a == "--headless" || a.StartsWith("--headless=", StringComparison.Ordinal))) return;
        try
        {
            _ = MessageBox(IntPtr.Zero, "게임을 시작하지 못했어요.\n\n" + message, "Tollmere", IconError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A Windows without a desktop (server core): the console and the log still have it.
        }
    }

    /// <summary>
    /// Started from a command prompt, the windowed program writes to that prompt (--help, --version, errors); started
    /// by double-click there is no console to join and nothing changes.
    /// </summary>
    public static void JoinParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { _ = AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int AttachParentProcess = -1;

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);

    [DllImport("user32.dll", EntryPoint = "MessageBoxW", CharSet = CharSet.Unicode)]
    private static extern int MessageBox(IntPtr owner, string text, string caption, uint type);
}
