using System.Numerics;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>
/// Emits short-lived particles — copies of a drawing, or soft round puffs when no drawing is set — for effects.
/// All <see cref="Count"/> particles leave at once, or spread over <see cref="Duration"/> seconds; a looping burst
/// starts again when that time is up. Particles live in the node's space and are drawn in one batch.
/// Ranges are [min, max] pairs, picked at random per particle.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    public Drawing.Drawing? Drawing;
    /// <summary>Drawing units per world unit at size 1 (a puff without a drawing is one world unit across).</summary>
    public float UnitsPerWorld = 100f;
    public int Count = 20;
    /// <summary>Seconds over which the particles are emitted (0: all at once).</summary>
    public float Duration;
    /// <summary>Seconds from Play to the first particle.</summary>
    public float Delay;
    public bool Loop;
    public bool PlayOnEnable = true;
    public Vector2 Lifetime = new(0.8f, 1.2f);
    /// <summary>Start speed in world units per second.</summary>
    public Vector2 Speed = new(1f, 3f);
    /// <summary>Direction of travel in degrees (0 right, 90 up) and the full width of the cone around it.</summary>
    public float Direction = 90f;
    public float Spread = 360f;
    /// <summary>Particles start at random within this radius (world units) around the node; <see cref="SpawnOffset"/> moves the area.</summary>
    public float SpawnRadius;
    public Vector2 SpawnOffset;
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public Vector2 StartRotation = new(0f, 0f);
    /// <summary>Degrees per second.</summary>
    public Vector2 Spin = new(0f, 0f);
    public Vector2 Size = new(0.5f, 1f);
    /// <summary>Size factors evenly spaced over a particle's life.</summary>
    public float[] SizeOverLife = { 1f };
    /// <summary>Colours evenly spaced over a particle's life (multiplied with the particle's palette colour and the tint).</summary>
    public Color[] ColorOverLife = { Color.White, Color.White.WithAlpha(0f) };
    /// <summary>Each particle takes one of these colours at random (white when empty).</summary>
    public Color[] Palette = Array.Empty<Color>();
    /// <summary>Particles turn to face their direction of travel (streaks, sparks).</summary>
    public bool AlignToVelocity;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin, Size;
        public Color Color;
    }

    private static Drawing.Drawing? _puff;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    // One batch for every burst, made once at full size: a burst whose particles keep coming never regrows it.
    [ThreadStatic] private static Vertex2[]? t_batch;
    private static Vertex2[] _batch { get => t_batch ??= new Vertex2[BatchVertices]; set => t_batch = value; }
    private float _clock;
    private int _emitted;
    private bool _playing, _paused;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public int AliveCount => _alive;
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _playing || _alive > 0;

    /// <summary>The soft white disc used when no drawing is set: one world unit across at size 1.</summary>
    public static Drawing.Drawing Puff => _puff ??= Tollmere.Platform.Drawing.Drawing.Parse(
        """{"feather": false, "shapes": [{"type": "circle", "radius": 50, "fill": {"radial": [0, 0, 50], "stops": [[0, "#ffffffff"], [0.45, "#ffffffd0"], [1, "#ffffff00"]]}}]}""",
        "ParticleBurst/Puff");

    public override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    /// <summary>Starts the burst from the beginning; particles already out keep flying.</summary>
    public void Play()
    {
        _playing = true;
        _paused = false;
        _clock = -Delay;
        _emitted = 0;
        if (_clock >= 0) EmitDue();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles already out vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _paused = false;
        if (clear) _alive = 0;
    }

    public void Pause() => _paused = true;
    public void Resume() => _paused = false;

    public override void OnUpdate()
    {
        if (_paused) return;
        Advance(Time.DeltaTime);
    }

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds (the each-frame step does this with game time).</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles[i] = _particles[--_alive]; i--; continue; }
            p.Velocity += Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!_playing) return;
        _clock += dt;
        EmitDue();
    }

    private void EmitDue()
    {
        if (_clock < 0) return;
        int due = Duration <= 0 ? Count : Math.Min(Count, (int)MathF.Floor(_clock / Duration * Count) + 1);
        while (_emitted < due) { Emit(); _emitted++; }
        bool cycleOver = Duration <= 0 ? _emitted >= Count : _clock >= Duration;
        if (!cycleOver) return;
        if (Loop && Count > 0)
        {
            // The next cycle starts where this one ended; a burst without duration repeats once its particles are gone.
            if (Duration > 0) { _clock -= Duration; _emitted = 0; EmitDue(); }
            else if (_alive == 0) { _emitted = 0; EmitDue(); }
        }
        else _playing = false;
    }

    private void Emit()
    {
        // Room for a whole cycle at once, so a steady burst stops growing after its first cycle.
        if (_alive == _particles.Length) Array.Resize(ref _particles, Math.Max(Math.Max(8, Count), _particles.Length * 2));
        ref var p = ref _particles[_alive++];
        var angle = (Direction + (Rng.Value - 0.5f) * Spread) * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var spawnAngle = Rng.Value * MathF.PI * 2;
        var spawnR = SpawnRadius * MathF.Sqrt(Rng.Value);
        p.Position = SpawnOffset + new Vector2(MathF.Cos(spawnAngle), MathF.Sin(spawnAngle)) * spawnR;
        p.Velocity = dir * Pick(Speed);
        p.Age = 0;
        p.Life = MathF.Max(0.01f, Pick(Lifetime));
        p.Rotation = Pick(StartRotation);
        p.Spin = Pick(Spin) * (Rng.Value < 0.5f ? -1 : 1);
        p.Size = Pick(Size);
        p.Color = Palette.Length > 0 ? Palette[Rng.Range(0, Palette.Length)] : Color.White;
    }

    private static float Pick(Vector2 range) => range.X + (range.Y - range.X) * Rng.Value;

    private static float Sample(float[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (keys.Length == 1) return keys[0];
        var x = MathUtil.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (x - i);
    }

    private static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        if (keys.Length == 1) return keys[0];
        var x = MathUtil.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    public override WorldBounds LocalBounds
    {
        get
        {
            if (_alive == 0) return new WorldBounds(SpawnOffset.X, SpawnOffset.Y, 0, 0);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < _alive; i++)
            {
                var r = new Vector2(_particles[i].Size * 0.5f);
                min = Vector2.Min(min, _particles[i].Position - r);
                max = Vector2.Max(max, _particles[i].Position + r);
            }
            return WorldBounds.FromMinMax(min, max);
        }
    }

    /// <summary>Drawing units to the node's space for a particle at its largest.</summary>
    internal Matrix3x2 LargestDrawingToLocal() => Matrix3x2.CreateScale(LargestSize / (UnitsPerWorld <= 0 ? 100f : UnitsPerWorld));

    /// <summary>The largest a particle can be, in the units of <see cref="Size"/>.</summary>
    internal float LargestSize => MathF.Max(Size.X, Size.Y) * LifeScales().most;

    /// <summary>The smallest a particle can be while it shows, in the units of <see cref="Size"/> (0 when it grows from nothing).</summary>
    internal float SmallestSize => MathF.Max(0f, MathF.Min(Size.X, Size.Y) * LifeScales().least);

    private (float least, float most) LifeScales()
    {
        if (SizeOverLife.Length == 0) return (1f, 1f);
        float least = float.MaxValue, most = 0f;
        foreach (var f in SizeOverLife)
        {
            least = MathF.Min(least, f);
            most = MathF.Max(most, f);
        }
        return (least, most);
    }

    /// <summary>Vertices gathered before a batch is sent: enough for most bursts in one call, small enough to keep.</summary>
    private const int BatchVertices = 16384;

    protected internal override void Render(IGraphics g, Matrix3x2 localToPixels)
    {
        if (_alive == 0 || Tint.A <= 0) return;
        var d = Drawing ?? Puff;
        int per = d.VertexCount;
        if (per == 0) return;
        if (_batch.Length < per) _batch = new Vertex2[per];
        int n = 0;
        float unit = 1f / (UnitsPerWorld <= 0 ? 100f : UnitsPerWorld);
        var bakes = g.Bakes;
        float largest = LargestSize * unit;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var color = Sample(ColorOverLife, t) * p.Color * Tint;
            if (color.A <= 0.002f) continue;
            var size = p.Size * Sample(SizeOverLife, t) * unit;
            if (size <= 0) continue;
            if (n + per > _batch.Length) { g.DrawTriangles(_batch.AsSpan(0, n)); n = 0; }
            var rot = AlignToVelocity && p.Velocity.LengthSquared() > 1e-8f ? MathF.Atan2(p.Velocity.Y, p.Velocity.X) : p.Rotation * MathUtil.Deg2Rad;
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(p.Position) * localToPixels;
            if (!d.IsVisible(m, g.Width, g.Height)) continue;
            if (bakes != null)
            {
                // Triangles gathered so far go first, so particles keep their order.
                if (n > 0) { g.DrawTriangles(_batch.AsSpan(0, n)); n = 0; }
                var top = Matrix3x2.CreateScale(largest) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(p.Position) * localToPixels;
                if (bakes.TryDrawShrunk(d, m, top, color)) continue;
            }
            n += d.WriteVertices(_batch.AsSpan(n), m, color);
        }
        if (n > 0) g.DrawTriangles(_batch.AsSpan(0, n));
    }
}
