using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A fresh engine with one overlay canvas, and small builders for widgets.</summary>
internal sealed class UiWorld
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly List<string> Events = new();

    public UiWorld()
    {
        Host = new HeadlessHost();
        Engine.CreateScene("Test");
        Canvas = UiBuild.Canvas("Canvas");
    }

    public Node Root => Canvas.Node;

    /// <summary>A panel placed by its centre, in canvas pixels (y up) from the lower left corner.</summary>
    public static RectTransform Panel(Node parent, string name, Vector2 center, Vector2 size) =>
        UiBuild.Node(parent, name, Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));

    public Button Button(Node parent, string name, Vector2 center, Vector2 size)
    {
        var rt = Panel(parent, name, center, size);
        UiBuild.Image(rt, Color.White);
        var b = rt.Node.AddComponent<Button>();
        b.OnClick.AddListener(() => Events.Add("click " + name));
        return b;
    }

    /// <summary>A point of the canvas (y up) in the pointer's reference space (y down).</summary>
    public static Vector2 Pointer(Vector2 canvasPoint) => new(canvasPoint.X, Canvas.ReferenceHeight - canvasPoint.Y);
}
