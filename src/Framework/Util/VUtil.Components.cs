using System.Runtime.CompilerServices;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    // Per node of the engine context, per type: the component found (or none). Held weakly, so a destroyed node takes
    // its entries with it.
    private static readonly ContextLocal<ConditionalWeakTable<Node, Dictionary<Type, object?>>> s_componentCaches = new(() => new());
    private static ConditionalWeakTable<Node, Dictionary<Type, object?>> s_componentCache => s_componentCaches.Value;

    /// <summary>
    /// The component of type T on the node (with <paramref name="allowParentComponents"/>, on the node or an ancestor),
    /// looked up once per node and type, also when nothing was found; a remembered component that has since been
    /// destroyed is looked up again.
    /// </summary>
    public static T? GetComponentForType<T>(Node target, bool allowParentComponents = false) where T : class
    {
        var byType = s_componentCache.GetOrCreateValue(target);
        if (byType.TryGetValue(typeof(T), out var known) && known is not Component { IsDestroyed: true })
            return (T?)known;
        var found = allowParentComponents ? target.GetComponentInParent<T>() : target.GetComponent<T>();
        byType[typeof(T)] = found;
        return found;
    }
}
