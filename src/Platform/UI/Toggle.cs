
namespace Tollmere.Platform.UI;

/// <summary>An on/off switch: a click flips it and raises <see cref="OnValueChanged"/>; the check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool _isOn;
    /// <summary>The check mark, shown while the toggle is on.</summary>
    public Graphic? Graphic;
    public ToggleGroup? Group;
    public CallList<bool> OnValueChanged = new();

    private ToggleGroup? _joined;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void OnEnable()
    {
        base.OnEnable();
        JoinGroup();
        ShowGraphic();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _joined?.Remove(this);
        _joined = null;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        JoinGroup();
    }

    /// <summary>Follows the <see cref="Group"/> field, which code may set after the toggle was enabled.</summary>
    private void JoinGroup()
    {
        if (_joined == Group) return;
        _joined?.Remove(this);
        _joined = IsActiveAndEnabled ? Group : null;
        _joined?.Add(this);
    }

    private void Set(bool value, bool notify)
    {
        JoinGroup();
        if (_isOn == value) { ShowGraphic(); return; }
        // A group that may not be empty keeps its last toggle on.
        if (!value && Group != null && !Group.AllowSwitchOff && notify && IsActiveAndEnabled && Group.Toggles.Contains(this)
            && !Group.Toggles.Any(t => t != this && t.IsOn)) return;
        _isOn = value;
        ShowGraphic();
        if (value && Group != null) Group.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();
    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }
}
