using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// Adds to <paramref name="destGO"/> a copy of every component of <paramref name="srcGO"/> with the values of its
    /// serialized fields (nodes, components and assets are shared, other values cloned as by
    /// <see cref="CloneProcedure{T}"/>); with <paramref name="allChildren"/> copies of the source's children are also
    /// made under the destination.
    /// </summary>
    public static void CopyAllComponents(Node srcGO, Node destGO, bool allChildren)
    {
        if (srcGO == destGO) return;
        foreach (var component in srcGO.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var copy = destGO.AddComponent(component.GetType());
            foreach (var field in SerializedFields.Of(component.GetType()))
                field.SetValue(copy, CopyFieldValue(field.GetValue(component)));
        }
        if (!allChildren) return;
        foreach (var child in srcGO.Children.ToArray())
            if (!child.IsDestroyed) Node.Instantiate(child, destGO);
    }

    // Stored calls are copied (their own listeners are not), as a template copy does.
    private static object? CopyFieldValue(object? value)
    {
        switch (value)
        {
            case null or Node or Component or IAsset or Delegate or Type:
                return value;
            case CallList calls:
                return calls.CloneWith(static c => c);
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallList<>))
            return type.GetMethod(nameof(CallList.CloneWith))!.Invoke(value, new object[] { (Func<Component?, Component?>)(static c => c) });
        return CloneProcedure(value);
    }
}
