using System.Diagnostics;
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>What a backend offers to keep drawings as textures.</summary>
public interface IBakeSurface
{
    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> pixels, clear, with the drawing's triangles drawn
    /// into it through <paramref name="drawingToTexture"/> (texture pixels, y down) in premultiplied colour; null when
    /// none can be made.
    /// </summary>
    Texture? Bake(Drawing drawing, Matrix3x2 drawingToTexture, int width, int height);

    /// <summary>
    /// Draws triangles from a baked texture. Uv (0, 0) is the top left of what was baked; the vertex colours are
    /// premultiplied and multiply the texels.
    /// </summary>
    void DrawBaked(Texture texture, ReadOnlySpan<Vertex2> vertices);

    void Release(Texture texture);
}

/// <summary>
/// Drawings kept as textures: each drawing is rasterised once per size, at a scale rounded up to a ladder of steps
/// (six to an octave, so a texture is never enlarged and shrunk by at most 12 %, or one step more), with a clear margin
/// for its soft edge, and then drawn as one quad through the caller's transform, which keeps rotation, mirroring and
/// tint. A drawing not kept yet is drawn as triangles and asked for; the backend bakes what was asked for at the start
/// of the next frame (<see cref="BeginFrame"/>), before anything is drawn, where switching to a texture target costs
/// little. Textures are kept while the bytes they take stay within <see cref="BudgetBytes"/>; the least recently drawn
/// go first, never one drawn in the frame just finished (it would be asked for again at once). Whatever cannot be baked (squashed far out of shape, too large, over
/// the budget) stays triangles.
/// </summary>
public sealed class DrawingBakeCache
{
    public const int StepsPerOctave = 6;
    /// <summary>Clear pixels around a baked drawing: its soft edge and the reach of bilinear sampling.</summary>
    public const int Padding = 2;

    private readonly IBakeSurface _surface;
    private readonly Dictionary<(Drawing, int), Entry> _entries = new();
    private readonly LinkedList<Entry> _recent = new();
    private readonly List<(Drawing Drawing, Plan Plan, bool Prepared)> _wanted = new();
    private readonly HashSet<(Drawing, int)> _wantedKeys = new();
    private readonly Vertex2[] _quad = new Vertex2[6];
    private int _frame;

    public DrawingBakeCache(IBakeSurface surface, long budgetBytes = 96L << 20)
    {
        _surface = surface;
        BudgetBytes = budgetBytes;
    }

    /// <summary>Bytes the baked textures may take (four per pixel).</summary>
    public long BudgetBytes { get; set; }
    /// <summary>The longest side of a baked texture; larger drawings stay triangles.</summary>
    public int MaxSide { get; set; } = 2048;
    /// <summary>Baking time one frame start may spend on what draws asked for; the rest waits a frame. Prepared bakes always run.</summary>
    public double FrameBakeMilliseconds { get; set; } = 4;

    public long BytesInUse { get; private set; }
    public int Count => _entries.Count;
    /// <summary>Bakes asked for and not made yet.</summary>
    public int Waiting => _wanted.Count;
    public long Hits { get; private set; }
    public long Misses { get; private set; }
    public long Evictions { get; private set; }
    /// <summary>Bakes given up because the budget was spent on textures drawn in the frame before.</summary>
    public long Refused { get; private set; }

    private sealed class Entry
    {
        public required Texture Texture;
        public required Matrix3x2 TextureToDrawing;
        public required int Width, Height;
        public required (Drawing, int) Key;
        public LinkedListNode<Entry>? Node;
        public int LastFrame;
        public long Bytes => 4L * Width * Height;
    }

    /// <summary>How a drawing would be baked for a transform: the scale step, the texture's size and drawing-to-texture map.</summary>
    public readonly record struct Plan(int Step, float Scale, int Width, int Height, Matrix3x2 DrawingToTexture);

