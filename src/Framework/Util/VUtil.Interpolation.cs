namespace Vell;

public static partial class VUtil
{
    /// <summary>a + (b − a)·t; t is not clamped, so 1.5 goes half a span past b.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies from a (0) to b (1), not clamped; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    /// <summary>A sine squeezed into [0, 1].</summary>
    public static float Sin01(float t) => MathF.Sin(t) / 2f + 0.5f;

    /// <summary>An S-shaped rise from 0 at t = 0 to 1 at t = 1.</summary>
    public static float SmoothLerp2(float t) => MathF.Sin(PI * t - HALF_PI) / 2f + 0.5f;

    /// <summary>The sine of 90·t (radians), clamped to [0, 1].</summary>
    public static float SmoothLerp(float t) => Math.Clamp(MathF.Sin(90f * t), 0f, 1f);

    /// <summary>
    /// The next angle (degrees) of a turn from <paramref name="current_angle"/> toward <paramref name="target_angle"/>.
    /// The step aims 45 degrees past the target so the turn does not crawl at its end, and a step that would pass the
    /// target lands on it (expressed next to the current angle, so callers can keep accumulating).
    /// </summary>
    public static float LerpAngle(float current_angle, float target_angle, float rotation_speed, float delta_time)
    {
        float a = SignedAngleDelta(current_angle, target_angle);
        if (a == 0f) return current_angle;
        float b;
        if (a > 0f)
        {
            b = a + 45f;
            if (b > 180f) b = 360f - b;
        }
        else
        {
            b = a - 45f;
            if (b < -180f) b = -360f - b;
        }
        float s = Math.Clamp(rotation_speed * delta_time, 0f, 1f);
        float next = current_angle + s * WrapHalfTurn(b);
        float r = SignedAngleDelta(next, target_angle);
        if ((a > 0f && r < 0f) || (a < 0f && r > 0f)) return current_angle + a;
        return next;
    }

    /// <summary>target − current in (−180, 180].</summary>
    private static float SignedAngleDelta(float current, float target) => WrapHalfTurn(target - current);

    private static float WrapHalfTurn(float angle)
    {
        float d = angle % 360f;
        if (d < 0f) d += 360f;
        if (d >= 360f) d -= 360f; // a tiny negative remainder rounds up to 360
        return d > 180f ? d - 360f : d;
    }
}
