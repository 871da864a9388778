using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>The state of the pointer handed to the pointer handlers. Positions are reference-screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; } = PointerButton.Left;
    /// <summary>The node the pointer is over (the hit graphic's node).</summary>
    public Node? PointerEnter { get; internal set; }
    /// <summary>The node that took the current press (its down or click handler).</summary>
    public Node? PointerPress { get; internal set; }
    /// <summary>The node the press hit, handler or not.</summary>
    public Node? RawPointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool Dragging { get; internal set; }
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
}
