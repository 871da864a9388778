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
    /// <summary>One context's input: what is held and what the host queued for the next frame.</summary>
    private sealed class InputState
    {
        public readonly HashSet<Key> Held = new();
        public readonly HashSet<Key> Pressed = new();
        public readonly HashSet<Key> Released = new();
        public readonly HashSet<Key> QueuedPress = new();
        public readonly HashSet<Key> QueuedRelease = new();
        public readonly System.Text.StringBuilder QueuedTyped = new();
        public bool PointerDown, QueuedDown;
        public Vector2 QueuedPosition;
        public float QueuedScroll;
        public Vector2 PointerPosition, PointerDelta;
        public bool PointerPressed, PointerReleased, PointerPresent, Synthetic;
        public float Scroll;
        public string TypedText = "";
    }

    private static readonly ContextLocal<InputState> s_state = new(() => new InputState());
    private static InputState S => s_state.Value;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool PointerHeld => S.PointerDown;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static float Scroll => S.Scroll;
    /// <summary>Characters typed this frame (text input), including '\b' for backspace only when a host sends it.</summary>
    public static string TypedText => S.TypedText;
    public static bool PointerPresent { get => S.PointerPresent; set => S.PointerPresent = value; }
    /// <summary>Set while code drives the pointer (self-playing runs): hosts then leave it alone.</summary>
    public static bool Synthetic { get => S.Synthetic; set => S.Synthetic = value; }

    public static bool GetKey(Key k) => S.Held.Contains(k);
    public static bool GetKeyDown(Key k) => S.Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => S.Released.Contains(k);
    public static IReadOnlyCollection<Key> KeysPressed => S.Pressed;

    // ---------- host side ----------

    public static void SetPointer(Vector2 position, bool down)
    {
        var s = S;
        s.QueuedPosition = position;
        s.QueuedDown = down;
        s.PointerPresent = true;
    }

    public static void MovePointer(Vector2 position) { var s = S; s.QueuedPosition = position; s.PointerPresent = true; }
    public static void KeyDown(Key k) { S.QueuedPress.Add(k); }
    public static void KeyUp(Key k) { S.QueuedRelease.Add(k); }
    public static void TypeText(string text) => S.QueuedTyped.Append(text);
    public static void AddScroll(float s) => S.QueuedScroll += s;

    /// <summary>Applies what the host queued since the last frame. Called by the engine at the start of a frame.</summary>
    public static void BeginFrame()
    {
        var s = S;
        s.Pressed.Clear();
        s.Released.Clear();
        foreach (var k in s.QueuedPress) { if (s.Held.Add(k)) s.Pressed.Add(k); }
        foreach (var k in s.QueuedRelease) { if (s.Held.Remove(k)) s.Released.Add(k); else if (s.Pressed.Contains(k)) { s.Held.Remove(k); s.Released.Add(k); } }
        s.QueuedPress.Clear();
        s.QueuedRelease.Clear();
        s.TypedText = s.QueuedTyped.ToString();
        s.QueuedTyped.Clear();
        s.PointerDelta = s.QueuedPosition - s.PointerPosition;
        s.PointerPosition = s.QueuedPosition;
        s.PointerPressed = s.QueuedDown && !s.PointerDown;
        s.PointerReleased = !s.QueuedDown && s.PointerDown;
        s.PointerDown = s.QueuedDown;
        s.Scroll = s.QueuedScroll;
        s.QueuedScroll = 0;
    }

    /// <summary>Forgets what is held and queued in the current context.</summary>
    public static void Reset()
    {
        var s = S;
        s.Held.Clear(); s.Pressed.Clear(); s.Released.Clear(); s.QueuedPress.Clear(); s.QueuedRelease.Clear();
        s.QueuedTyped.Clear(); s.TypedText = "";
        s.PointerDown = s.QueuedDown = false; s.PointerPressed = s.PointerReleased = false;
        s.PointerPosition = s.QueuedPosition = Vector2.Zero; s.PointerDelta = Vector2.Zero; s.Scroll = s.QueuedScroll = 0;
        s.PointerPresent = false;
        s.Synthetic = false;
    }
}
