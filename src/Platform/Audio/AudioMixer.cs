namespace Tollmere.Platform.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo float samples. A sounding device calls <see cref="Render"/> from its
/// audio thread; the silent device calls <see cref="Advance"/> once a frame, which moves every voice on by time without
/// making samples, so playback positions and ends come out the same either way.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Length of the gain ramps (start, stop, volume changes) that keep the output free of clicks.</summary>
    public const float RampSeconds = 0.005f;

    private readonly object _sync = new();
    private readonly List<AudioVoice> _voices = new();
    private float _master = 1f;

    public AudioMixer(int outputRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Gain applied to the whole mix, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set { lock (_sync) _master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    }

    public int VoiceCount { get { lock (_sync) return _voices.Count; } }

    internal AudioVoice Start(AudioClip clip, short[]? samples, double startSeconds, float gain, float pitch, bool loop, bool ramp)
    {
        var v = new AudioVoice(clip, samples)
        {
            TargetGain = gain,
            CurrentGain = ramp ? 0f : gain,
            Pitch = ClampPitch(pitch),
            Loop = loop,
        };
        v.Position = Math.Clamp(startSeconds * v.SampleRate, 0, Math.Max(0, v.FrameCount - 1));
        lock (_sync) _voices.Add(v);
        return v;
    }

    internal void Update(AudioVoice v, float gain, float pitch, bool loop)
    {
        lock (_sync)
        {
            if (v.Stopping) return;
            v.TargetGain = gain;
            v.Pitch = ClampPitch(pitch);
            v.Loop = loop;
        }
    }

    internal void SetPaused(AudioVoice v, bool paused) { lock (_sync) v.Paused = paused; }

    /// <summary>Ends a voice; a sounding device fades it out over a few milliseconds first.</summary>
    internal void Stop(AudioVoice v)
    {
        lock (_sync)
        {
            v.Stopping = true;
            v.TargetGain = 0f;
            if (v.Paused || v.CurrentGain <= 0f) v.Ended = true;
        }
    }

    internal void Seek(AudioVoice v, double seconds)
    {
        lock (_sync) v.Position = Math.Clamp(seconds * v.SampleRate, 0, Math.Max(0, v.FrameCount - 1));
    }

    internal double GetSeconds(AudioVoice v) { lock (_sync) return v.Seconds; }

    /// <summary>Still heard or waiting to be heard again (paused); false once it ended or is being stopped.</summary>
    internal bool IsAlive(AudioVoice v) { lock (_sync) return !v.Ended && !v.Stopping; }

    internal bool IsPaused(AudioVoice v) { lock (_sync) return v.Paused; }

    public void StopAll()
    {
        lock (_sync)
        {
            foreach (var v in _voices) v.Ended = true;
            _voices.Clear();
        }
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of playback without making samples.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) return;
        lock (_sync)
        {
            foreach (var v in _voices)
            {
                if (v.Stopping) { v.Ended = true; continue; }
                v.CurrentGain = v.TargetGain;
                if (v.Paused) continue;
                Move(v, seconds * v.SampleRate * v.Pitch);
            }
            _voices.RemoveAll(static v => v.Ended);
        }
    }

    private static void Move(AudioVoice v, double frames)
    {
        v.Position += frames;
        if (v.Position < v.FrameCount) return;
        if (v.Loop && v.FrameCount > 0) v.Position %= v.FrameCount;
        else { v.Position = v.FrameCount; v.Ended = true; }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the mix and moves the voices on.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        float rampStep = 1f / Math.Max(1f, RampSeconds * OutputRate);
        lock (_sync)
        {
            foreach (var v in _voices)
            {
                if (v.Ended) continue;
                if (v.Paused)
                {
                    if (v.Stopping) v.Ended = true;
                    continue;
                }
                if (v.Samples == null || v.FrameCount == 0)
                {
                    // Nothing to hear (not decodable here): keep time all the same.
                    if (v.Stopping) v.Ended = true;
                    else Move(v, (double)frames / OutputRate * v.SampleRate * v.Pitch);
                    continue;
                }
                MixVoice(v, output, frames, rampStep);
            }
            _voices.RemoveAll(static v => v.Ended);
            float master = _master;
            for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
        }
    }

    private void MixVoice(AudioVoice v, Span<float> output, int frames, float rampStep)
    {
        var s = v.Samples!;
        long count = v.FrameCount;
        bool stereo = v.Channels == 2;
        double step = (double)v.SampleRate / OutputRate * v.Pitch;
        double pos = v.Position;
        float gain = v.CurrentGain, target = v.TargetGain;
        const float scale = 1f / 32768f;
        for (int i = 0; i < frames; i++)
        {
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + rampStep) : MathF.Max(target, gain - rampStep);
            }
            else if (v.Stopping && gain <= 0f)
            {
                v.Ended = true;
                break;
            }
            long i0 = (long)pos;
            float frac = (float)(pos - i0);
            long i1 = i0 + 1;
            // Across the loop seam the next sample is the first one, so a seamless loop stays seamless.
            if (i1 >= count) i1 = v.Loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float l0 = s[i0 * 2], l1 = s[i1 * 2], r0 = s[i0 * 2 + 1], r1 = s[i1 * 2 + 1];
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float m0 = s[i0], m1 = s[i1];
                l = r = m0 + (m1 - m0) * frac;
            }
            float g = gain * scale;
            output[i * 2] += l * g;
            output[i * 2 + 1] += r * g;
            pos += step;
            if (pos >= count)
            {
                if (v.Loop) pos %= count;
                else { pos = count; v.Ended = true; break; }
            }
        }
        if (v.Stopping && gain <= 0f) v.Ended = true;
        v.Position = pos;
        v.CurrentGain = gain;
    }

    private static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0f, 8f);
}
