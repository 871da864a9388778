using System.Collections;
using System.Numerics;

namespace Tollmere.Platform;

/// <summary>
/// Copies node hierarchies: nodes, components and their serialized fields. References to nodes and components inside
/// the copied hierarchy point to the copies; references outside it and assets are shared; records and lists are copied.
/// </summary>
internal static class Cloner
{
    public static Node Instantiate(Node original, Node? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);

        if (parent != null)
        {
            copy.AttachUnder(parent);
        }
        else
        {
            var scene = Engine.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
            copy.AttachAsRoot(scene);
        }
        if (position.HasValue) copy.Position = position.Value;
        if (rotation.HasValue) copy.Rotation = rotation.Value;
        if (worldPositionStays && parent != null)
        {
            copy.Position = original.Position;
            copy.Rotation = original.Rotation;
        }
        Lifecycle.RefreshActive(copy);
        return copy;
    }

    /// <summary>A detached copy without lifecycle (templates build their prototypes this way).</summary>
    public static Node CopyDetached(Node original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        return copy;
    }

    private static Node CopyTree(Node src, Dictionary<object, object> map)
    {
        var n = Node.CreateDetached(src.Name);
        n.Layer = src.Layer;
        n.Tag = src.Tag;
        n.LocalPosition = src.LocalPosition;
        n.LocalRotation = src.LocalRotation;
        n.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) n.SetActiveDetached(false);
        map[src] = n;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.EnabledDetached(c.Enabled);
            n.AddComponentInstance(cc);
            map[c] = cc;
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            var cn = CopyTree(child, map);
            cn.AttachUnderDetached(n);
        }
        return n;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map, 0));
    }

    public static object? CopyValue(object? value, Type declared, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        if (depth > 32) return value;
        var t = value.GetType();
        if (SerializedFields.IsPlain(t)) return value;
        switch (value)
        {
            case Node n: return map.TryGetValue(n, out var mn) ? mn : n;
            case Component c: return map.TryGetValue(c, out var mc) ? mc : c;
            case IAsset: return value;
            case CallList cl: return cl.CloneWith(x => x != null && map.TryGetValue(x, out var m) ? (Component)m : x);
            case Delegate: return null;
            case Type: return value;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CallList<>))
        {
            var m = t.GetMethod("CloneWith")!;
            Func<Component?, Component?> remap = x => x != null && map.TryGetValue(x, out var mm) ? (Component)mm : x;
            return m.Invoke(value, new object[] { remap });
        }
        if (t.IsArray)
        {
            var arr = (Array)value;
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
            return copy;
        }
        if (value is IList list && t.IsGenericType)
        {
            var et = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) copy.Add(CopyValue(item, et, map, depth + 1));
            return copy;
        }
        if (value is IDictionary dict && t.IsGenericType)
        {
            var vt = t.GetGenericArguments()[1];
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, vt, map, depth + 1);
            return copy;
        }
        if (map.TryGetValue(value, out var already)) return already;
        // A record: copy its serialized fields into a new instance.
        object target;
        try { target = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { return value; }
        if (!t.IsValueType) map[value] = target;
        foreach (var f in SerializedFields.Of(t))
            f.SetValue(target, CopyValue(f.GetValue(value), f.FieldType, map, depth + 1));
        return target;
    }
}
