using Tollmere.Platform;

namespace Vell;

public static partial class VNodeExtensions
{
    /// <summary>The component of type T on the node (and, with <paramref name="hierachy"/>, its active descendants), else a new one on the node.</summary>
    public static T GetOrAddComponent<T>(this Node node, bool hierachy = false) where T : Component =>
        (T)node.GetOrAddComponent(typeof(T), hierachy);

    public static Component GetOrAddComponent(this Node node, Type type, bool hierachy = false)
    {
        var found = hierachy ? node.GetComponentInChildren(type) : node.GetComponent(type);
        return found ?? node.AddComponent(type);
    }
}
