using System.Numerics;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>The forward axis (0, 0, 1) turned by <paramref name="pitch"/> about x and then <paramref name="yaw"/> about y (degrees).</summary>
    public static Vector3 AngleToDirection(float yaw, float pitch) =>
        Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(pitch, yaw, 0f));

    public static Vector3 AngleToDirection(float yaw) => AngleToDirection(yaw, 0f);

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is (almost) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>The angle between the vector and the right axis (1, 0, 0).</summary>
    public static float Angle(Vector3 unitDit) => Angle(unitDit, Vector3.UnitX);

    /// <summary>
    /// The turn about z, in [0, 360), of the rotation that carries the up axis onto <paramref name="to"/> −
    /// <paramref name="from"/>: counter-clockwise from straight up in the x-y plane.
    /// </summary>
    public static float Angle360(Vector3 from, Vector3 to)
    {
        float z = MathUtil.ToEulerDegrees(FromToRotation(Vector3.UnitY, to - from)).Z;
        if (z < 0f) z += 360f;
        return z >= 360f ? z - 360f : z;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="a"/> onto direction <paramref name="b"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return Quaternion.Identity;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about an axis perpendicular to a, preferring z so flat turns stay flat.
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>
    /// A heading and an inclination of a vector: first the angle of its horizontal part (x, z) from the 2D up axis,
    /// as 360 minus that angle when x is negative; second acos(y) of the normalized vector, in degrees.
    /// </summary>
    public static KeyValuePair<float, float> VectorToEuler(Vector3 position)
    {
        var n = NormalizeOrZero(position);
        var flat = new Vector2(n.X, n.Z);
        float angle = 0f;
        float denominator = flat.Length();
        if (denominator >= 1e-15f) angle = MathF.Acos(Math.Clamp(flat.Y / denominator, -1f, 1f)) * MathUtil.Rad2Deg;
        float heading = n.X < 0f ? 360f - angle : angle;
        float inclination = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return new KeyValuePair<float, float>(heading, inclination);
    }

    /// <summary>Adds 360 once below −360, subtracts 360 once above 360.</summary>
    public static float RestrictAngle(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }

    /// <summary>Adds 360 once below −180, subtracts 360 once above 180.</summary>
    public static float RestrictInnerAngle(float angle)
    {
        if (angle < -180f) angle += 360f;
        if (angle > 180f) angle -= 360f;
        return angle;
    }

    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(RestrictAngle(angle), min, max);

    /// <summary>
    /// <paramref name="angle"/> kept within the arc from <paramref name="currentAngle"/> + <paramref name="firstAmount"/>
    /// to <paramref name="currentAngle"/> + <paramref name="secondAmount"/>, the arc's ends and the angle being brought
    /// next to each other across the ±180 seam first.
    /// </summary>
    public static float RestrictAngleBetween(float currentAngle, float angle, float firstAmount, float secondAmount)
    {
        float low = RestrictInnerAngle(currentAngle + firstAmount);
        float high = RestrictInnerAngle(currentAngle + secondAmount);
        if (high < low) high += 360f;
        if (angle < high - 360f) angle += 360f;
        else if (angle > low + 360f) angle -= 360f;
        // Math.Clamp refuses low above high; the arc cannot be reversed here (high was raised above low).
        return angle < low ? low : angle > high ? high : angle;
    }

    /// <summary>
    /// The value moved toward the target by speed × deltaTime; the target itself when that step reaches or passes it.
    /// </summary>
    public static float IncrementValueTowardTarget(float currentValue, float speed, float deltaTime, float targetValue)
    {
        if (currentValue == targetValue) return currentValue;
        float step = speed * deltaTime;
        if (currentValue < targetValue)
        {
            float next = currentValue + step;
            return next >= targetValue ? targetValue : next;
        }
        float down = currentValue - step;
        return down <= targetValue ? targetValue : down;
    }

    /// <summary>The vector scaled so that its length moves toward <paramref name="targetLength"/> as <see cref="IncrementValueTowardTarget"/> moves a value; a zero vector stays zero.</summary>
    public static Vector3 IncrementVectorLengthTowardTargetLength(Vector3 currentVector, float speed, float deltaTime, float targetLength)
    {
        float length = currentVector.Length();
        if (length < MinVectorLength) return currentVector;
        float next = IncrementValueTowardTarget(length, speed, deltaTime, targetLength);
        return currentVector * (next / length);
    }

    /// <summary>The component-wise product.</summary>
    public static Vector3 Times(Vector3 self, Vector3 other) => self * other;
}
