using System.Diagnostics;
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Drawing;

/// <summary>What a backend offers to keep drawings as textures: square atlas pages to bake into and draw from.</summary>
public interface IBakeSurface
{
    /// <summary>A clear page of <paramref name="width"/> × <paramref name="height"/> pixels; null when none can be made.</summary>
    Texture? CreatePage(int width, int height);

    /// <summary>
    /// Draws the drawing's triangles into the page through <paramref name="drawingToPage"/> (page pixels, y down, inside
    /// a clear rectangle the cache keeps for it) in premultiplied colour.
    /// </summary>
    void BakeInto(Texture page, Drawing drawing, Matrix3x2 drawingToPage);

    /// <summary>
    /// Draws triangles from a page. Uv (0, 0) is the page's top left; the vertex colours are premultiplied and multiply
    /// the texels.
    /// </summary>
    void DrawBaked(Texture page, ReadOnlySpan<Vertex2> vertices);

    void ReleasePage(Texture page);
}

/// <summary>
/// Drawings kept as textures: each drawing is rasterised once per size, at a scale rounded up to a ladder of steps
/// (six to an octave, so a texture is never enlarged and shrunk by at most 12 %, or one step more), with a clear margin
/// for its soft edge, and then drawn as one quad through the caller's transform, which keeps rotation, mirroring and
/// tint. Baked drawings share square atlas pages, packed shelf by shelf, so the quads of many drawings go to the GPU in
/// one draw. A drawing not kept yet is drawn as triangles and asked for; the backend bakes what was asked for at the start
/// of the next frame (<see cref="BeginFrame"/>), before anything is drawn, where switching to a texture target costs
/// little. Pages are kept while the bytes they take stay within <see cref="BudgetBytes"/>; when a bake finds no room,
/// the page drawn from least recently is emptied (its drawings are baked again when next asked for), never one drawn
/// from in the frame just finished (it would be asked for again at once). Whatever cannot be baked (squashed far out of shape, too large, over
/// the budget) stays triangles.
/// </summary>
public sealed class DrawingBakeCache
{
    public const int StepsPerOctave = 6;
    /// <summary>Clear pixels around a baked drawing: its soft edge and the reach of bilinear sampling.</summary>
    public const int Padding = 2;

    private readonly IBakeSurface _surface;
    private readonly Dictionary<(Drawing, int), Entry> _entries = new();
    private readonly List<Page> _pages = new();
    private readonly List<(Drawing Drawing, Plan Plan, bool Prepared)> _wanted = new();
    private readonly HashSet<(Drawing, int)> _wantedKeys = new();
    private readonly Vertex2[] _quad = new Vertex2[6];
    private int _frame;

    public DrawingBakeCache(IBakeSurface surface, long budgetBytes = 96L << 20)
    {
        _surface = surface;
        BudgetBytes = budgetBytes;
    }

    /// <summary>Bytes the pages may take (four per pixel); at least one page is always allowed.</summary>
    public long BudgetBytes { get; set; }
    /// <summary>The side of an atlas page, and so the longest side of a baked drawing; larger drawings stay triangles.</summary>
    public int PageSize { get; set; } = 2048;
    private int MaxSide => PageSize - 2 * Gap;
    /// <summary>Empty pixels between drawings on a page (each also has its own clear margin).</summary>
    private const int Gap = 1;
    /// <summary>Baking time one frame start may spend on what draws asked for; the rest waits a frame. Prepared bakes always run.</summary>
    public double FrameBakeMilliseconds { get; set; } = 4;

    public long BytesInUse => PagesBytes + (_spare != null ? PageBytes : 0);

    private long PagesBytes
    {
        get
        {
            long sum = 0;
            foreach (var p in _pages) sum += p.Bytes;
            return sum;
        }
    }
    /// <summary>True while an empty page is kept ready (see <see cref="BeginFrame"/>).</summary>
    public bool HasSparePage => _spare != null;
    private Texture? _spare;
    /// <summary>Atlas pages in use.</summary>
    public int PageCount => _pages.Count;
    public int Count => _entries.Count;
    /// <summary>Bakes asked for and not made yet.</summary>
    public int Waiting => _wanted.Count;
    public long Hits { get; private set; }
    public long Misses { get; private set; }
    public long Evictions { get; private set; }
    /// <summary>Bakes given up because every page the budget allows was drawn from in the frame before.</summary>
    public long Refused { get; private set; }
    /// <summary>Pages emptied because the scene that drew from them was gone.</summary>
    public long SceneReleases { get; private set; }

