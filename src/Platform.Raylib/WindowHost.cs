using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tollmere.Platform.Audio;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Raylib.Audio;
using Tollmere.Platform.Raylib.Text;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Runs the engine in a native window. Each frame: read the window's input into <see cref="Input"/> (pointer in
/// reference-canvas pixels of the letterboxed viewport), then <see cref="Engine.Step"/>, whose render passes draw
/// through <see cref="RaylibGraphics"/>. F11 switches between a window and borderless full screen.
/// </summary>
public sealed unsafe partial class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly RaylibGraphics _graphics;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly StringBuilder _typed = new();
    private bool _releasePointerNextFrame;
    private bool _disposed;
    private readonly FramePacer? _pacer;
    // Characters typed while the host waited between frames, for the next frame's input.
    private readonly List<int> _typedWhileWaiting = new();
    private double _lastFrameStart = double.NaN;
    private ulong _shownDigest;
    private bool _probed;
    private bool _inputSeen;

    public WindowHost(WindowOptions options)
    {
        _options = options;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowHostException("no display to open a window on (DISPLAY is not set); use --headless to run without a window");
        if (!File.Exists(options.FontPath)) throw new WindowHostException($"the UI font is missing: {options.FontPath}");

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        NativeHeap.KeepLargeBlocksMapped();
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new WindowHostException("the window could not be opened (no usable display or OpenGL 3.3 driver)");
        Raylib_cs.Raylib.SetWindowMinSize(480, 270);
        SetIcon(options.IconPath);
        // Escape belongs to the game (closing popups), not to Raylib's quit shortcut.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();

        TextRenderer text;
        try { text = new TextRenderer(options.FontPath, options.FallbackFontPaths.Where(File.Exists)); }
        catch (InvalidDataException e)
        {
            Raylib_cs.Raylib.CloseWindow();
            throw new WindowHostException($"the UI font {options.FontPath} cannot be used: {e.Message}");
        }
        _graphics = new RaylibGraphics(text) { Multisampled = options.Msaa };
        Engine.Graphics = _graphics;
        Engine.IsHeadless = false;
        Engine.RealClock = () => _clock.Elapsed.TotalSeconds;
        Viewport = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        _graphics.SetViewport(Viewport);
        Log.Info($"Window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, viewport {Viewport.Width}x{Viewport.Height}");

        RaylibSoundDecoder.Install();
        OpenSound(options.Sound);

        if (options.MaxFps != 0 || options.IdleFps > 0)
        {
            double cap = options.MaxFps ?? 0;
            if (options.MaxFps == null)
            {
                int refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
                cap = refresh is >= 30 and <= 500 ? refresh : 60;
            }
            _pacer = new FramePacer(cap, options.IdleFps);
            Log.Info($"Frames: at most {(cap > 0 ? cap.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : "unlimited")} per second, " +
                     (options.IdleFps > 0 ? $"{options.IdleFps.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} while nothing moves" : "the same while nothing moves"));
        }
    }

    /// <summary>True while the host runs at its idle rate (nothing on screen changed for a while, or the window is hidden).</summary>
    public bool Idle => _pacer?.Idle ?? false;

    public RaylibGraphics Graphics => _graphics;
    public Letterbox Viewport { get; private set; }
    public int Frames { get; private set; }
    /// <summary>The player closed the window.</summary>
    public static bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
    /// <summary>Time spent in the engine's frame (updates and draw submission) during the last <see cref="StepFrame"/>.</summary>
    public double LastEngineMilliseconds { get; private set; }

    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warn($"The window icon could not be read: {path}");
            return;
        }
        // The window wants 8-bit RGBA; the desktop scales it for the title bar and the task bar.
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static void OpenSound(bool wanted)
    {
        if (!wanted)
        {
            Log.Info("Sound is switched off; playing silently");
            return;
        }
        var device = RaylibAudioDevice.TryOpen(out var reason);
        if (device == null)
        {
            Log.Info($"Sound: {reason}; playing silently");
            return;
        }
        AudioSystem.UseDevice(device);
    }

    /// <summary>Runs one frame. With a path, the finished frame is also written there as a PNG before it is shown.</summary>
    /// <returns>False when a requested screenshot could not be written.</returns>
    public bool StepFrame(string? screenshotPath = null)
    {
        WaitForFrame();
        double now = _clock.Elapsed.TotalSeconds;
        float dt = double.IsNaN(_lastFrameStart) ? 1f / 60f : (float)(now - _lastFrameStart);
        if (dt <= 0f || float.IsNaN(dt)) dt = 1f / 60f;
        dt = Math.Min(dt, _options.MaxDeltaSeconds);
        _lastFrameStart = now;

        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        // A minimised window may not wait for the display at all: without pacing, do not spin a core meanwhile.
        if (_pacer == null && Raylib_cs.Raylib.IsWindowMinimized()) Thread.Sleep(15);
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var box = Letterbox.Fit(Math.Max(w, 16), Math.Max(h, 9));
        Viewport = box;
        FeedInput(box);

        bool saved = true;
        // While idle a frame only looks whether its picture would differ from the one on screen; the game goes on.
        bool draw = _pacer == null || screenshotPath != null || _pacer.ShouldDraw(now);
        // The bars and the viewport are cleared by the graphics, only where the frame's own drawing leaves them.
        if (draw) Raylib_cs.Raylib.BeginDrawing();
        _graphics.BeginFrame(box, probe: !draw, clear: true);
        long start = Stopwatch.GetTimestamp();
        try
        {
            Engine.Step(dt);
        }
        finally
        {
            LastEngineMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _graphics.EndFrame();
        }
        if (draw)
        {
            if (screenshotPath != null) saved = SaveScreen(screenshotPath);
            Raylib_cs.Raylib.EndDrawing();
            DrawnFrames++;
        }
        _probed = !draw;
        Frames++;
        if (_pacer != null)
        {
            ulong digest = _graphics.LastFrameDigest;
            bool changed = digest != _shownDigest || (!draw && _graphics.ProbeMissed);
            if (draw) _shownDigest = digest;
            bool hidden = Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden();
            _pacer.FrameRan(now, draw, changed, _inputSeen, hidden);
        }
        return saved;
    }

    /// <summary>Frames drawn so far (a frame of an idle game may only look whether anything changed).</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>
    /// Waits until the pacer's next frame is due, looking at the input every few milliseconds: a press, a release, a
    /// key, a character, the wheel or a resize runs the frame at once (and any pointer movement does while idle), so
    /// the game answers without delay however slowly it draws a still screen.
    /// </summary>
    private void WaitForFrame()
    {
        if (_pacer == null) return;
        // Raylib reads the input at the end of a drawn frame; what it found must reach this frame untouched.
        if (_probed) Raylib_cs.Raylib.PollInputEvents();
        if (InputEdges() || (_pacer.Idle && MouseMoved())) { _pacer.Woken(_clock.Elapsed.TotalSeconds); return; }
        double due = _pacer.NextFrameAt;
        while (true)
        {
            double left = due - _clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.004)));
            Raylib_cs.Raylib.PollInputEvents();
            if (InputEdges() || (_pacer.Idle && MouseMoved()))
            {
                _pacer.Woken(_clock.Elapsed.TotalSeconds);
                return;
            }
        }
    }

    private static bool MouseMoved() => Raylib_cs.Raylib.GetMouseDelta() != Vector2.Zero;

    /// <summary>
    /// True when the last reading of the input holds something that only that reading reports (a press, a release,
    /// a key, the wheel, a resize); typed characters are kept for the next frame.
    /// </summary>
    private bool InputEdges()
    {
        bool any = false;
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            _typedWhileWaiting.Add(c);
            any = true;
        }
        if (Raylib_cs.Raylib.GetKeyPressed() != 0) any = true;
        if (Raylib_cs.Raylib.GetMouseWheelMove() != 0 || Raylib_cs.Raylib.IsWindowResized()) any = true;
        foreach (var button in PointerButtons)
            if (Raylib_cs.Raylib.IsMouseButtonPressed(button) || Raylib_cs.Raylib.IsMouseButtonReleased(button)) any = true;
        if (!any)
        {
            foreach (var (from, _) in KeyMap.Pairs)
                if (Raylib_cs.Raylib.IsKeyPressed(from) || Raylib_cs.Raylib.IsKeyReleased(from)) { any = true; break; }
        }
        return any;
    }

    private static readonly MouseButton[] PointerButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private void FeedInput(Letterbox box)
    {
        _inputSeen = _typedWhileWaiting.Count > 0 || MouseMoved() || (_pacer != null && InputEdges());
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_releasePointerNextFrame)
        {
            _releasePointerNextFrame = false;
            down = false;
        }
        else if (!down && Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Pressed and released between two frames: show the press now and the release on the next frame.
            down = true;
            _releasePointerNextFrame = true;
        }
        // A self-playing run moves the pointer itself; the real mouse must not take it back.
        if (!Input.Synthetic) Input.SetPointer(box.ToReference(mouse), down);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.AddScroll(wheel);

        foreach (var (from, to) in KeyMap.Pairs)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(from)) Input.KeyDown(to);
            if (Raylib_cs.Raylib.IsKeyReleased(from)) Input.KeyUp(to);
        }

        _typed.Clear();
        foreach (int c in _typedWhileWaiting)
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF) && c != 0x7F) _typed.Append(char.ConvertFromUtf32(c));
        _typedWhileWaiting.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // Composed Hangul arrives here as whole syllables from the input method.
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF) && c != 0x7F) _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0) Input.TypeText(_typed.ToString());
    }

    private static bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // ExportImage keeps the folder of the path (TakeScreenshot would not).
            if (Raylib_cs.Raylib.ExportImage(image, path)) return true;
            Log.Error($"Screenshot could not be written to {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Triangle vertices drawn in the last finished frame.</summary>
    public int VerticesLastFrame => _graphics.VerticesLastFrame;

    /// <summary>Draws Raylib's batcher made in the last finished frame.</summary>
    public int DrawCallsLastFrame => _graphics.DrawCallsLastFrame;

    /// <summary>One line about the text atlases (sizes, glyphs, time spent rasterizing) for the log.</summary>
    public string TextStatistics()
    {
        var t = _graphics.Text;
        return $"Text: {t.FaceCount} font(s), atlas sizes [{string.Join(", ", t.SizesInUse)}] px, {t.GlyphCount} glyphs in {t.PageCount} pages, " +
               $"{t.RasterMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms rasterizing, {t.UndrawableCount} characters without a glyph";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AudioSystem.Shutdown();
        AudioClip.CompressedDecoder = null;
        _graphics.Dispose();
        if (ReferenceEquals(Engine.Graphics, _graphics)) Engine.Graphics = Rendering.NullGraphics.Instance;
        Engine.RealClock = null;
        Raylib_cs.Raylib.CloseWindow();
    }
}
