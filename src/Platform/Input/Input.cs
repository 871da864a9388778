using System.Numerics;

namespace Tollmere.Platform;

public enum Key
{
    None = 0, Space, Enter, Escape, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Input of the current frame. Hosts feed it before each frame; pointer positions are in reference-canvas pixels
/// (1920×1080, origin top left, y down) so that layouts and tests do not depend on the window size.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Released = new();
    private static readonly HashSet<Key> QueuedPress = new();
    private static readonly HashSet<Key> QueuedRelease = new();
    private static readonly System.Text.StringBuilder Typed = new();
    private static readonly System.Text.StringBuilder QueuedTyped = new();
    private static bool _pointerDown, _queuedDown;
    private static Vector2 _queuedPosition;
    private static float _queuedScroll;

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerHeld => _pointerDown;
    public static bool PointerPressed { get; private set; }
    public static bool PointerReleased { get; private set; }
    public static float Scroll { get; private set; }
    /// <summary>Characters typed this frame (text input), including '\b' for backspace only when a host sends it.</summary>
    public static string TypedText { get; private set; } = "";
    public static bool PointerPresent { get; set; }
    /// <summary>Set while code drives the pointer (self-playing runs): hosts then leave it alone.</summary>
    public static bool Synthetic { get; set; }

    public static bool GetKey(Key k) => Held.Contains(k);
    public static bool GetKeyDown(Key k) => Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => Released.Contains(k);
    public static IReadOnlyCollection<Key> KeysPressed => Pressed;

    // ---------- host side ----------

    public static void SetPointer(Vector2 position, bool down)
    {
        _queuedPosition = position;
        _queuedDown = down;
        PointerPresent = true;
    }

    public static void MovePointer(Vector2 position) { _queuedPosition = position; PointerPresent = true; }
    public static void KeyDown(Key k) { QueuedPress.Add(k); }
    public static void KeyUp(Key k) { QueuedRelease.Add(k); }
    public static void TypeText(string text) => QueuedTyped.Append(text);
    public static void AddScroll(float s) => _queuedScroll += s;

    /// <summary>Applies what the host queued since the last frame. Called by the engine at the start of a frame.</summary>
    public static void BeginFrame()
    {
        Pressed.Clear();
        Released.Clear();
        foreach (var k in QueuedPress) { if (Held.Add(k)) Pressed.Add(k); }
        foreach (var k in QueuedRelease) { if (Held.Remove(k)) Released.Add(k); else if (Pressed.Contains(k)) { Held.Remove(k); Released.Add(k); } }
        QueuedPress.Clear();
        QueuedRelease.Clear();
        TypedText = QueuedTyped.ToString();
        QueuedTyped.Clear();
        PointerDelta = _queuedPosition - PointerPosition;
        PointerPosition = _queuedPosition;
        PointerPressed = _queuedDown && !_pointerDown;
        PointerReleased = !_queuedDown && _pointerDown;
        _pointerDown = _queuedDown;
        Scroll = _queuedScroll;
        _queuedScroll = 0;
    }

    public static void Reset()
    {
        Held.Clear(); Pressed.Clear(); Released.Clear(); QueuedPress.Clear(); QueuedRelease.Clear();
        Typed.Clear(); QueuedTyped.Clear(); TypedText = "";
        _pointerDown = _queuedDown = false; PointerPressed = PointerReleased = false;
        PointerPosition = _queuedPosition = Vector2.Zero; PointerDelta = Vector2.Zero; Scroll = _queuedScroll = 0;
        PointerPresent = false;
        Synthetic = false;
    }
}
