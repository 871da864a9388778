using System.Numerics;
using Tollmere.Platform.Hosting;

namespace Tollmere.Platform.UI;

/// <summary>UI helpers for headless tests: click a widget by node path, read what a text shows.</summary>
public static class HeadlessUiExtensions
{
    /// <summary>
    /// Presses and releases the pointer over the centre of the node's rectangle (found by path from a scene root,
    /// active or not), as a player would: whatever lies on top there gets the click.
    /// </summary>
    public static void Click(this HeadlessHost host, string nodePath) => host.ClickAt(CenterOf(nodePath));

    /// <summary>Moves the pointer over the node's centre without pressing, for one frame.</summary>
    public static void Hover(this HeadlessHost host, string nodePath)
    {
        Input.MovePointer(CenterOf(nodePath));
        host.Step();
    }

    /// <summary>Clicks an input field and types into it, one frame for the typing.</summary>
    public static void TypeInto(this HeadlessHost host, string nodePath, string text)
    {
        host.Click(nodePath);
        host.Type(text);
    }

    /// <summary>The text shown by the node: an input field's text, else the text of the first text on the node or below it.</summary>
    public static string ReadText(this HeadlessHost host, string nodePath)
    {
        var node = Find(nodePath);
        if (node.GetComponent<InputField>() is { } field) return field.Text;
        var text = node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>(includeInactive: true)
                   ?? throw new InvalidOperationException($"Node '{nodePath}' has no text.");
        return text.Value;
    }

    /// <summary>The reference-screen point (y down) a click on the node would go to.</summary>
    public static Vector2 CenterOf(string nodePath)
    {
        var node = Find(nodePath);
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"Node '{nodePath}' is not active and cannot be clicked.");
        if (!UiSpace.TryGet(node, out var space)) throw new InvalidOperationException($"Node '{nodePath}' is not on a canvas.");
        return Vector2.Transform(Vector2.Transform(space.Rect.Center, space.ToCanvas), space.Canvas.CanvasToReference);
    }

    private static Node Find(string nodePath) =>
        Engine.FindNodeAnyState(nodePath) ?? throw new InvalidOperationException($"No node at '{nodePath}'.");
}
