using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;

namespace Tollmere.Bench;

/// <summary>
/// The bookkeeping of drawings kept as textures, on a surface that keeps nothing (so the GPU's part is left out): a hit
/// must cost a lookup and a quad and allocate nothing; a miss adds the bake; over the budget the oldest go.
/// </summary>
[MemoryDiagnoser]
public class DrawingBakeBenchmarks
{
    private DrawingBakeCache _cache = null!;
    private Drawing[] _drawings = null!;
    private Matrix3x2 _placement;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _cache = new DrawingBakeCache(new NoSurface());
        _drawings = Enumerable.Range(0, 64).Select(i => Drawing.Parse(
            $$"""{"shapes": [{"type": "circle", "center": [0, 0], "radius": {{20 + i}}, "fill": "#ff8040"}]}""", "bench/" + i)).ToArray();
        _placement = Matrix3x2.CreateScale(1.3f, -1.3f) * Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(300, 200);
        _cache.TryDraw(_drawings[0], _placement, Color.White);
        _cache.BeginFrame();
    }

    [Benchmark]
    public bool Hit() => _cache.TryDraw(_drawings[0], _placement, Color.White);

    /// <summary>A drawing not kept yet: asked for, baked at the next frame start and kept, then given back so the next call misses again.</summary>
    [Benchmark]
    public int Miss()
    {
        _cache.TryDraw(_drawings[1], _placement, Color.White);
        _cache.BeginFrame();
        int kept = _cache.Count;
        _cache.Clear();
        return kept;
    }

    /// <summary>One small page walked by 64 drawings: every few frames the page is full, emptied and filled again.</summary>
    [Benchmark]
    public int MissWithEviction()
    {
        _cache.PageSize = 256;
        _cache.BudgetBytes = 0;
        _next = (_next + 1) % _drawings.Length;
        _cache.TryDraw(_drawings[_next], _placement, Color.White);
        _cache.BeginFrame();
        _cache.BeginFrame();
        return _cache.Count;
    }

    private sealed class NoSurface : IBakeSurface
    {
        private sealed class Nothing : Texture
        {
            public override int Width => 0;
            public override int Height => 0;
        }

        private static readonly Nothing One = new();
        public Texture? CreatePage(int width, int height) => One;
        public void BakeInto(Texture page, Drawing drawing, Matrix3x2 drawingToPage) { }
        public void DrawBaked(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
        public void ReleasePage(Texture texture) { }
    }
}
