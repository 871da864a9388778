using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;

namespace Vell;

// Ready-made controls for tools and quick screens, centred in their parent at sizes that read well on the
// 1920×1080 reference canvas.
public static partial class VUtil
{
    private static readonly Vector2 DefaultControlSize = new(320f, 60f);
    private const float DefaultControlFontSize = 28f;
    private static readonly Color DefaultControlText = new(0.2f, 0.2f, 0.2f);

    /// <summary>A button with a label under <paramref name="parent"/>.</summary>
    public static Button MakeDefaultButton(Node parent, string text = "Button")
    {
        var rect = UiBuild.Node(parent, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, DefaultControlSize);
        var image = UiBuild.Image(rect, Color.White, 8f);
        var button = rect.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiBuild.Fill(rect.Node, "Text");
        UiBuild.Text(label, text, DefaultControlFontSize, DefaultControlText).RaycastTarget = false;
        return button;
    }

    /// <summary>A translucent white panel filling <paramref name="parent"/>.</summary>
    public static Image MakeDefaultPanel(Node parent)
    {
        var rect = UiBuild.Fill(parent, "Panel");
        return UiBuild.Image(rect, new Color(1f, 1f, 1f, 100f / 255f));
    }

    /// <summary>A one-line text field with a placeholder under <paramref name="parent"/>.</summary>
    public static InputField MakeDefaultInputField(Node parent, string placeholder = "Enter text...")
    {
        var rect = UiBuild.Node(parent, "InputField", new Vector2(0.5f, 0.5f), Vector2.Zero, DefaultControlSize);
        var image = UiBuild.Image(rect, Color.White, 8f);
        var field = rect.Node.AddComponent<InputField>();
        field.TargetGraphic = image;

        var hintRect = UiBuild.Fill(rect.Node, "Placeholder", 12f);
        var hint = UiBuild.Text(hintRect, placeholder, DefaultControlFontSize, DefaultControlText.WithAlpha(0.5f), TextAnchor.MiddleLeft);
        hint.RaycastTarget = false;
        hint.Wrap = false;

        var textRect = UiBuild.Fill(rect.Node, "Text", 12f);
        var text = UiBuild.Text(textRect, "", DefaultControlFontSize, DefaultControlText, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        text.RichText = false;
        text.Wrap = false;

        field.TextComponent = text;
        field.Placeholder = hint;
        field.ForceLabelUpdate();
        return field;
    }
}
