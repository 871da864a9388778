using System.Collections;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;

namespace Vell;

/// <summary>
/// Base of every UI window, on the root node of its template. A window is open while its node is active. It can lock
/// its buttons for a while against double presses, lock one group of buttons (those sharing a parent name), report
/// pointer presses for focus handling, and it offers helpers that fill, list and clear list items under a parent.
/// "Every button under the window" means the buttons on its node and its descendants that are active at the time.
/// </summary>
public class VWindow_base : VObject, IPointerDownHandler
{
    /// <summary>The record of one button lock.</summary>
    public class OverlapInfo
    {
        public float _wait_time;
        public Action? _error_action;
        public long _coroutine_id;

        public OverlapInfo(float wait_time, Action? error_action, long coroutine_id)
        {
            _wait_time = wait_time;
            _error_action = error_action;
            _coroutine_id = coroutine_id;
        }
    }

    /// <summary>Stored setting; nothing reads it.</summary>
    public bool BringToFront = true;

    /// <summary>Whether a pointer press on the window calls <see cref="OnFocusWindow"/>.</summary>
    public bool UsingFocusWindow = true;

    /// <summary>One engine context's window settings.</summary>
    private sealed class WindowSettings
    {
        public Action<VWindow_base>? OnFocusWindow;
        public string? GuiPath;
    }

    private static readonly ContextLocal<WindowSettings> s_settings = new(() => new WindowSettings());

    /// <summary>Focus hook, called with the window a pointer was pressed on.</summary>
    public static Action<VWindow_base>? OnFocusWindow { get => s_settings.Value.OnFocusWindow; set => s_settings.Value.OnFocusWindow = value; }

    /// <summary>Folder prefix of window templates, with the trailing "/". A window class may declare its own.</summary>
    public static string? GuiPath { get => s_settings.Value.GuiPath; set => s_settings.Value.GuiPath = value; }

    protected RectTransform? _uiRect;
    private readonly Dictionary<long, Routine> _overlap_coroutine = new();
    private readonly Dictionary<string, List<Button>> _button_groups = new(StringComparer.Ordinal);
    private string? _disable_group_name;

    /// <summary>The node's UI rectangle, looked up afresh.</summary>
    public RectTransform? UiRect => Node.GetComponent<RectTransform>();

    /// <summary>Ids of the button locks still running.</summary>
    public IReadOnlyCollection<long> ActiveButtonLocks => _overlap_coroutine.Keys;

    /// <summary>The group disabled last by <see cref="DisableGroupButton"/>, or none.</summary>
    public string? DisabledGroupName => _disable_group_name;

    /// <summary>The groups as <see cref="SetGroupButton"/> built them.</summary>
    public IReadOnlyDictionary<string, List<Button>> ButtonGroups => _button_groups;

    public override void OnCreate()
    {
        base.OnCreate();
        _uiRect = Node.GetComponent<RectTransform>();
    }

    // ---------- opening and closing ----------

    public virtual void Open() => Node.SetActive(true);

    /// <summary>Closes through the window manager (which deactivates the node); nothing happens while the application quits.</summary>
    public virtual void Close() => VWindowManager.Instance?.CloseWindow(this, false);

    /// <summary>Flips the window's active flag; true when it is open now.</summary>
    public virtual bool ToggleOpenClose()
    {
        Node.SetActive(!Node.ActiveSelf);
        return Node.ActiveSelf;
    }

    /// <summary>Flips a node's active flag; returns the state it had before.</summary>
    public virtual bool ToggleOpenClose(Node node)
    {
        bool was = node.ActiveSelf;
        node.SetActive(!was);
        return was;
    }

    /// <summary>Sets the anchored position of the window's rectangle; z is ignored.</summary>
    public virtual void SetPosition(Vector3 pos)
    {
        var rect = _uiRect ?? UiRect;
        if (rect != null) rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
    }

    public virtual void RefreshData()
    {
    }

    public virtual void FadeEnd()
    {
    }

    // ---------- button locks ----------

    /// <summary>
    /// Disables every button under the window until <see cref="ButtonUnlock"/> or, failing that, for
    /// <paramref name="wait_time"/> seconds of game time, after which the buttons come back and
    /// <paramref name="error_action"/> reports the time-out. Returns the lock's id.
    /// </summary>
    public virtual long ButtonLock(float wait_time, Action? error_action = null)
    {
        long id = VUtil.CreateUniqueId();
        var info = new OverlapInfo(wait_time, error_action, id);
        // The routine's first step (disabling the buttons) runs at once, inside this call.
        _overlap_coroutine[id] = StartRoutine(OverlapButtonCoroutine(info));
        return id;
    }

