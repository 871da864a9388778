/*
 * Checks what windows inherit from VWindow_base: timed button locks, disabling a button group,
 * toggling, the focus hook and the static list helpers. xUnit builds a new WindowBaseTests for
 * every test case, so the constructor starts a host and sets up the same tree each time: Left
 * holds buttons A and B, Right holds C and the inactive Hidden. Tests call the window directly,
 * move time forward through the host and read the outcome through Interactable.
 */
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Vell;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>
/// Found by the list helpers through its type and by the JSON template through the name
/// "ListEntry", so a rename must change both.
/// </summary>
public sealed class ListEntry : Component
{
    public int Id;
}

public class WindowBaseTests
{
    private readonly HeadlessHost _host;
    private readonly PlainWindow _window;
    private readonly Button[] _buttons;
    /// <summary>
    /// Kept out of _buttons because its node is inactive, so a lock is expected to pass over it.
    /// </summary>
    private readonly Button _hidden;

    public WindowBaseTests()
    {
        _host = TestEngine.Start();
        var canvas = UiBuild.Canvas("Canvas");
        var root = UiBuild.Node(canvas.Node, "Window").Stretch().Node;
        var left = UiBuild.Node(root, "Left").Node;
        var right = UiBuild.Node(root, "Right").Node;
        _buttons = new[]
        {
            UiBuild.Node(left, "A").Node.AddComponent<Button>(),
            UiBuild.Node(left, "B").Node.AddComponent<Button>(),
            UiBuild.Node(right, "C").Node.AddComponent<Button>(),
        };
        var hiddenNode = UiBuild.Node(right, "Hidden").Node;
        _hidden = hiddenNode.AddComponent<Button>();
        hiddenNode.SetActive(false);
        // The window goes on last, when its whole tree stands, and one frame passes before a test
        // acts on it.
        _window = root.AddComponent<PlainWindow>();
        _host.Step();
    }

    /// <summary>
    /// Read afresh at each use, in the order A, B, C.
    /// </summary>
    private bool[] Interactable => _buttons.Select(b => b.Interactable).ToArray();

