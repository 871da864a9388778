using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Vell;

// Screen points are reference-screen pixels (1920×1080, y down), as the pointer reports them; canvas points are
// canvas pixels (y up) measured from the canvas rectangle's pivot, ready to be a child's anchored position when the
// child is anchored at that pivot.
public static partial class VUtil
{
    /// <summary>Whether a text field has the keyboard.</summary>
    public static bool IsAnyInputFieldFocus()
    {
        if (EventSystem.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true }) return true;
        foreach (var field in Engine.FindAll<InputField>())
            if (field.IsFocused) return true;
        return false;
    }

    /// <summary>Whether the pointer is over a UI element that takes pointer hits.</summary>
    public static bool IsPointerOverUI() => EventSystem.IsPointerOverUI;

    /// <summary>A screen point in the canvas's pixels from its pivot; the zero vector off any canvas.</summary>
    public static Vector2 ScreenToCanvasPosition(Canvas canvas, Vector2 screenPos)
    {
        if (!UiSpace.TryGet(canvas.Node, out var space) || !space.ReferenceToLocal(screenPos, out var local)) return Vector2.Zero;
        var pivot = canvas.Node.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        return local - space.Rect.PointAt(pivot);
    }

    /// <summary>A world point as seen through <paramref name="camera"/> (the main camera when none is given), in the canvas's pixels.</summary>
    public static Vector2 WorldToCanvasPosition(Canvas canvas, Vector3 worldPos, Camera? camera = null)
    {
        camera ??= Camera.Main;
        return ScreenToCanvasPosition(canvas, camera != null ? camera.WorldToScreenPoint(worldPos) : DefaultViewToScreen(worldPos));
    }

    // Without a camera the world shows as the default view: 10 units high, centred on the origin.
    private static Vector2 DefaultViewToScreen(Vector3 world)
    {
        const float pixelsPerUnit = Canvas.ReferenceHeight / 10f;
        return new Vector2(Canvas.ReferenceWidth / 2f + world.X * pixelsPerUnit, Canvas.ReferenceHeight / 2f - world.Y * pixelsPerUnit);
    }

    /// <summary>
    /// The pointer in units of the rectangle: its position from the pivot divided by the rectangle's size, plus the
    /// pivot, so (0, 0) is the lower left corner and (1, 1) the upper right one. An axis of no size gives the pivot.
    /// </summary>
    public static Vector2 GetCanvasMouseUnitPos(RectTransform rect)
    {
        if (!UiSpace.TryGet(rect.Node, out var space) || !space.ReferenceToLocal(Input.PointerPosition, out var local)) return Vector2.Zero;
        var r = space.Rect;
        var fromPivot = local - r.PointAt(rect.Pivot);
        return new Vector2(
            r.Width != 0 ? fromPivot.X / r.Width + rect.Pivot.X : rect.Pivot.X,
            r.Height != 0 ? fromPivot.Y / r.Height + rect.Pivot.Y : rect.Pivot.Y);
    }
}