    /// <summary>The bake for a drawing with these bounds drawn through <paramref name="drawingToPixels"/>; false when it stays triangles.</summary>
    public bool TryPlan(DrawingBounds bounds, Matrix3x2 drawingToPixels, out Plan plan, int stepsLarger = 0)
    {
        plan = default;
        if (bounds.IsEmpty) return false;
        var m = drawingToPixels;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float s = MathF.Max(sx, sy);
        // Strongly squashed or sheared drawings would lose detail along one axis: keep them as triangles.
        if (!float.IsFinite(s) || s <= 1e-4f || MathF.Min(sx, sy) < 0.7f * s) return false;
        int step = (int)MathF.Ceiling(MathF.Log2(s) * StepsPerOctave - 1e-3f) + stepsLarger;
        float scale = MathF.Pow(2f, step / (float)StepsPerOctave);
        float w = bounds.Width * scale, h = bounds.Height * scale;
        if (!(w + 2 * Padding <= MaxSide) || !(h + 2 * Padding <= MaxSide)) return false;
        int width = (int)MathF.Ceiling(w) + 2 * Padding, height = (int)MathF.Ceiling(h) + 2 * Padding;
        // Drawing units (y up) to texture pixels (y down), the bounds' top left at (Padding, Padding).
        var toTexture = new Matrix3x2(scale, 0, 0, -scale, Padding - bounds.X * scale, Padding + bounds.Top * scale);
        plan = new Plan(step, scale, width, height, toTexture);
        return true;
    }

    /// <summary>The six corners (two triangles) of a baked texture's quad on screen, tinted with a straight-alpha colour.</summary>
    public static void WriteQuad(Span<Vertex2> into, Matrix3x2 textureToPixels, int width, int height, Color tint)
    {
        var c = new Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        var a = new Vertex2(Vector2.Transform(Vector2.Zero, textureToPixels), c, new Vector2(0, 0));
        var b = new Vertex2(Vector2.Transform(new Vector2(width, 0), textureToPixels), c, new Vector2(1, 0));
        var d = new Vertex2(Vector2.Transform(new Vector2(width, height), textureToPixels), c, new Vector2(1, 1));
        var e = new Vertex2(Vector2.Transform(new Vector2(0, height), textureToPixels), c, new Vector2(0, 1));
        into[0] = a; into[1] = b; into[2] = d;
        into[3] = a; into[4] = d; into[5] = e;
    }

    /// <summary>
    /// Draws the drawing from a texture of its size (or one step larger), or asks for one and returns false: the
    /// caller then draws triangles.
    /// </summary>
    public bool TryDraw(Drawing drawing, Matrix3x2 drawingToPixels, Color tint)
    {
        if (!TryPlan(drawing.Bounds, drawingToPixels, out var plan)) return false;
        return Show(drawing, plan, plan.Step + 1, plan, drawingToPixels, tint);
    }

    /// <summary>
    /// As <see cref="TryDraw"/> for something whose size keeps changing (particles): a kept texture up to the size of
    /// <paramref name="largest"/> is used shrunk (at most an octave, or any amount for a few pixels across), and the
    /// texture asked for is that of <paramref name="largest"/>, so one texture serves the whole range.
    /// </summary>
    public bool TryDrawShrunk(Drawing drawing, Matrix3x2 drawingToPixels, Matrix3x2 largest, Color tint)
    {
        if (!TryPlan(drawing.Bounds, drawingToPixels, out var plan)) return false;
        if (!TryPlan(drawing.Bounds, largest, out var big) || big.Step <= plan.Step) return Show(drawing, plan, plan.Step + 1, plan, drawingToPixels, tint);
        bool tiny = plan.Width <= 16 + 2 * Padding && plan.Height <= 16 + 2 * Padding;
        int top = tiny ? big.Step : Math.Min(big.Step, plan.Step + StepsPerOctave);
        if (top < big.Step) TryPlan(drawing.Bounds, drawingToPixels, out big, top - plan.Step);
        return Show(drawing, plan, top, big, drawingToPixels, tint);
    }

    /// <summary>Draws from the smallest texture kept between the plan's step and <paramref name="top"/>, or asks for <paramref name="wanted"/>.</summary>
    private bool Show(Drawing drawing, in Plan plan, int top, in Plan wanted, Matrix3x2 drawingToPixels, Color tint)
    {
        Entry? entry = null;
        for (int step = plan.Step; step <= top; step++)
            if (_entries.TryGetValue((drawing, step), out entry)) break;
        if (entry == null)
        {
            Ask(drawing, wanted, prepared: false);
            return false;
        }
        Hits++;
        Touch(entry);
        WriteQuad(_quad, entry.TextureToDrawing * drawingToPixels, entry.Width, entry.Height, tint);
        _surface.DrawBaked(entry.Texture, _quad);
        return true;
    }