    [Fact]
    public void ALockDisablesTheActiveButtonsAndAfterItsTimeEnablesThemAndReportsTheTimeOut()
    {
        int timeouts = 0;
        // No length is given, so the default applies: the lock still holds after 9.9 s and has
        // ended by 10.1 s.
        long id = _window.ButtonLock(() => timeouts++);
        Assert.Equal(new[] { false, false, false }, Interactable);
        _host.RunFor(9.9f);
        Assert.Equal(0, timeouts);
        _host.RunFor(0.2f);
        Assert.Equal(new[] { true, true, true }, Interactable);
        Assert.Equal(1, timeouts);
        // True means the lock had already ended; unlocking one that still runs gives false, as the
        // next test shows.
        Assert.True(_window.ButtonUnlock(id));
        // Buttons on inactive nodes are left as they are.
        _hidden.Interactable = true;
        _window.ButtonLock(1f);
        Assert.True(_hidden.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnlockingBeforeTheTimeOutEndsTheLockWithoutItsReport(bool enable)
    {
        int timeouts = 0;
        long id = _window.ButtonLock(() => timeouts++);
        Assert.False(_window.ButtonUnlock(id, enable));
        // With enable false the lock ends but the buttons stay disabled.
        Assert.Equal(Enumerable.Repeat(enable, 3), Interactable);
        Assert.True(_window.ButtonUnlock(id));
        // 11 s outlasts the default lock, so a timer left running would have reported by now.
        _host.RunFor(11f);
        Assert.Equal(0, timeouts);
    }

    [Fact]
    public void TheFirstOfTwoLocksToEndEnablesEveryButton()
    {
        long first = _window.ButtonLock(5f);
        _window.ButtonLock(5f);
        // Locks are not counted: the second still has its 5 s to run, yet all three buttons come
        // back.
        _window.ButtonUnlock(first);
        Assert.Equal(new[] { true, true, true }, Interactable);
    }

    [Fact]
    public void ALockStandsStillWhileTimeDoes()
    {
        int timeouts = 0;
        Time.TimeScale = 0f;
        _window.ButtonLock(1f, () => timeouts++);
        _host.RunFor(5f);
        Assert.Equal(0, timeouts);
    }

    [Fact]
    public void TheGroupOfTheSelectedButtonIsDisabledAndEnabledTogether()
    {
        // Nothing is selected yet, so there is no group to disable and the name stays null.
        _window.DisableGroupButton();
        Assert.Null(_window.DisabledGroupName);

        // Button A stands for its parent node Left, so A and B go off together while C, under
        // Right, stays on.
        EventSystem.SetSelectedGameObject(_buttons[0].Node);
        _window.DisableGroupButton();
        Assert.Equal("Left", _window.DisabledGroupName);
        Assert.Equal(new[] { false, false, true }, Interactable);
        _window.EnableGroupButton();
        Assert.Equal(new[] { true, true, true }, Interactable);
        Assert.Null(_window.DisabledGroupName);
    }

    [Fact]
    public void TogglingReportsTheNewStateOfTheWindowAndTheOldStateOfANode()
    {
        _window.Node.SetActive(false);
        Assert.True(_window.ToggleOpenClose());
        var node = new Node("n");
        node.SetActive(false);
        // The node overload answers with the state before the call: false here, although the node
        // ends up active.
        Assert.False(_window.ToggleOpenClose(node));
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void APressOnTheWindowReachesTheFocusHookOnlyWhenFocusIsWanted()
    {
        var focused = new List<VWindow_base>();
        _window.OnPointerDown(new PointerEventData());
        VWindow_base.OnFocusWindow = focused.Add;
        _window.UsingFocusWindow = false;
        _window.OnPointerDown(new PointerEventData());
        _window.UsingFocusWindow = true;
        _window.OnPointerDown(new PointerEventData());
        // Three presses leave one entry: the first came before the hook was set, the second while
        // UsingFocusWindow was off.
        Assert.Equal(new VWindow_base[] { _window }, focused);
    }

    [Fact]
    public void ListItemsAreAddedListedInChildOrderAndRemovedByPredicate()
    {
        var list = new Node("List");
        // Position 5 and scale 3 differ from the defaults, so a reset can be told from a kept
        // transform.
        var marked = Template.Parse("""{ "name": "Item", "position": [5, 5, 0], "scale": 3, "components": [ { "type": "ListEntry" } ] }""");
        var bare = Template.Parse("""{ "name": "Bare" }""");

        var a = VWindow_base.AddListItem<ListEntry>(marked, list)!;
        // Without a ListEntry the result is null, but the new node stays in the list, hence three
        // children below.
        Assert.Null(VWindow_base.AddListItem<ListEntry>(bare, list));
        var c = VWindow_base.AddListItem<ListEntry>(marked, list, resetTM: false)!;
        a.Id = 1;
        c.Id = 3;
        Assert.Equal(3, list.ChildCount);
        Assert.Equal(System.Numerics.Vector3.Zero, a.Node.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, a.Node.LocalScale);
        Assert.Equal(new System.Numerics.Vector3(3), c.Node.LocalScale);

        var items = VWindow_base.GetListItems<ListEntry>(list);
        Assert.Equal(new[] { 1, 3 }, items.Select(i => i.Id));
        // Enumerated again because the result must not be used up by the first pass.
        Assert.Equal(new[] { 1, 3 }, items.Select(i => i.Id));

        // The predicate accepts everything, yet Bare survives because it carries no ListEntry.
        // This removal is checked after a step, ClearListItem right after its call.
        VWindow_base.RemoveListItem<ListEntry>(list, _ => true);
        _host.Step();
        Assert.Equal(new[] { "Bare" }, list.Children.Select(n => n.Name));
        VWindow_base.ClearListItem(list);
        Assert.Equal(0, list.ChildCount);
    }
}
