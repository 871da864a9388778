using System.Runtime.CompilerServices;
using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell;

// Component look-ups remembered per node and type. The stores hold their nodes weakly, so a destroyed node takes its
// entries with it; a remembered component that has been destroyed since is looked up again.
public static partial class VNodeExtensions
{
    /// <summary>One engine context's look-ups, per node (held weakly: a destroyed node takes its entries with it).</summary>
    private sealed class Caches
    {
        public readonly ConditionalWeakTable<Node, Dictionary<Type, object?>> Component = new();
        public readonly ConditionalWeakTable<Node, Dictionary<Type, object?>> ParentComponent = new();
        public readonly ConditionalWeakTable<Node, Dictionary<Type, object?>> InactiveParentComponent = new();
        public readonly ConditionalWeakTable<Node, Dictionary<Type, object?>> Components = new();
        public readonly ConditionalWeakTable<Node, Dictionary<Type, object?>> ParentComponents = new();
    }

    private static readonly ContextLocal<Caches> s_caches = new(() => new Caches());
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_component => s_caches.Value.Component;
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_parentComponent => s_caches.Value.ParentComponent;
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_inactiveParentComponent => s_caches.Value.InactiveParentComponent;
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_components => s_caches.Value.Components;
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_parentComponents => s_caches.Value.ParentComponents;

    /// <summary>The component of type T on the node; a look-up that finds one is remembered, one that finds none is repeated next time.</summary>
    public static T? GetCachedComponent<T>(this Node node) where T : class =>
        Single(s_component, node, static n => n.GetComponent<T>(), rememberNone: false);

    /// <summary>The first component of type T on the node or an active ancestor; remembered once found.</summary>
    public static T? GetCachedParentComponent<T>(this Node node) where T : class =>
        Single(s_parentComponent, node, static n => n.GetComponentInParent<T>(includeInactive: false), rememberNone: false);

    /// <summary>
    /// The first component of type T on the node or an ancestor, walking up one parent at a time and counting inactive
    /// nodes too; remembered also when there is none.
    /// </summary>
    public static T? GetCachedInactiveComponentInParent<T>(this Node node) where T : class =>
        Single(s_inactiveParentComponent, node, static n =>
        {
            for (var at = n; at != null; at = at.Parent)
                if (at.GetComponent<T>() is { } found) return found;
            return null;
        }, rememberNone: true);

    /// <summary>Every component of type T on the node, as first looked up.</summary>
    public static T[] GetCachedComponents<T>(this Node node) where T : class =>
        Many(s_components, node, static n => n.GetComponents<T>().ToArray());

    /// <summary>Every component of type T on the node and its ancestors, as first looked up.</summary>
    public static T[] GetCachedParentComponents<T>(this Node node) where T : class =>
        Many(s_parentComponents, node, static n => n.GetComponentsInParent<T>().ToArray());

    /// <summary>True for a node that is held but has been destroyed (false for none at all).</summary>
    public static bool IsDestroyed(this Node? node) => node != null && node.IsDestroyed;

    /// <summary>The text of the dropdown's chosen option; empty when it has no options.</summary>
    public static string GetTextValue(this Dropdown dropdown) =>
        dropdown.Options.Count == 0 ? "" : dropdown.Options[dropdown.Value].Text;

    private static T? Single<T>(ConditionalWeakTable<Node, Dictionary<Type, object?>> store, Node node, Func<Node, T?> find, bool rememberNone)
        where T : class
    {
        var byType = store.GetOrCreateValue(node);
        if (byType.TryGetValue(typeof(T), out var known) && known is not Component { IsDestroyed: true }) return (T?)known;
        var found = find(node);
        if (found != null || rememberNone) byType[typeof(T)] = found;
        else byType.Remove(typeof(T));
        return found;
    }

    private static T[] Many<T>(ConditionalWeakTable<Node, Dictionary<Type, object?>> store, Node node, Func<Node, T[]> find)
    {
        var byType = store.GetOrCreateValue(node);
        if (byType.TryGetValue(typeof(T), out var known) && known is T[] list) return list;
        var found = find(node);
        byType[typeof(T)] = found;
        return found;
    }
}
