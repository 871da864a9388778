namespace SoundForge.Dsp;

/// <summary>
/// Trapezoidal state-variable low-pass whose cutoff may move every sample; stays stable under fast
/// sweeps, which the synth voices rely on for their filter envelopes.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly double _k;
    private double _ic1, _ic2;
    private double _cutoff = -1, _g, _a1, _a2, _a3;

    /// <param name="resonance">0 (none) up to just below 1.</param>
    public StateVariableFilter(double resonance)
    {
        _k = 2.0 - 2.0 * Math.Clamp(resonance, 0.0, 0.97);
    }

    public double LowPass(double x, double cutoff)
    {
        cutoff = Math.Clamp(cutoff, 20.0, 0.42 * Audio.SampleRate);
        if (Math.Abs(cutoff - _cutoff) > 0.5)
        {
            _cutoff = cutoff;
            _g = DetMath.Tan(Math.PI * cutoff / Audio.SampleRate);
            _a1 = 1.0 / (1.0 + _g * (_g + _k));
            _a2 = _g * _a1;
            _a3 = _g * _a2;
        }
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        return v2;
    }
}
