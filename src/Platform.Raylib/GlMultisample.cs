using System.Runtime.InteropServices;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not wrap, for multisampled offscreen targets: the window is multisampled, so a picture
/// drawn offscreen must be too, or its inner edges would come out harder than on screen. The entry points are the ones
/// Raylib itself loaded (its GL loader's exported pointers); where they cannot be found there is no multisampling.
/// </summary>
internal static unsafe class GlMultisample
{
    private const int GlFramebuffer = 0x8D40, GlRenderbuffer = 0x8D41, GlColorAttachment0 = 0x8CE0, GlFramebufferComplete = 0x8CD5;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlNearest = 0x2600;
    private const int GlRgba8 = 0x8058, GlSamples = 0x80A9, GlMaxSamples = 0x8D57;

    private static bool _loaded, _available;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    private static bool Load()
    {
        if (_loaded) return _available;
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
        IntPtr Get(string name) =>
            NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) && slot != IntPtr.Zero ? *(IntPtr*)slot : IntPtr.Zero;
        var p = new[]
        {
            Get("glGenFramebuffers"), Get("glGenRenderbuffers"), Get("glDeleteFramebuffers"), Get("glDeleteRenderbuffers"),
            Get("glBindFramebuffer"), Get("glBindRenderbuffer"), Get("glRenderbufferStorageMultisample"),
            Get("glFramebufferRenderbuffer"), Get("glCheckFramebufferStatus"), Get("glBlitFramebuffer"), Get("glGetIntegerv"),
        };
        if (Array.IndexOf(p, IntPtr.Zero) >= 0) return false;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)p[0];
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[1];
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p[2];
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[3];
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)p[4];
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)p[5];
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p[6];
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p[7];
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)p[8];
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p[9];
        _getIntegerv = (delegate* unmanaged<int, int*, void>)p[10];
        _available = true;
        return true;
    }

    /// <summary>Samples per pixel of the framebuffer bound now (the window's outside offscreen drawing); 0 when unknown.</summary>
    public static int BoundSamples()
    {
        if (!Load()) return 0;
        int samples = 0;
        _getIntegerv(GlSamples, &samples);
        return Math.Max(0, samples);
    }

    public static bool Available => Load();

    /// <summary>A multisampled colour-only framebuffer; false when the driver will not make one.</summary>
    public static bool TryCreate(int width, int height, int samples, out uint framebuffer, out uint renderbuffer)
    {
        framebuffer = renderbuffer = 0;
        if (!Load()) return false;
        int max = 0;
        _getIntegerv(GlMaxSamples, &max);
        samples = Math.Min(samples, max);
        if (samples <= 0) return false;
        uint fb, rb;
        _genFramebuffers(1, &fb);
        _genRenderbuffers(1, &rb);
        _bindRenderbuffer(GlRenderbuffer, rb);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, fb);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, rb);
        bool complete = _checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        if (!complete)
        {
            Delete(fb, rb);
            return false;
        }
        framebuffer = fb;
        renderbuffer = rb;
        return true;
    }

    public static void Bind(uint framebuffer)
    {
        if (Load()) _bindFramebuffer(GlFramebuffer, framebuffer);
    }

    /// <summary>Averages the samples of one framebuffer into another of the same size.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        if (!Load()) return;
        _bindFramebuffer(GlReadFramebuffer, from);
        _bindFramebuffer(GlDrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, to);
    }

    public static void Delete(uint framebuffer, uint renderbuffer)
    {
        if (!Load()) return;
        if (framebuffer != 0) _deleteFramebuffers(1, &framebuffer);
        if (renderbuffer != 0) _deleteRenderbuffers(1, &renderbuffer);
    }
}
