namespace Vell;

/// <summary>
/// A value that moves from a start to <see cref="_target"/> as <see cref="Lerp"/> is fed time: a transition always
/// takes one unit of whatever time the caller counts in.
/// </summary>
public sealed class LerpHelper
{
    private float _time;
    private float _prevValue;
    public float _target;

    /// <summary>The last interpolated value.</summary>
    public float Value { get; set; }

    /// <summary>Starts a transition; <see cref="Value"/> keeps its old value until the next <see cref="Lerp"/>.</summary>
    public void SetTarget(float startValue, float target)
    {
        _prevValue = startValue;
        _target = target;
        _time = 0f;
    }

    /// <summary>Advances the transition by <paramref name="dt"/> (clamped to its end) and returns the new value.</summary>
    public float Lerp(float dt)
    {
        _time = Math.Clamp(_time + dt, 0f, 1f);
        Value = _prevValue + (_target - _prevValue) * _time;
        return Value;
    }
}
