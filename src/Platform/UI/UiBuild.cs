using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>Short hands for building UI from code (widget pop-ups, showcases, tests).</summary>
public static class UiBuild
{
    /// <summary>A new node with a rectangle under a parent (a scene root when the parent is null).</summary>
    public static RectTransform Node(Node? parent, string name)
    {
        Node n;
        if (parent == null) n = new Node(name);
        else
        {
            n = Platform.Node.CreateDetached(name);
            n.SetParent(parent, worldPositionStays: false);
        }
        return n.AddComponent<RectTransform>();
    }

    /// <summary>A new node placed by one anchor point of its parent.</summary>
    public static RectTransform Node(Node? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Node(parent, name).Place(anchor, pivot ?? anchor, position, size);

    /// <summary>A new node filling its parent, inset by a margin on every side.</summary>
    public static RectTransform Fill(Node parent, string name, float inset = 0f)
    {
        var rt = Node(parent, name).Stretch();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A top-level canvas root in the active scene.</summary>
    public static Canvas Canvas(string name, CanvasRenderMode mode = CanvasRenderMode.Overlay, int sortOrder = 0)
    {
        var rt = Node(null, name);
        var c = rt.Node.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortOrder = sortOrder;
        return c;
    }

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var img = rt.Node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Text(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.Node.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
