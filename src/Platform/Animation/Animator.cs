using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Animation;

/// <summary>
/// Plays named states, each a keyframed clip over this node and its descendants. <see cref="Play(string)"/> starts a
/// state at once from its beginning; the default state (else the first) plays whenever the animator is enabled.
/// Time advances after the late steps of each frame (scaled unless <see cref="UseUnscaledTime"/>), looping clips wrap
/// and the others hold their last frame. Only the base layer exists.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> States = new();
    public string DefaultState = "";
    public float Speed = 1f;
    public bool UseUnscaledTime;

    private AnimatorState? _current;
    private double _time;
    private int _startFrame = -1;
    private bool _startedInFrame;
    private readonly Dictionary<AnimationClip, Binding[]> _bindings = new();
    private readonly AnimationClip[] _clipSlot = new AnimationClip[1];
    private IReadOnlyList<AnimationClip> _clips = Array.Empty<AnimationClip>();

    private struct Binding
    {
        public Node? Node;
        public ITintable? Tint;
        public bool Missing;
    }

    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";
    /// <summary>Seconds since the current state started (speed included).</summary>
    public float StateTime => (float)_time;

    public bool HasState(string name) => FindState(name) != null;

    public override void OnEnable()
    {
        AnimatorSystem.Register(this);
        var start = DefaultState.Length > 0 ? DefaultState : States.Count > 0 ? States[0].Name : "";
        if (start.Length > 0) Play(start);
    }

    public override void OnDisable() => AnimatorSystem.Unregister(this);

    /// <summary>Starts a state at once from its beginning.</summary>
    public void Play(string state) => Play(state, 0, 0f);

    /// <summary>Starts a state at once at a normalized time. Negative infinity keeps the time of a state already
    /// playing (and starts another one from its beginning). Layers other than the base layer do not exist.</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        var s = FindState(state);
        if (s == null)
        {
            Log.Warn($"Animator on {Node.Path}: no state named '{state}'");
            return;
        }
        if (layer > 0) Log.Warn($"Animator on {Node.Path}: only the base layer exists; '{state}' plays on it");
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (s == _current) return;
            normalizedTime = 0f;
        }
        _current = s;
        if (s.Clip != null) { _clipSlot[0] = s.Clip; _clips = _clipSlot; }
        else _clips = Array.Empty<AnimationClip>();
        float len = s.Clip?.Length ?? 0f;
        _time = float.IsFinite(normalizedTime) ? normalizedTime * len : 0;
        _startFrame = Time.FrameCount;
        _startedInFrame = Engine.IsInFrame;
        Sample();
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (_current == null) return new AnimatorStateInfo("", "", 0f, 0f, false, Speed);
        var clip = _current.Clip;
        float len = clip?.Length ?? 0f;
        float nt = len > 0 ? (float)(_time / len) : 1f;
        return new AnimatorStateInfo(_current.Name, clip?.Name ?? "", len, nt, clip?.Loop ?? false, Speed * _current.Speed);
    }

    /// <summary>The clips of the current state (one, or none for an empty state).</summary>
    public IReadOnlyList<AnimationClip> GetCurrentClips() => _clips;

    /// <summary>Advances the current state by some seconds and applies the pose (for tools and tests; the engine
    /// does this every frame).</summary>
    public void Advance(float seconds)
    {
        if (_current == null) return;
        _time += seconds * Speed * _current.Speed;
        if (_time < 0) _time = 0;
        Sample();
    }

    internal void FrameStep()
    {
        if (_current == null) return;
        // A state started during this frame shows its first pose in this frame.
        if (_startedInFrame && _startFrame == Time.FrameCount) return;
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private AnimatorState? FindState(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return States[i];
        return null;
    }

    /// <summary>Applies the current clip at the current time.</summary>
    public void Sample()
    {
        var clip = _current?.Clip;
        if (clip == null) return;
        float len = clip.Length;
        float t = (float)_time;
        if (clip.Loop && len > 0) t = (float)(_time % len);
        else t = Math.Min(t, len);
        var bindings = Bind(clip);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            ref var b = ref bindings[i];
            if (b.Node == null || b.Node.IsDestroyed)
            {
                if (b.Missing) continue;
                b = Resolve(curves[i]);
                if (b.Node == null) continue;
            }
            Apply(curves[i].Property, ref b, curves[i].Evaluate(t));
        }
    }

    private Binding[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b)) return b;
        b = new Binding[clip.Curves.Count];
        for (int i = 0; i < b.Length; i++) b[i] = Resolve(clip.Curves[i]);
        _bindings[clip] = b;
        return b;
    }

    private Binding Resolve(AnimationCurve curve)
    {
        var node = Node.Find(curve.Path);
        if (node == null)
        {
            Log.Warn($"Animator on {Node.Path}: clip curve path '{curve.Path}' not found");
            return new Binding { Missing = true };
        }
        ITintable? tint = null;
        if (curve.Property is AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA)
        {
            tint = node.GetComponent<ITintable>();
            if (tint == null)
            {
                Log.Warn($"Animator on {Node.Path}: '{curve.Path}' has nothing to tint");
                return new Binding { Missing = true };
            }
        }
        return new Binding { Node = node, Tint = tint };
    }

    private static void Apply(AnimatedProperty p, ref Binding b, float v)
    {
        var n = b.Node!;
        switch (p)
        {
            case AnimatedProperty.PositionX: n.LocalPosition = n.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: n.LocalPosition = n.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: n.LocalPosition = n.LocalPosition with { Z = v }; break;
            case AnimatedProperty.Rotation:
                var q = n.LocalRotation;
                if (q.X == 0 && q.Y == 0) n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathUtil.Deg2Rad);
                else n.LocalEulerAngles = n.LocalEulerAngles with { Z = v };
                break;
            case AnimatedProperty.Scale: n.LocalScale = n.LocalScale with { X = v, Y = v }; break;
            case AnimatedProperty.ScaleX: n.LocalScale = n.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: n.LocalScale = n.LocalScale with { Y = v }; break;
            case AnimatedProperty.Active: n.SetActive(v >= 0.5f); break;
            case AnimatedProperty.ColorR: b.Tint!.Tint = b.Tint.Tint with { R = v }; break;
            case AnimatedProperty.ColorG: b.Tint!.Tint = b.Tint.Tint with { G = v }; break;
            case AnimatedProperty.ColorB: b.Tint!.Tint = b.Tint.Tint with { B = v }; break;
            case AnimatedProperty.ColorA: b.Tint!.Tint = b.Tint.Tint with { A = v }; break;
        }
    }
}
