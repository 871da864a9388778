using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen one, a click opens a list below the widget
/// (above it when there is no room), and picking an item sets <see cref="Value"/>. A press outside the list, Escape,
/// or disabling the dropdown closes it. Long lists scroll with the wheel.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Text? CaptionText;
    public List<DropdownOption> Options = new();
    [SerializeField] private int _value;
    public CallList<int> OnValueChanged = new();

    public float ItemHeight = 56f;
    public float ItemFontSize = 30f;
    public int MaxVisibleItems = 6;
    public Color ListColor = Color.White;
    public Color ListOutlineColor = new(0.55f, 0.6f, 0.7f);
    public Color ItemTextColor = new(0.15f, 0.17f, 0.22f);
    public Color ItemHighlightColor = new(0.86f, 0.92f, 1f);
    public Color ChosenItemColor = new(0.74f, 0.85f, 1f);
    public float CornerRadius = 10f;

    private Node? _popup;

    public int Value
    {
        get => Options.Count == 0 ? 0 : Math.Clamp(_value, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _popup is { IsDestroyed: false };

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count == 0 ? "" : Options[Value].Text;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    public override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void OnSubmit()
    {
        if (IsInteractable() && !IsExpanded) Show();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsExpanded && Input.GetKeyDown(Key.Escape)) Hide();
    }

    public void Hide()
    {
        if (_popup != null && !_popup.IsDestroyed) Node.Destroy(_popup);
        _popup = null;
    }

    /// <summary>Opens the list on top of the dropdown's canvas.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || !UiSpace.TryGet(Node, out var space)) return;
        var canvas = space.Canvas;
        Span<Vector2> c = stackalloc Vector2[4];
        space.Corners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        var screen = canvas.RootRect;

        var popup = UiBuild.Node(canvas.Node, "Dropdown List").Stretch();
        _popup = popup.Node;
        // Pressing anywhere outside the list closes it.
        var blocker = UiBuild.Image(UiBuild.Node(_popup, "Blocker").Stretch(), Color.Clear);
        var closer = blocker.Node.AddComponent<Button>();
        closer.Transition = SelectableTransition.None;
        closer.OnClick.AddListener(Hide);

        const float pad = 6f;
        int visible = Math.Clamp(MaxVisibleItems, 1, Options.Count);
        float height = visible * ItemHeight + 2 * pad;
        float width = max.X - min.X;
        bool below = min.Y - 4 - height >= screen.YMin;
        var listPos = below ? new Vector2(min.X, min.Y - 4) : new Vector2(min.X, max.Y + 4 + height);
        var list = UiBuild.Node(_popup, "List", Vector2.Zero, listPos - screen.Min, new Vector2(width, height), new Vector2(0, 1));
        var bg = UiBuild.Image(list, ListColor, CornerRadius);
        bg.OutlineWidth = 2f;
        bg.OutlineColor = ListOutlineColor;
        var viewport = UiBuild.Fill(list.Node, "Viewport", pad);
        viewport.Node.AddComponent<RectMask>();
        var content = UiBuild.Node(viewport.Node, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        var scroller = list.Node.AddComponent<DropdownList>();
        scroller.Content = content;
        scroller.ItemHeight = ItemHeight;
        scroller.MaxScroll = MathF.Max(0, (Options.Count - visible) * ItemHeight);

        for (int i = 0; i < Options.Count; i++)
        {
            var item = UiBuild.Node(content.Node, "Item " + i);
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1f);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            item.SizeDelta = new Vector2(0, ItemHeight);
            bool chosen = i == Value;
            var img = UiBuild.Image(item, chosen ? ChosenItemColor : ItemHighlightColor, CornerRadius * 0.6f);
            var button = item.Node.AddComponent<Button>();
            button.TargetGraphic = img;
            button.Colors = new ColorBlock
            {
                NormalColor = chosen ? Color.White : new Color(1, 1, 1, 0),
                HighlightedColor = Color.White,
                PressedColor = new Color(0.9f, 0.9f, 0.9f),
                SelectedColor = chosen ? Color.White : new Color(1, 1, 1, 0),
                FadeDuration = 0.06f,
            };
            int index = i;
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = UiBuild.Fill(item.Node, "Label");
            label.OffsetMin = new Vector2(18, 0);
            label.OffsetMax = new Vector2(-12, 0);
            UiBuild.Text(label, Options[i].Text, ItemFontSize, ItemTextColor, TextAnchor.MiddleLeft).Wrap = false;
        }
        // Open with the chosen item in view.
        scroller.ScrollTo((Value - visible + 1) * ItemHeight);
    }
}