    /// <summary>
    /// Asks for a drawing to be baked for a transform ahead of its first draw (while a level loads), one step larger so
    /// that a part an animation grows a little still finds it; made at the next frame start whatever its time.
    /// False when it cannot be baked.
    /// </summary>
    public bool Prepare(Drawing drawing, Matrix3x2 drawingToPixels)
    {
        if (drawing.VertexCount == 0 || !TryPlan(drawing.Bounds, drawingToPixels, out var plan, stepsLarger: 1)) return false;
        if (!_entries.ContainsKey((drawing, plan.Step))) Ask(drawing, plan, prepared: true);
        return true;
    }

    /// <summary>True when a texture for this transform's size (or one step larger) is kept.</summary>
    public bool Contains(Drawing drawing, Matrix3x2 drawingToPixels) =>
        TryPlan(drawing.Bounds, drawingToPixels, out var plan)
        && (_entries.ContainsKey((drawing, plan.Step)) || _entries.ContainsKey((drawing, plan.Step + 1)));

    private void Ask(Drawing drawing, in Plan plan, bool prepared)
    {
        if (drawing.VertexCount == 0) return;
        if (_wantedKeys.Add((drawing, plan.Step))) _wanted.Add((drawing, plan, prepared));
    }

    /// <summary>
    /// Starts a frame: makes the bakes asked for (all prepared ones, the others within <see cref="FrameBakeMilliseconds"/>);
    /// textures drawn from now on are this frame's. The backend calls it before anything of the frame is drawn.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_wanted.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        long limit = (long)(FrameBakeMilliseconds * Stopwatch.Frequency / 1000.0);
        int kept = 0;
        for (int i = 0; i < _wanted.Count; i++)
        {
            var w = _wanted[i];
            if (!w.Prepared && Stopwatch.GetTimestamp() - start > limit)
            {
                _wanted[kept++] = w;
                continue;
            }
            _wantedKeys.Remove((w.Drawing, w.Plan.Step));
            Bake(w.Drawing, w.Plan);
        }
        _wanted.RemoveRange(kept, _wanted.Count - kept);
    }

    private void Bake(Drawing drawing, in Plan plan)
    {
        var key = (drawing, plan.Step);
        if (_entries.ContainsKey(key)) return;
        if (!MakeRoom(4L * plan.Width * plan.Height))
        {
            Refused++;
            return;
        }
        var texture = _surface.Bake(drawing, plan.DrawingToTexture, plan.Width, plan.Height);
        Misses++;
        if (texture == null) return;
        Matrix3x2.Invert(plan.DrawingToTexture, out var back);
        var entry = new Entry { Texture = texture, TextureToDrawing = back, Width = plan.Width, Height = plan.Height, Key = key };
        entry.Node = _recent.AddFirst(entry);
        entry.LastFrame = _frame - 2;
        _entries.Add(key, entry);
        BytesInUse += entry.Bytes;
    }

    private void Touch(Entry entry)
    {
        entry.LastFrame = _frame;
        if (entry.Node != _recent.First)
        {
            _recent.Remove(entry.Node!);
            _recent.AddFirst(entry.Node!);
        }
    }

    /// <summary>Gives back the least recently drawn textures until <paramref name="bytes"/> more fit; never one drawn in the last frame.</summary>
    private bool MakeRoom(long bytes)
    {
        if (bytes > BudgetBytes) return false;
        while (BytesInUse + bytes > BudgetBytes)
        {
            var last = _recent.Last;
            if (last == null || last.Value.LastFrame >= _frame - 1) return false;
            Remove(last.Value);
            Evictions++;
        }
        return true;
    }

    private void Remove(Entry entry)
    {
        _recent.Remove(entry.Node!);
        _entries.Remove(entry.Key);
        BytesInUse -= entry.Bytes;
        _surface.Release(entry.Texture);
    }

    /// <summary>Gives back every texture and forgets what was asked for (the window's scale changed, or the backend closes).</summary>
    public void Clear()
    {
        while (_recent.Last is { } last) Remove(last.Value);
        _wanted.Clear();
        _wantedKeys.Clear();
    }
}
