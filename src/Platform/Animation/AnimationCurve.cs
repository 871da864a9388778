namespace Tollmere.Platform.Animation;

/// <summary>Keyed values of one property of one node, by time in seconds; keys are in ascending time order.</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;

    public AnimationCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, float[] times, float[] values, float wrapLength = 0f)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs one value per key and at least one key.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Curve keys must be in ascending time order.");
        Path = path;
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? CurveInterpolation.Step : interpolation;
        _times = times;
        _values = values;
        _tangents = Tangents(times, values, wrapLength);
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public CurveInterpolation Interpolation { get; }
    public int KeyCount => _times.Length;
    public float FirstTime => _times[0];
    public float LastTime => _times[^1];

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float t)
    {
        int n = _times.Length;
        if (n == 1 || t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        // Keys are few; a binary search keeps long curves cheap all the same.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        float t0 = _times[lo], t1 = _times[hi];
        float v0 = _values[lo], v1 = _values[hi];
        float h = t1 - t0;
        if (h <= 0) return v1;
        float s = (t - t0) / h;
        switch (Interpolation)
        {
            case CurveInterpolation.Step: return v0;
            case CurveInterpolation.Smooth:
                float s2 = s * s, s3 = s2 * s;
                return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * _tangents[lo]
                     + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * _tangents[hi];
            default: return v0 + (v1 - v0) * s;
        }
    }

    private static float[] Tangents(float[] t, float[] v, float wrapLength)
    {
        int n = t.Length;
        var m = new float[n];
        for (int i = 1; i < n - 1; i++)
        {
            float dt = t[i + 1] - t[i - 1];
            m[i] = dt <= 0 ? 0 : (v[i + 1] - v[i - 1]) / dt;
        }
        // A seamless loop (same value at 0 and at the clip's end) continues through the seam.
        if (n >= 3 && wrapLength > 0 && t[0] == 0 && MathF.Abs(t[n - 1] - wrapLength) < 1e-4f && v[0] == v[n - 1])
        {
            float dt = t[1] + (wrapLength - t[n - 2]);
            float slope = dt <= 0 ? 0 : (v[1] - v[n - 2]) / dt;
            m[0] = m[n - 1] = slope;
        }
        return m;
    }
}
