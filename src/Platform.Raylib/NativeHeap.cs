using System.Runtime.InteropServices;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// The C allocator under the OpenGL driver, on Linux with glibc. A software renderer keeps textures and render targets
/// in blocks of this allocator, several megabytes each, made and freed as scenes come and go. By default glibc raises
/// its threshold for mapping blocks of their own whenever such a block is freed, so the next ones come from its heap,
/// where freed room is seldom given back and the process grows level after level. Here the threshold is fixed, so large
/// blocks are always mapped on their own and go back to the system when freed; and free room in the heap is given back
/// when a scene is gone. Elsewhere (another C library, another system) nothing is done.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Blocks from this size on get a mapping of their own (glibc's own starting value).</summary>
    public const int MapThresholdBytes = 128 * 1024;

    private const int MMmapThreshold = -3;
    private static delegate* unmanaged<int, int, int> _mallopt;
    private static delegate* unmanaged<nuint, int> _mallocTrim;
    private static bool _looked;

    private static bool Find()
    {
        if (_looked) return _mallopt != null;
        _looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) _mallopt = (delegate* unmanaged<int, int, int>)mallopt;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) _mallocTrim = (delegate* unmanaged<nuint, int>)trim;
        return _mallopt != null;
    }

    /// <summary>Fixes the threshold for mapping large blocks on their own; called before the window opens.</summary>
    public static void KeepLargeBlocksMapped()
    {
        if (Find()) _mallopt(MMmapThreshold, MapThresholdBytes);
    }

    /// <summary>Gives the free room of the heap back to the system.</summary>
    public static void GiveBackFreeRoom()
    {
        if (Find() && _mallocTrim != null) _mallocTrim(0);
    }
}
