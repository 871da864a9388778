using System.Runtime.InteropServices;

namespace Vell;

// The desktop window functions exist only where the operating system keeps a list of top-level windows with owning
// processes (Windows). Elsewhere there is no such list to ask: every look-up reports nothing (0, false, an empty
// rectangle) at once, and the first one says so in the log.
public static partial class VUtil
{
    /// <summary>A screen rectangle as the desktop window system reports it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WinRect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    /// <summary>Called for each top-level window by <see cref="EnumWindows"/>; return false to stop.</summary>
    public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

    private const int WindowSearchAttempts = 1000;
    private const int WindowSearchPauseMs = 10;

    /// <summary>The window found by the last search by process.</summary>
    public static IntPtr SelectedProcessWindowHandle { get; private set; }

    private static EnumWindowsProc? s_windowSearch;
    private static uint s_windowSearchPid;
    private static int s_noWindowListReported;

    private static bool HasWindowList
    {
        get
        {
            if (OperatingSystem.IsWindows()) return true;
            if (Interlocked.Exchange(ref s_noWindowListReported, 1) == 0)
                VLogger.WriteWarning("[VUtil] This system keeps no list of desktop windows by process; window look-ups report nothing.");
            return false;
        }
    }

    public static IntPtr FindWindow(string? lpClassName, string? lpWindowName) =>
        HasWindowList ? User32.FindWindowW(lpClassName, lpWindowName) : IntPtr.Zero;

    public static bool GetWindowRect(IntPtr hwnd, out WinRect rectangle)
    {
        rectangle = default;
        return HasWindowList && User32.GetWindowRect(hwnd, out rectangle);
    }

    public static bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, uint uFlags) =>
        HasWindowList && User32.SetWindowPos(hWnd, hWndInsertAfter, X, Y, cx, cy, uFlags);

    public static bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam) =>
        HasWindowList && User32.EnumWindows(lpEnumFunc, lParam);

    /// <summary>The id of the thread that made the window, and the id of its process in <paramref name="lpdwProcessId"/>.</summary>
    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId)
    {
        lpdwProcessId = 0;
        return HasWindowList ? User32.GetWindowThreadProcessId(hWnd, out lpdwProcessId) : 0;
    }

    public static bool IsWindowVisible(IntPtr hWnd) => HasWindowList && User32.IsWindowVisible(hWnd);

    /// <summary>
    /// The first visible top-level window of the process, searched up to 1000 times 10 milliseconds apart while the
    /// program opens it; 0 when none appears (at once where there is no window list).
    /// </summary>
    public static IntPtr WindowHandleByProcessID(int pid)
    {
        SelectedProcessWindowHandle = IntPtr.Zero;
        if (!HasWindowList) return IntPtr.Zero;
        s_windowSearch ??= SelectProcessWindow;
        for (int attempt = 0; attempt < WindowSearchAttempts; attempt++)
        {
            s_windowSearchPid = (uint)pid;
            User32.EnumWindows(s_windowSearch, IntPtr.Zero);
            if (SelectedProcessWindowHandle != IntPtr.Zero) break;
            Thread.Sleep(WindowSearchPauseMs);
        }
        return SelectedProcessWindowHandle;
    }

    public static IntPtr GetWinHandle(int pid) => WindowHandleByProcessID(pid);

    private static bool SelectProcessWindow(IntPtr hWnd, IntPtr lParam)
    {
        _ = User32.GetWindowThreadProcessId(hWnd, out uint owner);
        if (owner != s_windowSearchPid || !User32.IsWindowVisible(hWnd)) return true;
        SelectedProcessWindowHandle = hWnd;
        return false;
    }

    /// <summary>The rectangle of the process's window; empty when it has none.</summary>
    public static WinRect GetWindowRect(int processId)
    {
        var hwnd = WindowHandleByProcessID(processId);
        if (hwnd != IntPtr.Zero && GetWindowRect(hwnd, out var rect)) return rect;
        return default;
    }

    /// <summary>Moves and sizes the process's window (no insert-after window, no flags); false when it has none.</summary>
    public static bool SetWindowRect(int processId, int X, int Y, int cx, int cy)
    {
        var hwnd = WindowHandleByProcessID(processId);
        return hwnd != IntPtr.Zero && SetWindowPos(hwnd, IntPtr.Zero, X, Y, cx, cy, 0);
    }

    private static class User32
    {
        [DllImport("user32.dll", CharSet = CharSet.Unicode, ExactSpelling = true)]
        public static extern IntPtr FindWindowW(string? lpClassName, string? lpWindowName);

        [DllImport("user32.dll", ExactSpelling = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetWindowRect(IntPtr hwnd, out WinRect rectangle);

        [DllImport("user32.dll", ExactSpelling = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, uint uFlags);

        [DllImport("user32.dll", ExactSpelling = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam);

        [DllImport("user32.dll", ExactSpelling = true)]
        public static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId);

        [DllImport("user32.dll", ExactSpelling = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool IsWindowVisible(IntPtr hWnd);
    }
}
