namespace SoundForge.Dsp;

/// <summary>
/// Look-ahead peak limiter. The gain needed at each sample is spread backwards over the look-ahead
/// window and smoothed by a moving average of the same length, so the gain is already down when a
/// peak arrives and never steps; afterwards it recovers slowly. For a loop every window wraps
/// around the ends, so the gain at the seam matches on both sides.
/// </summary>
public static class Limiter
{
    private const int LookAhead = 88;           // 2 ms
    private const double ReleaseSeconds = 0.08;

    public static double[] Apply(double[] x, double ceiling, bool loop)
    {
        if (!x.Any(v => Math.Abs(v) > ceiling)) return (double[])x.Clone();
        if (!loop)
        {
            // A one-shot is preceded by silence: give the gain room to come down before the first sample.
            var padded = new double[x.Length + LookAhead];
            Array.Copy(x, 0, padded, LookAhead, x.Length);
            var limited = Process(padded, ceiling, false);
            return limited[LookAhead..];
        }
        return Process(x, ceiling, true);
    }

    private static double[] Process(double[] x, double ceiling, bool loop)
    {
        int n = x.Length;
        var required = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            required[i] = a > ceiling ? ceiling / a : 1.0;
        }

        // Minimum over the window [i, i + LookAhead], by a running deque of candidate minima
        // scanned from the end (for a loop the scan starts one window early so it wraps).
        var windowMin = new double[n];
        var deque = new int[n + LookAhead + 1];
        int head = 0, tail = 0;
        int first = loop ? n - 1 + LookAhead : n - 1;
        for (int v = first; v >= 0; v--)
        {
            int k = v >= n ? v - n : v;
            while (tail > head && required[deque[tail - 1] >= n ? deque[tail - 1] - n : deque[tail - 1]] >= required[k]) tail--;
            deque[tail++] = v;
            while (deque[head] > v + LookAhead) head++;
            if (v < n)
            {
                int m = deque[head];
                windowMin[v] = required[m >= n ? m - n : m];
            }
        }

        // Instant fall, slow recovery. A loop is run twice so the state at its start is the state
        // its end leaves behind.
        double rel = 1.0 - DetMath.Exp(-1.0 / (ReleaseSeconds * Audio.SampleRate));
        var held = new double[n];
        double g = 1.0;
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < n; i++)
            {
                g += (1.0 - g) * rel;
                if (windowMin[i] < g) g = windowMin[i];
                held[i] = g;
            }
        }

        // Trailing average over the window: the gain at a sample never exceeds what that sample needs.
        var output = new double[n];
        double sum = 0.0;
        int width = LookAhead + 1;
        for (int j = 0; j < width; j++)
        {
            int k = -j;
            sum += k >= 0 ? held[k] : loop ? held[n + k] : 1.0;
        }
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                sum += held[i];
                int drop = i - width;
                sum -= drop >= 0 ? held[drop] : loop ? held[n + drop] : 1.0;
            }
            output[i] = x[i] * (sum / width);
        }
        return output;
    }
}