    /// <summary>Bytes of the pages that baked drawings fill (their rectangles, four bytes a pixel).</summary>
    public long BytesBaked
    {
        get
        {
            long sum = 0;
            foreach (var e in _entries.Values) sum += 4L * e.Width * e.Height;
            return sum;
        }
    }

    /// <summary>Pages drawn from or baked into within the last <paramref name="frames"/> frames.</summary>
    public int PagesUsedWithin(int frames)
    {
        int n = 0;
        foreach (var p in _pages)
            if (_frame - Math.Max(p.LastFrame, p.LastBaked) < frames) n++;
        return n;
    }

    /// <summary>Frames after a scene change by which the new scene has drawn what it shows (see <see cref="SceneChanged"/>).</summary>
    public const int SceneSettleFrames = 30;
    private int _sceneChangeFrame = -1;

    /// <summary>
    /// The scene drawn so far is gone. <see cref="SceneSettleFrames"/> frames later, every page that was neither drawn
    /// from nor baked into since now is emptied and given back: what only the old scene showed does not keep its pages
    /// until the budget runs out. A page the new scene also uses stays, but forgets the drawings only the old scene
    /// drew from it (their room stays taken until the page goes), so that nothing here keeps those drawings alive.
    /// </summary>
    public void SceneChanged() => _sceneChangeFrame = _frame;

