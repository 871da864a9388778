/*
 * Gives scene components a common base that keeps little state of its own: transform, name and
 * layer are read from and written to the node each time. Movement is stepwise: MoveTowards and
 * MoveTowardsXZ share MoveStep, which advances once per call, so a caller repeats the call until
 * it returns true. The Register methods note each event name in a list before they pass the
 * handler to VEventHandler, and OnDisable and OnDestroy work through that list by way of
 * UnregisterAutoEvents. A subclass that overrides either of these two must call the base method,
 * or its registrations stay on the bus.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tollmere.Platform;

namespace Vell;

/// <summary>
/// Base component of framework objects on scene nodes: a 64-bit id, a log tag, transform accessors, movement and turning
/// helpers, a delayed call, method calls by name, and bus registrations that undo themselves when the component is
/// disabled or destroyed. The node is its own transform on this platform.
/// </summary>
public class VObject : Component
{
    /// <summary>
    /// Drawn when the component is constructed; the Guid setter can replace it and does not check
    /// that the new value is unique.
    /// </summary>
    private long _guid = VUtil.CreateUniqueId();
    /// <summary>
    /// Stays null until the first registration with a removal moment. Global tells whether the name
    /// must be removed from the global bus or from this node's own events.
    /// </summary>
    private List<(bool Global, eEntityEventAutoRemove Remove, string EventName)>? _autoRemoveEventNames;
    /// <summary>
    /// Turns a repeated OnDestroy into a no-op.
    /// </summary>
    private bool _destroyed;
    private string? _log_tag;

    // ---------- identity ----------

    public virtual string LogTag
    {
        // Uses the runtime type, so a subclass gets its own name, and caches it on first read.
        // Setting null brings the type name back on the next read.
        get => _log_tag ??= GetType().Name;
        set => _log_tag = value;
    }

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>
    /// Shares its value with Guid here, so setting either one changes both unless a subclass
    /// overrides one of them.
    /// </summary>
    public virtual long EntityGuid
    {
        get => Guid;
        set => Guid = value;
    }

    public new virtual string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    public virtual int Layer
    {
        get => Node.Layer;
        set => Node.Layer = value;
    }

    public virtual bool IsEntity => false;

    // ---------- transform ----------

    public virtual Node? ParentTransform => Node.Parent;

    public virtual Vector3 LocalPosition
    {
        get => Node.LocalPosition;
        set => Node.LocalPosition = value;
    }

    public virtual Vector3 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    /// <summary>
    /// Equals Position with no offset; a subclass whose centre lies elsewhere has to override both
    /// accessors.
    /// </summary>
    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    public virtual float LocalRotationY
    {
        get => MathUtil.Wrap360(MathUtil.ToEulerDegrees(LocalRotation).Y);
        // Builds a rotation from the Y angle alone, so existing pitch and roll are lost.
        set => LocalRotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion LocalRotation
    {
        get => Node.LocalRotation;
        set => Node.LocalRotation = value;
    }

    public virtual float RotationY
    {
        get => MathUtil.Wrap360(MathUtil.ToEulerDegrees(Rotation).Y);
        set => Rotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion Rotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    public virtual Vector3 ForwardDirection
    {
        get => Node.Forward;
        // Roll is not kept, because the rotation is rebuilt with +Y as up; a zero vector resets
        // the rotation to identity.
        set => Rotation = VRotationMath.LookRotation(value, Vector3.UnitY);
    }

    public virtual Vector3 LocalForwardDirection
    {
        get => Vector3.TransformNormal(Vector3.UnitZ, Node.WorldToLocal);
        set => LocalRotation = VRotationMath.LookRotation(value, Vector3.UnitY);
    }

    public virtual Vector3 RightDirection => Node.Right;

    public virtual Vector3 UpDirection => Node.Up;

    // ---------- lifecycle ----------

    public override void OnCreate()
    {
    }

    public override void OnEnable()
    {
    }

    /// <summary>
    /// Undoes only the records marked Disable, which is the default, so such handlers must be
    /// registered again when the component is enabled again. Records marked Destroy survive.
    /// </summary>
    public override void OnDisable() => UnregisterAutoEvents(eEntityEventAutoRemove.Disable);

    public override void OnDestroy()
    {
        if (_destroyed) return;
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys this object's node, and with it the component.</summary>
    public virtual void Destroy() => Node.Destroy(Node);

    // ---------- movement ----------

    public virtual bool MoveTowardsXZ(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        MoveStep(target, movement, lookAt, checkDist, xz: true);

    public virtual bool MoveTowards(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        MoveStep(target, movement, lookAt, checkDist, xz: false);

    /// <summary>
    /// Takes movement as a distance for this call, not a speed, so callers scale it by frame time
    /// themselves. With p at Z 0, target at Z 5 and movement 2, the calls reach 2 and then 4; the
    /// third would reach 6, which is past the target, so the position snaps to 5 and the result is
    /// true. The xz flag changes only the arrival test: the step and the snap use all three axes.
    /// </summary>
    private bool MoveStep(Vector3 target, float movement, bool lookAt, float checkDist, bool xz)
    {
        var p = LocalPosition;
        // Becomes zero when the object already stands on the target, which keeps next equal to p
        // instead of dividing by zero.
        var dir = VRotationMath.NormalizeOrZero(target - p);
        var next = p + dir * movement;
        bool arrived = xz
            ? IsArriveDestinationXZ(p, target, next, checkDist)
            : IsArriveDestination(p, target, next, checkDist);
        if (arrived)
        {
            // Snapping removes the overshoot or the remaining gap below checkDist. The rotation is
            // left as it was, even with lookAt set.
            LocalPosition = target;
            return true;
        }
        // The direction comes from local positions, so it is applied to the local rotation.
        if (lookAt) LocalRotation = VRotationMath.LookRotation(dir, Vector3.UnitY);
        LocalPosition = next;
        return false;
    }

    /// <summary>True when within <paramref name="checkDist"/>, or when <paramref name="nextPos"/> lies past the destination.</summary>
    public static bool IsArriveDestination(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        // Measures from the current position, not the next one, and the limit is exclusive: a
        // checkDist of 0 can never be met by distance.
        if ((dest_pos - cur_pos).Length() < checkDist) return true;
        return IsPast(dest_pos - cur_pos, dest_pos - nextPos);
    }

    /// <summary>The ground-plane test: distance and overshoot are both measured on X and Z only.</summary>
    public static bool IsArriveDestinationXZ(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        var a = dest_pos - cur_pos;
        // Height is dropped before measuring, so with the default checkDist a point 5 units below
        // the destination but only 0.05 away on the ground plane has arrived.
        a.Y = 0f;
        if (a.Length() < checkDist) return true;
        var b = dest_pos - nextPos;
        b.Y = 0f;
        return IsPast(a, b);
    }

    /// <summary>
    /// Compares the direction to the destination before the step (a) with the one after it (b). An
    /// angle above 90 degrees means the step crossed the destination; on a straight path it jumps
    /// from 0 to 180.
    /// </summary>
    private static bool IsPast(Vector3 a, Vector3 b)
    {
        double denominator = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        // A step that lands exactly on the destination makes b zero, which has no angle, so it
        // does not count as past. MoveStep then reports arrival on the following call, through the
        // distance test.
        if (denominator < 1e-15) return false;
        // Rounding can push the quotient slightly beyond 1 or -1, where Acos would return NaN.
        double cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1.0, 1.0);
        return Math.Acos(cos) * (180.0 / Math.PI) > 90.0;
    }

    /// <summary>
    /// Turns by the share t of the remaining angle, so 0.5 goes halfway and 1 all the way. The goal
    /// is level because the height difference is dropped, and a target closer than 0.1 on the
    /// ground plane is ignored since its direction is unreliable.
    /// </summary>
    public void RotateTowards(Vector3 target, float t)
    {
        var d = target - Position;
        d.Y = 0f;
        if (d.Length() < 0.1f) return;
        LocalRotation = Quaternion.Slerp(LocalRotation, VRotationMath.LookRotation(d, Vector3.UnitY), t);
    }

    public void LookAt(VObject target, bool interpolate = false, float rotationSpeed = 1f) =>
        LookAt(target.Position, interpolate, rotationSpeed);

    public void LookAt(Vector3 pos, bool interpolate = false, float rotationSpeed = 1f)
    {
        var dir = VRotationMath.NormalizeOrZero(pos - Position);
        // The direction has length 1 or 0 by now, so this only rejects a point that practically
        // coincides with the object's position.
        if (dir.Length() <= 0.1f) return;
        // Slerp clamps the weight to 0 to 1. At a frame time of 0.02 and a speed of 5 the weight
        // is 0.1, so each call covers a tenth of the remaining angle; the turn slows towards its
        // end and needs a call every frame.
        if (interpolate) dir = VRotationMath.Slerp(Node.Forward, dir, Time.DeltaTime * rotationSpeed);
        Rotation = VRotationMath.LookRotation(dir, Vector3.UnitY);
    }

    public void LookRotation(Quaternion rotation, bool interpolate = false) => Rotation = rotation;

    /// <summary>Signed angle in degrees of a world direction from the forward axis, positive to the right, in (-180, 180].</summary>
    public float GetAngleFromForward(Vector3 worldDirection)
    {
        // The inverse rotation brings the direction into the node's own axes, where forward is +Z
        // and right is +X. For an unrotated node, (1, 0, 0) gives 90 and (-1, 0, 0) gives -90; the
        // Y part has no influence.
        var d = Vector3.Transform(worldDirection, Quaternion.Inverse(Node.Rotation));
        float angle = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        // Atan2 can return -180 for a direction straight behind when X is negative zero; folding
        // it to 180 keeps one value for that direction.
        return angle <= -180f ? 180f : angle;
    }

    // ---------- hierarchy ----------

    public virtual void SetParent(Node? transform) => Node.SetParent(transform, true);

    public virtual void SetParent(Component? component) => Node.SetParent(component?.Node, true);

    public virtual void ResetTransform(bool scale = true) => VUtil.ResetTransform(Node, scale);

    // ---------- methods by name ----------

    public virtual object? InvokeMethod(long component_guid, string methodName, params object?[]? argus) =>
        InvokeMethod(methodName, argus);

    public object? InvokeMethod(string methodName, params object?[]? argus) =>
        VReflection.InvokeMethod(this, methodName, argus);

    public MethodInfo? FindMethod(string methodName) => VReflection.FindMethod(GetType(), methodName);

    public bool HasMethod(string methodName) => VReflection.HasMethod(this, methodName);

    // ---------- delayed call ----------

    /// <summary>Calls back once after <paramref name="delay"/> seconds of game time, unless the node is deactivated first.</summary>
    public void DelayRun(float delay, Action callback)
    {
        // Checked here because the iterator body does not run until the routine is stepped, which
        // would report a null callback far from its caller.
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(DelayRoutine(delay, callback));
    }

    private static IEnumerator DelayRoutine(float delay, Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }

    // ---------- bus registrations ----------

    private void AddAutoRemove(bool global, eEntityEventAutoRemove autoRemove, string eventName)
    {
        // With None nothing is recorded, so the caller has to unregister the handler itself.
        if (autoRemove == eEntityEventAutoRemove.None) return;
        (_autoRemoveEventNames ??= new()).Add((global, autoRemove, eventName));
    }

    /// <summary>Undoes the recorded registrations of one removal moment: whole names, whoever registered under them.</summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove removeEvent)
    {
        var list = _autoRemoveEventNames;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            // Records for the other moment are skipped and kept: with A marked Disable and B
            // marked Destroy, disabling removes A and leaves B for OnDestroy.
            if (record.Remove != removeEvent) continue;
            if (record.Global) VEventHandler.UnregisterEvent(record.EventName);
            else VEventHandler.UnregisterEvent(Node, record.EventName);
        }
        // Dropping the handled records only after the loop keeps its indexes valid, and stops them
        // from piling up over repeated enable and disable cycles.
        list.RemoveAll(r => r.Remove == removeEvent);
    }

    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    /// <summary>
    /// Has no node in its key, so the automatic removal also takes away handlers that other objects
    /// registered globally under the same name. Pass None where the name is shared and those must
    /// stay.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    public void RegisterEntityEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(Node, eventName, handler);
    }

    /// <summary>
    /// Six arguments are the most the typed overloads accept; a handler with more, or with a return
    /// value, has to go through the Delegate overload.
    /// </summary>
    public void RegisterGlobalEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        AddAutoRemove(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }
}