    /// <summary>A lock of ten seconds.</summary>
    public long ButtonLock(Action? error_action = null) => ButtonLock(10f, error_action);

    /// <summary>
    /// Ends a lock before its time-out (its error action never runs) and, with <paramref name="enable_button"/>,
    /// enables the buttons again. True when no such lock was running (it had timed out already, or never existed).
    /// </summary>
    public virtual bool ButtonUnlock(long coroutine_id, bool enable_button = true)
    {
        if (!_overlap_coroutine.TryGetValue(coroutine_id, out var routine)) return true;
        StopRoutine(routine);
        if (enable_button) EnableButton();
        _overlap_coroutine.Remove(coroutine_id);
        return false;
    }

    protected IEnumerator OverlapButtonCoroutine(OverlapInfo overlap_info)
    {
        DisableButton();
        yield return new WaitForSeconds(overlap_info._wait_time);
        EnableButton();
        overlap_info._error_action?.Invoke();
        _overlap_coroutine.Remove(overlap_info._coroutine_id);
    }

    public void DisableButton() => SetButtons(false);

    public void EnableButton() => SetButtons(true);

    private void SetButtons(bool interactable)
    {
        foreach (var button in Node.GetComponentsInChildren<Button>()) button.Interactable = interactable;
    }

    // ---------- button groups ----------

    /// <summary>Groups every button under the window by the name of its parent node.</summary>
    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (var button in Node.GetComponentsInChildren<Button>())
        {
            var parent = button.Node.Parent;
            if (parent == null) continue;
            if (!_button_groups.TryGetValue(parent.Name, out var list)) _button_groups[parent.Name] = list = new List<Button>();
            list.Add(button);
        }
    }

    /// <summary>Disables the group of the selected UI element (the buttons beside it); nothing without a selection.</summary>
    public void DisableGroupButton()
    {
        var selected = EventSystem.CurrentSelected;
        var parent = selected?.Parent;
        if (parent == null) return;
        if (!_button_groups.ContainsKey(parent.Name)) SetGroupButton();
        if (!_button_groups.TryGetValue(parent.Name, out var group)) return;
        foreach (var button in group) button.Interactable = false;
        _disable_group_name = parent.Name;
    }

    /// <summary>Enables the group disabled last again.</summary>
    public void EnableGroupButton()
    {
        if (_disable_group_name != null && _button_groups.TryGetValue(_disable_group_name, out var group))
            foreach (var button in group)
                if (!button.IsDestroyed) button.Interactable = true;
        _disable_group_name = null;
    }

    // ---------- focus ----------

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (UsingFocusWindow && OnFocusWindow != null) OnFocusWindow(this);
    }

    // ---------- list items ----------

    /// <summary>Destroys every child of the parent.</summary>
    public static void ClearListItem(Node parent) => VUtil.DestroyAllChildren(parent, false);

    /// <summary>
    /// A new list item from a template under <paramref name="parent"/>; with <paramref name="resetTM"/> it sits at the
    /// parent's origin at scale one. Returns its T component, or none when it has none (the node is added all the same).
    /// </summary>
    public static T? AddListItem<T>(Template template, Node parent, bool resetTM = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        return PlaceListItem<T>(template.Instantiate(Vector3.Zero, Quaternion.Identity, null), parent, resetTM);
    }

    /// <summary>The same with a node to copy as the template.</summary>
    public static T? AddListItem<T>(Node template, Node parent, bool resetTM = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        return PlaceListItem<T>(Node.Instantiate(template, Vector3.Zero, Quaternion.Identity, null), parent, resetTM);
    }

    private static T? PlaceListItem<T>(Node item, Node parent, bool resetTM) where T : class
    {
        var component = item.GetComponent<T>();
        item.SetParent(parent, true);
        if (resetTM)
        {
            item.LocalPosition = Vector3.Zero;
            item.LocalScale = Vector3.One;
        }
        return component;
    }

    /// <summary>
    /// The T components of the parent's direct children, lazily, in child order; the child count is read afresh at every
    /// step and each enumeration starts again at the first child.
    /// </summary>
    public static IEnumerable<T> GetListItems<T>(Node parent) where T : class
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var item = parent.GetChild(i).GetComponent<T>();
            if (item != null) yield return item;
        }
    }

    /// <summary>Destroys the children whose T component satisfies <paramref name="pred"/>, walking from the last.</summary>
    public static void RemoveListItem<T>(Node parent, Func<T, bool> pred) where T : class
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            var item = child.GetComponent<T>();
            if (item != null && pred(item)) Node.Destroy(child);
        }
    }
}
