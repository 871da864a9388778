using System.Numerics;

namespace Tollmere.Platform.Audio;

/// <summary>
/// Plays clips on a node: one main voice (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>, the playback
/// position <see cref="Time"/>) plus any number of overlapping one-shots. Template fields: "clip", "loop", "volume",
/// "pitch", "mute", "playOnAwake", "minDistance", "maxDistance", "spatialBlend".
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private bool loop;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private float spatialBlend;

    private AudioVoice? _voice;
    private readonly List<(AudioVoice voice, float scale)> _oneShots = new();
    private double _startAt;
    private bool _paused;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // A new clip ends the old one's playback; one-shots are not tied to it.
            StopMain();
            clip = value;
            _startAt = 0;
        }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; Refresh(); }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Refresh(); }
    }

    /// <summary>Playback speed (and so pitch), 0 to 8; 1 plays at the clip's own rate.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 8f); Refresh(); }
    }

    /// <summary>Silences the source; playback goes on unheard.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; Refresh(); }
    }

    /// <summary>Starts the clip when the source becomes active and enabled. Off unless set.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Within this distance from the listener the source is heard at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { minDistance = Math.Max(0f, value); Refresh(); }
    }

    /// <summary>At and beyond this distance from the listener the source is no longer heard.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { maxDistance = Math.Max(0f, value); Refresh(); }
    }

    /// <summary>0 plays the same everywhere (the default); 1 fades fully with the distance between min and max.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { spatialBlend = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>The clip or any one-shot is sounding (not paused, not stopped, not finished).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            if (_voice != null && AudioSystem.Mixer.IsAlive(_voice)) return true;
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    public bool IsPaused => _paused && (_voice != null && AudioSystem.Mixer.IsAlive(_voice) || _oneShots.Count > 0);

    /// <summary>Playback position of the clip in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            if (_voice != null && AudioSystem.Mixer.IsAlive(_voice)) return (float)AudioSystem.Mixer.GetSeconds(_voice);
            return (float)_startAt;
        }
        set
        {
            var length = clip?.Length ?? 0f;
            double t = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, Math.Max(0f, length));
            if (_voice != null && AudioSystem.Mixer.IsAlive(_voice)) AudioSystem.Mixer.Seek(_voice, t);
            else _startAt = t;
        }
    }

    /// <summary>Plays the clip from the start (or from a position set while stopped); a playing clip restarts.</summary>
    public void Play()
    {
        AudioSystem.EnsureHooked();
        StopMain();
        ResumeOneShots();
        if (clip == null)
        {
            Log.Warn($"AudioSource on '{Node.Name}' has no clip to play.");
            return;
        }
        var device = AudioSystem.Device;
        var samples = device.NeedsSamples ? clip.GetSamples() : null;
        _voice = device.Mixer.Start(clip, samples, _startAt, EffectiveGain(1f), pitch, loop, ramp: !device.IsSilent);
        _startAt = 0;
    }

    /// <summary>Ends the clip and every one-shot still sounding; the position goes back to the start.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) AudioSystem.Mixer.Stop(v);
        _oneShots.Clear();
        _paused = false;
        _startAt = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        if (_voice != null) AudioSystem.Mixer.SetPaused(_voice, true);
        foreach (var (v, _) in _oneShots) AudioSystem.Mixer.SetPaused(v, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != null) AudioSystem.Mixer.SetPaused(_voice, false);
        ResumeOneShots();
    }

    /// <summary>
    /// Plays a clip once, overlapping whatever else this source plays, at the source volume times
    /// <paramref name="volumeScale"/>. It never repeats, whatever <see cref="Loop"/> says; <see cref="Stop"/> ends it.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warn($"AudioSource on '{Node.Name}': PlayOneShot without a clip.");
            return;
        }
        AudioSystem.EnsureHooked();
        PruneOneShots();
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        var device = AudioSystem.Device;
        var samples = device.NeedsSamples ? oneShot.GetSamples() : null;
        var v = device.Mixer.Start(oneShot, samples, 0, EffectiveGain(volumeScale), pitch, loop: false, ramp: !device.IsSilent);
        if (_paused) device.Mixer.SetPaused(v, true);
        _oneShots.Add((v, volumeScale));
    }

    /// <summary>Number of one-shots still sounding or paused.</summary>
    public int OneShotCount { get { PruneOneShots(); return _oneShots.Count; } }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    public override void OnUpdate()
    {
        if (spatialBlend > 0f) Refresh();
    }

    private void StopMain()
    {
        if (_voice != null) AudioSystem.Mixer.Stop(_voice);
        _voice = null;
    }

    private void ResumeOneShots()
    {
        if (!_paused) return;
        _paused = false;
        foreach (var (v, _) in _oneShots) AudioSystem.Mixer.SetPaused(v, false);
    }

    private void PruneOneShots() => _oneShots.RemoveAll(static o => !AudioSystem.Mixer.IsAlive(o.voice));

    private void Refresh()
    {
        if (_voice != null) AudioSystem.Mixer.Update(_voice, EffectiveGain(1f), pitch, loop);
        foreach (var (v, scale) in _oneShots) AudioSystem.Mixer.Update(v, EffectiveGain(scale), pitch, false);
    }

    /// <summary>Volume (0 to 1) times the factor, muted, faded by distance as far as <see cref="SpatialBlend"/> asks.</summary>
    private float EffectiveGain(float factor)
    {
        if (mute) return 0f;
        float g = Math.Clamp(volume, 0f, 1f) * factor;
        if (spatialBlend > 0f && Node != null) g *= 1f - spatialBlend + spatialBlend * DistanceFactor();
        return g;
    }

    private float DistanceFactor()
    {
        float d = Vector3.Distance(Node.Position, AudioListener.Position);
        if (d <= minDistance) return 1f;
        if (d >= maxDistance || maxDistance <= minDistance) return 0f;
        return 1f - (d - minDistance) / (maxDistance - minDistance);
    }
}
