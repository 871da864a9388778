using System.Globalization;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Audio;
using Tollmere.Platform.Content;

namespace Vell;

/// <summary>
/// Plays sounds by name: one music track at a time with an optional cross-fade, two looping environment sounds and one
/// repeated at an interval, and one-shot effects. Sounds are loaded by resource path on first use and cached by name
/// for the manager's life. <see cref="VEngineBase.Sound"/> false switches all playing and loading off.
/// Resource paths: music "Sound/BGM/NAME", environment "Sound/Env/NAME", effects "Sound/" + <see cref="_basePath"/> +
/// NAME (blocking) or <see cref="EffectBasePath"/> + "/NAME" through the asset manager (asynchronous).
/// </summary>
public class VSoundManager : Component
{
    /// <summary>Rate of the cross-fade, in volume per second of game time.</summary>
    public const float FadeRate = 0.5f;

    // Each engine context's sound manager and effect folder.
    private sealed class Current
    {
        public VSoundManager? Instance;
        public string EffectBasePath = ".";
    }

    private static readonly ContextLocal<Current> s_current = new(() => new Current());
    private static VSoundManager? Held { get => s_current.Value.Instance; set => s_current.Value.Instance = value; }

    protected const string _folder = "Sound/";

    /// <summary>Folder of effects loaded asynchronously.</summary>
    public static string EffectBasePath { get => s_current.Value.EffectBasePath; set => s_current.Value.EffectBasePath = value; }

    /// <summary>Subfolder of effects loaded at once.</summary>
    public string _basePath = "Etc/";

    private readonly Dictionary<string, AudioClip> _bgms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _effectSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _envBgms = new(StringComparer.Ordinal);

    protected AudioSource _bgmAudio = null!;
    protected AudioSource _bgmAudio2 = null!;
    protected AudioSource _envAudio = null!;
    protected AudioSource _envAudio2 = null!;
    protected AudioSource _envAudio3 = null!;
    protected AudioSource _effectAudio = null!;

    private bool _fadeInOutBGM;
    private float _fadeInOutVolume;
    private float _envSoundTime;
    private double _envSoundPlayTime;
    private string? _envSoundName;
    private float _volume_ = 0.5f;
    private string _prevBgmName = "";
    private bool _madeOnDemand;

    /// <summary>
    /// The sound manager created last. Should none be alive (the scene set-up places one on the root scene), one is
    /// made on a persistent node, so that sound calls never fail for want of a manager.
    /// </summary>
    public static VSoundManager Instance
    {
        get
        {
            if (Held != null && !Held.IsDestroyed) return Held;
            // One placed in a loaded scene whose creation step has not come yet (its scene is still being set up).
            foreach (var placed in Engine.FindAll<VSoundManager>(includeInactive: true))
            {
                if (placed.IsDestroyed || !placed.Node.IsLive) continue;
                placed.RunCreationStep();
                return placed;
            }
            var node = VPersistentNode.Create(nameof(VSoundManager));
            var created = node.AddComponent<VSoundManager>();
            created._madeOnDemand = true;
            VLogger.Write("[VSoundManager] No sound manager was placed; one was created on a node of its own.");
            return created;
        }
    }

    /// <summary>Whether a sound manager is alive, without creating one.</summary>
    public static bool HasInstance => Held != null && !Held.IsDestroyed;

    // ---------- read-only views (tests, tools) ----------

    public AudioSource BgmAudio => _bgmAudio;
    public AudioSource BgmAudio2 => _bgmAudio2;
    public AudioSource EnvAudio => _envAudio;
    public AudioSource EnvAudio2 => _envAudio2;
    public AudioSource EnvAudio3 => _envAudio3;
    public AudioSource EffectAudio => _effectAudio;
    public IReadOnlyDictionary<string, AudioClip> Bgms => _bgms;
    public IReadOnlyDictionary<string, AudioClip?> EffectSounds => _effectSounds;
    public IReadOnlyDictionary<string, AudioClip> EnvSounds => _envBgms;
    public bool IsCrossFading => _fadeInOutBGM;
    public string PrevBgmName => _prevBgmName;

    // ---------- lifecycle ----------