    private void ReleaseSceneGone()
    {
        int since = _sceneChangeFrame;
        _sceneChangeFrame = -1;
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var p = _pages[i];
            if (p.LastFrame > since || p.LastBaked > since)
            {
                // The page stays, but what only the old scene drew from it is forgotten, so its drawings can go.
                p.Entries.RemoveAll(e =>
                {
                    if (e.LastUsed > since) return false;
                    _entries.Remove(e.Key);
                    return true;
                });
                continue;
            }
            Empty(p);
            SceneReleases++;
        }
    }

    private sealed class Entry
    {
        public required Page Page;
        public required Matrix3x2 PageToDrawing;
        public required int X, Y, Width, Height;
        public required (Drawing, int) Key;
        /// <summary>The frame the entry was baked in or last drawn from.</summary>
        public int LastUsed;
    }

    /// <summary>
    /// One page: its texture, shelves (top, height, used width) and the drawings on it. An atlas page is square; a
    /// large drawing has a page of its own, just its size, which goes as soon as the drawing is not wanted.
    /// </summary>
    private sealed class Page
    {
        public required Texture Texture;
        public required int Width, Height;
        public bool Solo;
        public long Bytes => 4L * Width * Height;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public readonly List<Entry> Entries = new();
        public int NextShelfY = Gap;
        public int LastFrame;
        /// <summary>The frame a drawing was last baked onto the page.</summary>
        public int LastBaked;

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            x = y = 0;
            for (int i = 0; i < Shelves.Count; i++)
            {
                var (sy, sh, sx) = Shelves[i];
                // A shelf takes drawings up to its height, but not much lower ones, which would waste its space.
                if (height > sh || height < sh * 6 / 10 || sx + width + Gap > Width) continue;
                Shelves[i] = (sy, sh, sx + width + Gap);
                x = sx;
                y = sy;
                return true;
            }
            if (Gap + width + Gap > Width || NextShelfY + height + Gap > Height) return false;
            Shelves.Add((NextShelfY, height, Gap + width + Gap));
            x = Gap;
            y = NextShelfY;
            NextShelfY += height + Gap;
            return true;
        }
    }

    private long PageBytes => 4L * PageSize * PageSize;

    /// <summary>The bytes a bake of this plan adds when it needs a page: its own page for a large drawing, else an atlas page.</summary>
    public long PageBytesFor(in Plan plan) =>
        IsLarge(plan.Width, plan.Height) ? 4L * (plan.Width + 2 * Gap) * (plan.Height + 2 * Gap) : PageBytes;

    /// <summary>A drawing taking more than an eighth of an atlas page gets a page of its own.</summary>
    private bool IsLarge(int width, int height) => 8L * width * height > (long)PageSize * PageSize;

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

    /// <summary>
    /// The six corners (two triangles) on screen of a baked drawing's rectangle on its page, tinted with a
    /// straight-alpha colour.
    /// </summary>
    public static void WriteQuad(Span<Vertex2> into, Matrix3x2 pageToPixels, int x, int y, int width, int height, int pageWidth, int pageHeight, Color tint)
    {
        var c = new Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        float ku = 1f / pageWidth, kv = 1f / pageHeight;
        Vertex2 Corner(float px, float py) => new(Vector2.Transform(new Vector2(px, py), pageToPixels), c, new Vector2(px * ku, py * kv));
        var a = Corner(x, y);
        var b = Corner(x + width, y);
        var d = Corner(x + width, y + height);
        var e = Corner(x, y + height);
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
        // Up to one step above the largest: that is the texture baked ahead for it (see Prepare).
        int top = tiny ? big.Step + 1 : Math.Min(big.Step + 1, plan.Step + StepsPerOctave);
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
        entry.Page.LastFrame = _frame;
        entry.LastUsed = _frame;
        WriteQuad(_quad, entry.PageToDrawing * drawingToPixels, entry.X, entry.Y, entry.Width, entry.Height, entry.Page.Width, entry.Page.Height, tint);
        _surface.DrawBaked(entry.Page.Texture, _quad);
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
        if (_sceneChangeFrame >= 0 && _frame - _sceneChangeFrame >= SceneSettleFrames) ReleaseSceneGone();
        if (_wanted.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        long limit = (long)(FrameBakeMilliseconds * Stopwatch.Frequency / 1000.0);
        int kept = 0;
        bool prepared = false;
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
            prepared |= w.Prepared;
        }
        _wanted.RemoveRange(kept, _wanted.Count - kept);
        // A frame that bakes what a scene prepared is a loading frame: an empty page is made now, within the budget,
        // so a bake later in the scene that finds no room does not stall its frame making a page (tens of ms).
        if (prepared && _spare == null && PagesBytes + PageBytes <= BudgetBytes) _spare = _surface.CreatePage(PageSize, PageSize);
    }

    private void Bake(Drawing drawing, in Plan plan)
    {
        var key = (drawing, plan.Step);
        if (_entries.ContainsKey(key)) return;
        if (plan.Width > MaxSide || plan.Height > MaxSide || !Place(plan.Width, plan.Height, out var page, out int x, out int y))
        {
            Refused++;
            return;
        }
        // The plan puts the drawing's box at the origin; on the page it sits at (x, y).
        var toPage = plan.DrawingToTexture * Matrix3x2.CreateTranslation(x, y);
        _surface.BakeInto(page.Texture, drawing, toPage);
        Misses++;
        Matrix3x2.Invert(toPage, out var back);
        var entry = new Entry { Page = page, PageToDrawing = back, X = x, Y = y, Width = plan.Width, Height = plan.Height, Key = key, LastUsed = _frame };
        page.Entries.Add(entry);
        page.LastBaked = _frame;
        _entries.Add(key, entry);
    }

    /// <summary>
    /// Room on a page: on one there is (a large drawing gets a page of its own), else on a new page within the budget,
    /// else on a new page after emptying the pages drawn from least recently until it fits; never one drawn from in the
    /// frame just finished. At least one page is always allowed.
    /// </summary>
    private bool Place(int width, int height, out Page page, out int x, out int y)
    {
        bool solo = IsLarge(width, height);
        if (!solo)
            foreach (var p in _pages)
            {
                page = p;
                if (!p.Solo && p.TryPlace(width, height, out x, out y)) return true;
            }
        page = null!;
        x = y = 0;
        int pw = solo ? width + 2 * Gap : PageSize, ph = solo ? height + 2 * Gap : PageSize;
        long bytes = 4L * pw * ph;
        while (_pages.Count > 0 && PagesBytes + bytes > BudgetBytes)
        {
            Page? oldest = null;
            // A page baked into in this frame holds what this frame asked for: it is as good as drawn from.
            foreach (var p in _pages)
                if (p.LastFrame < _frame - 1 && p.LastBaked < _frame && (oldest == null || p.LastFrame < oldest.LastFrame)) oldest = p;
            if (oldest == null) return false;
            Empty(oldest);
            Evictions++;
        }
        var texture = (solo ? null : TakeSpare()) ?? _surface.CreatePage(pw, ph);
        if (texture == null) return false;
        page = new Page { Texture = texture, Width = pw, Height = ph, Solo = solo, LastFrame = _frame - 2 };
        _pages.Add(page);
        return page.TryPlace(width, height, out x, out y);
    }

    private Texture? TakeSpare()
    {
        var spare = _spare;
        _spare = null;
        return spare;
    }

    private void Empty(Page page)
    {
        foreach (var e in page.Entries) _entries.Remove(e.Key);
        page.Entries.Clear();
        _pages.Remove(page);
        _surface.ReleasePage(page.Texture);
    }

    /// <summary>Gives back every page and forgets what was asked for (the window's scale changed, or the backend closes).</summary>
    public void Clear()
    {
        while (_pages.Count > 0) Empty(_pages[^1]);
        if (TakeSpare() is { } spare) _surface.ReleasePage(spare);
        _wanted.Clear();
        _wantedKeys.Clear();
    }
}
