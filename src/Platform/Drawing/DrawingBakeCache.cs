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
/// (six to an octave, so a texture is never enlarged and shrunk by at most 12 %), with a clear margin for its soft edge,
/// and then drawn as one quad through the caller's transform, which keeps rotation, mirroring and tint. Textures are
/// kept while the bytes they take stay within <see cref="BudgetBytes"/>; the least recently drawn go first, never one
/// drawn in the current frame. Whatever cannot be baked (squashed far out of shape, too large, over the budget, or over
/// the frame's baking time) is drawn as triangles by the caller.
/// </summary>
public sealed class DrawingBakeCache
{
    public const int StepsPerOctave = 6;
    /// <summary>Clear pixels around a baked drawing: its soft edge and the reach of bilinear sampling.</summary>
    public const int Padding = 2;

    private readonly IBakeSurface _surface;
    private readonly Dictionary<(Drawing, int), Entry> _entries = new();
    private readonly LinkedList<Entry> _recent = new();
    private readonly Vertex2[] _quad = new Vertex2[6];
    private int _frame;
    private long _bakeTicksThisFrame;

    public DrawingBakeCache(IBakeSurface surface, long budgetBytes = 96L << 20)
    {
        _surface = surface;
        BudgetBytes = budgetBytes;
    }

    /// <summary>Bytes the baked textures may take (four per pixel).</summary>
    public long BudgetBytes { get; set; }
    /// <summary>The longest side of a baked texture; larger drawings stay triangles.</summary>
    public int MaxSide { get; set; } = 2048;
    /// <summary>Baking time one frame may spend when drawing; the rest waits for later frames (drawn as triangles meanwhile).</summary>
    public double FrameBakeMilliseconds { get; set; } = 3;

    public long BytesInUse { get; private set; }
    public int Count => _entries.Count;
    public long Hits { get; private set; }
    public long Misses { get; private set; }
    public long Evictions { get; private set; }
    /// <summary>Draws left to triangles because the budget or the frame's baking time was spent.</summary>
    public long Deferred { get; private set; }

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

    /// <summary>Starts a frame: textures drawn from now on are this frame's.</summary>
    public void BeginFrame()
    {
        _frame++;
        _bakeTicksThisFrame = 0;
    }

    /// <summary>How a drawing would be baked for a transform: the scale step, the texture's size and drawing-to-texture map.</summary>
    public readonly record struct Plan(int Step, float Scale, int Width, int Height, Matrix3x2 DrawingToTexture);

    /// <summary>The bake for a drawing with these bounds drawn through <paramref name="drawingToPixels"/>; false when it stays triangles.</summary>
    public bool TryPlan(DrawingBounds bounds, Matrix3x2 drawingToPixels, out Plan plan)
    {
        plan = default;
        if (bounds.IsEmpty) return false;
        var m = drawingToPixels;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float s = MathF.Max(sx, sy);
        // Strongly squashed or sheared drawings would lose detail along one axis: keep them as triangles.
        if (!float.IsFinite(s) || s <= 1e-4f || MathF.Min(sx, sy) < 0.7f * s) return false;
        int step = (int)MathF.Ceiling(MathF.Log2(s) * StepsPerOctave - 1e-3f);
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

    /// <summary>Draws the drawing from its texture, baking it first when there is room; false when the caller draws triangles.</summary>
    public bool TryDraw(Drawing drawing, Matrix3x2 drawingToPixels, Color tint)
    {
        if (!TryPlan(drawing.Bounds, drawingToPixels, out var plan)) return false;
        var entry = Find(drawing, plan, bake: true, limitTime: true);
        if (entry == null) return false;
        WriteQuad(_quad, entry.TextureToDrawing * drawingToPixels, entry.Width, entry.Height, tint);
        _surface.DrawBaked(entry.Texture, _quad);
        return true;
    }

    /// <summary>Bakes a drawing for a transform ahead of its first draw (while a level loads); true when it is kept.</summary>
    public bool Prepare(Drawing drawing, Matrix3x2 drawingToPixels) =>
        TryPlan(drawing.Bounds, drawingToPixels, out var plan) && Find(drawing, plan, bake: true, limitTime: false, touch: false) != null;

    /// <summary>True when the drawing is kept for this transform's size.</summary>
    public bool Contains(Drawing drawing, Matrix3x2 drawingToPixels) =>
        TryPlan(drawing.Bounds, drawingToPixels, out var plan) && _entries.ContainsKey((drawing, plan.Step));

    private Entry? Find(Drawing drawing, in Plan plan, bool bake, bool limitTime, bool touch = true)
    {
        var key = (drawing, plan.Step);
        if (_entries.TryGetValue(key, out var entry))
        {
            if (touch)
            {
                Hits++;
                Touch(entry);
            }
            return entry;
        }
        if (!bake || drawing.VertexCount == 0) return null;
        if (limitTime && _bakeTicksThisFrame * 1000.0 / Stopwatch.Frequency >= FrameBakeMilliseconds)
        {
            Deferred++;
            return null;
        }
        long bytes = 4L * plan.Width * plan.Height;
        if (!MakeRoom(bytes))
        {
            Deferred++;
            return null;
        }
        long start = Stopwatch.GetTimestamp();
        var texture = _surface.Bake(drawing, plan.DrawingToTexture, plan.Width, plan.Height);
        _bakeTicksThisFrame += Stopwatch.GetTimestamp() - start;
        Misses++;
        if (texture == null) return null;
        Matrix3x2.Invert(plan.DrawingToTexture, out var back);
        entry = new Entry { Texture = texture, TextureToDrawing = back, Width = plan.Width, Height = plan.Height, Key = key };
        entry.Node = _recent.AddFirst(entry);
        entry.LastFrame = touch ? _frame : _frame - 1;
        _entries.Add(key, entry);
        BytesInUse += entry.Bytes;
        return entry;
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

    /// <summary>Gives back the least recently drawn textures until <paramref name="bytes"/> more fit; never one of this frame.</summary>
    private bool MakeRoom(long bytes)
    {
        if (bytes > BudgetBytes) return false;
        while (BytesInUse + bytes > BudgetBytes)
        {
            var last = _recent.Last;
            if (last == null || last.Value.LastFrame == _frame) return false;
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

    /// <summary>Gives back every texture (the window's scale changed, or the backend closes).</summary>
    public void Clear()
    {
        while (_recent.Last is { } last) Remove(last.Value);
    }
}