    public override void OnCreate()
    {
        // The creation step may have been run early by Instance; the platform's own call then only confirms it.
        if (_bgmAudio != null)
        {
            Held = this;
            return;
        }
        // A manager made on demand before this one came to life gives way, so that no music plays twice.
        if (Held != null && Held != this && Held._madeOnDemand && !Held.IsDestroyed)
        {
            Held.StopAll();
            Node.Destroy(Held.Node);
        }
        Held = this;
        _bgmAudio = AddComponent<AudioSource>();
        _envAudio = AddComponent<AudioSource>();
        _envAudio2 = AddComponent<AudioSource>();
        _envAudio3 = AddComponent<AudioSource>();
        _bgmAudio2 = AddComponent<AudioSource>();
        _effectAudio = AddComponent<AudioSource>();
        LoadBGM("MainBGM");
        LoadBGM("BattleBGM");
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Held, this)) Held = null;
    }

    public override void OnUpdate()
    {
        if (_fadeInOutBGM)
        {
            float step = FadeRate * Time.DeltaTime;
            _bgmAudio.Volume = Math.Min(1f, _bgmAudio.Volume + step);
            _bgmAudio2.Volume = Math.Max(0f, _bgmAudio2.Volume - step);
            if (_bgmAudio.Volume >= _fadeInOutVolume)
            {
                _fadeInOutBGM = false;
                _bgmAudio2.Stop();
            }
        }
        if (_envSoundName != null && Time.Now - _envSoundPlayTime > _envSoundTime)
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1f);
    }

    // ---------- volume ----------

    /// <summary>Master volume. Setting it sets every source but the fading-out one.</summary>
    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            if (_bgmAudio == null) return; // not created yet: the sources take it when they play
            _bgmAudio.Volume = value;
            _envAudio.Volume = value;
            _envAudio2.Volume = value;
            _envAudio3.Volume = value;
            _effectAudio.Volume = value;
        }
    }

    // ---------- music ----------

    /// <summary>Loads a music track into the cache; false when there is none of that name (or sound is off).</summary>
    public bool LoadBGM(string name)
    {
        if (!VEngineBase.Sound) return false;
        var clip = LoadClip(_folder + "BGM/" + name);
        if (clip == null) return false;
        _bgms[name] = clip;
        return true;
    }

    /// <summary>
    /// Plays a music track. The track started last keeps playing undisturbed when asked for again. With
    /// <paramref name="fadeInOut"/> the track that sounds goes on on the second source and fades out while the new one
    /// fades in from 0.1.
    /// </summary>
    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!VEngineBase.Sound) return;
        if (!_bgms.ContainsKey(name) && !LoadBGM(name)) return;
        if (name == _prevBgmName) return;
        _prevBgmName = name;
        var clip = _bgms[name];

        // Only a track that is still sounding is carried over: a stopped one must not come back to fade out.
        if (fadeInOut && _bgmAudio.Clip != null && _bgmAudio.IsPlaying)
        {
            float position = _bgmAudio.Time;
            _bgmAudio2.Stop();
            _bgmAudio2.Clip = _bgmAudio.Clip;
            _bgmAudio2.Loop = _bgmAudio.Loop;
            _bgmAudio2.Volume = _bgmAudio.Volume;
            _bgmAudio2.Time = position;
            _bgmAudio2.Play();
        }

        _bgmAudio.Stop();
        _bgmAudio.Clip = clip;
        _bgmAudio.Loop = loop;
        _bgmAudio.Volume = 0.1f;
        if (!fadeInOut) _bgmAudio.Volume = _volume;
        _bgmAudio.Play();

        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = _volume;
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.Pitch = pitch;

    public void StopBGM()
    {
        _bgmAudio.Stop();
        _prevBgmName = "";
    }

    // ---------- environment ----------

    /// <summary>An environment sound from the cache, loaded on first use; none when it does not exist.</summary>
    public AudioClip? getEnvSound(string name)
    {
        if (_envBgms.TryGetValue(name, out var cached)) return cached;
        var clip = LoadClip(_folder + "Env/" + name);
        if (clip == null) return null;
        VLogger.Write("Load EnvSound:{0}", name);
        _envBgms[name] = clip;
        return clip;
    }

    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1f) => PlayEnv(_envAudio, name, volumeScale, true);

    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1f) => PlayEnv(_envAudio2, name, volumeScale, true);

    /// <summary>Plays an environment sound once now and again whenever more than <paramref name="time"/> seconds have passed.</summary>
    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1f)
    {
        var clip = PlayEnv(_envAudio3, name, volumeScale, false);
        if (clip == null) return null;
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = Time.Now;
        return clip;
    }

    private AudioClip? PlayEnv(AudioSource source, string name, float volumeScale, bool loop)
    {
        if (!VEngineBase.Sound) return null;
        var clip = getEnvSound(name);
        if (clip == null) return null;
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = _volume * volumeScale;
        source.Play();
        return clip;
    }

    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        _envSoundName = null;
    }

    // ---------- effects ----------

    /// <summary>
    /// An effect from the cache, loaded at once on first use. An entry left empty by an asynchronous request is served
    /// as it is (none).
    /// </summary>
    public AudioClip? getEffectSound(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached)) return cached;
        var clip = LoadClip(_folder + _basePath + name);
        if (clip == null) return null;
        _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>
    /// Loads effects into the cache ahead of their first use (a scene that is about to play them), so playing one does
    /// not decode its file in the middle of a frame. Missing ones are skipped as at play time.
    /// </summary>
    public void PreloadEffects(params string[] names)
    {
        if (!VEngineBase.Sound) return;
        foreach (var name in names) getEffectSound(name);
    }

    /// <summary>
    /// An effect from the cache, or loaded through the asset manager on a later frame. The name is entered (empty) before
    /// the load, so requests made meanwhile get none; a failed load leaves the empty entry for good.
    /// </summary>
    public async Task<AudioClip?> getEffectSoundAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached)) return cached;
        _effectSounds[name] = null;
        var path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", EffectBasePath, name);
        var clip = await VAssetManager.LoadAsync<AudioClip>(path, false);
        if (clip != null) _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>Raised with the name of each effect asked for at once, whether or not its clip could be loaded.</summary>
    public event Action<string>? EffectRequested;

    /// <summary>Plays an effect loaded at once, overlapping what else sounds; returns the clip or none.</summary>
    public AudioClip? PlayEffectSync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        EffectRequested?.Invoke(name);
        var clip = getEffectSound(name);
        return PlayOnEffectSource(clip, volumeScale, iLoopNum);
    }

    public async Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        var clip = await getEffectSoundAsync(name);
        if (IsDestroyed) return null;
        return PlayOnEffectSource(clip, volumeScale, iLoopNum);
    }

    /// <summary>The same at a place: with a positive <paramref name="max_distance"/> the manager's node moves there.</summary>
    public async Task<AudioClip?> PlayEffectAsync(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        var clip = await getEffectSoundAsync(name);
        if (IsDestroyed || clip == null) return null;
        if (max_distance > 0f)
        {
            _effectAudio.MinDistance = min_distance;
            _effectAudio.MaxDistance = max_distance;
            Node.Position = position;
        }
        return PlayOnEffectSource(clip, volumeScale, iLoopNum);
    }

    public void PlayEffect(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        VTaskLog.Forget(PlayEffectAsync(name, volumeScale, iLoopNum), "[VSoundManager] PlayEffect " + name);

    public void PlayEffect(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0) =>
        VTaskLog.Forget(PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum), "[VSoundManager] PlayEffect " + name);

    public void PlayEffect(string name, Vector3 position) => PlayEffect(name, position, 0f, 10f, 1f, 0);

    public void PlayEffect(string name, Vector3 position, float volumeScale) => PlayEffect(name, position, 0f, 10f, volumeScale, 0);

    private AudioClip? PlayOnEffectSource(AudioClip? clip, float volumeScale, int iLoopNum)
    {
        if (clip == null) return null;
        float factor = _volume * volumeScale;
        // One-shots never repeat; the flag only matters to code that plays the source itself.
        _effectAudio.Loop = iLoopNum < 0;
        _effectAudio.Volume = factor;
        _effectAudio.PlayOneShot(clip, factor);
        return clip;
    }

    /// <summary>Ends every effect still sounding.</summary>
    public void StopEffect() => _effectAudio.Stop();

    public void StopAll()
    {
        StopBGM();
        StopEnvBGM();
        StopEffect();
    }

    // A broken sound file must not break the click or judgement that asked for it: it plays nothing and says why.
    private static AudioClip? LoadClip(string path)
    {
        try { return Resources.Load<AudioClip>(path); }
        catch (ContentException e)
        {
            VLogger.WriteError("[VSoundManager] {0}", e.Message);
            return null;
        }
    }
}
