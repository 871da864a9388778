namespace Tollmere.Platform.UI;

/// <summary>
/// Rasterizes, ahead of their first frame, the glyphs of the texts under a node (shown or not yet) at the pixel sizes
/// they will be drawn at in the current window, with the digits and signs that counters and scores put in later.
/// </summary>
public static class TextPreparation
{
    private const string Extra = "0123456789+-:/%.,!?()";

    /// <summary>
    /// Prepares every text under <paramref name="root"/>, with <paramref name="later"/>: characters its texts will be
    /// given later (lines set from code); returns how many texts were seen.
    /// </summary>
    public static int Prepare(Node root, string later = "")
    {
        var g = Engine.Graphics;
        if (g.DrawsNothing) return 0;
        // The root's own scale counts from the canvas above it.
        float scale = g.Height / Canvas.ReferenceHeight;
        for (var n = root.Parent; n != null && n.GetComponent<Canvas>() is not { IsSpaceRoot: true }; n = n.Parent) scale *= MathF.Abs(n.LocalScale.X);
        return Walk(root, scale, g, later);
    }

    private static int Walk(Node node, float scale, Rendering.IGraphics g, string later)
    {
        if (node.IsDestroyed) return 0;
        // A canvas starts its own pixel space; below it, node scales multiply the size.
        if (node.GetComponent<Canvas>() is { IsSpaceRoot: true }) scale = g.Height / Canvas.ReferenceHeight;
        else scale *= MathF.Abs(node.LocalScale.X);
        int seen = 0;
        if (node.GetComponent<Text>() is { } text && scale > 0)
        {
            g.PreloadText((text.Value ?? "") + Extra + later, text.FontSize * scale);
            seen++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) seen += Walk(children[i], scale, g, later);
        return seen;
    }
}
