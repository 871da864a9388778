using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Platform.Tests.Drawing;

public class DrawingBakeTests
{
    // Lopsided on purpose: a red body with a blue knob up and to the right, so a turn or a mirror shows.
    private static readonly DrawingAsset Figure = DrawingAsset.Parse(
        """{"shapes": [{"type": "rect", "rect": [0, 0, 40, 24], "fill": "#d03020"}, {"type": "circle", "center": [34, 30], "radius": 9, "fill": "#2040e0"}]}""");

    public static TheoryData<float, float, float, float, bool, string> Placements => new()
    {
        // x, y, degrees, pixels per unit, mirrored, tint
        { 30, 60, 0, 1f, false, "#ffffff" },
        { 47.3f, 71.6f, 0, 1.37f, false, "#ffffff" },
        { 60, 60, 37, 1.1f, false, "#ffffff" },
        { 60, 60, 90, 0.8f, false, "#80ff80" },
        { 70, 40, -120, 1.6f, true, "#ffffff" },
        { 50, 70, 15, 1.25f, false, "#ffcc4080" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ABakedDrawingLandsWhereItsTrianglesWould(float x, float y, float degrees, float scale, bool mirrored, string tint)
    {
        var m = Matrix3x2.CreateScale(mirrored ? -scale : scale, -scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(x, y);
        var colour = Color.Hex(tint);

        var direct = new Raster(140, 140);
        Figure.Draw(direct, m, colour);
        var baked = new Raster(140, 140) { UseBakes = true };
        Figure.Draw(baked, m, colour);
        Assert.Equal((1, 0), (baked.TrianglesDrawn, baked.Bakes!.Count));
        baked.NextFrame();
        Figure.Draw(baked, m, colour);

        Assert.Equal(1, baked.Bakes!.Count);
        Assert.Equal(1, baked.QuadsDrawn);
        Assert.Equal(0, baked.TrianglesDrawn);
        var (c0, a0, rgb0) = direct.Summary();
        var (c1, a1, rgb1) = baked.Summary();
        Assert.True(Vector2.Distance(c0, c1) < 1f, $"centre {c1} against {c0}");
        Assert.True(MathF.Abs(a1 - a0) < 0.04f * a0, $"coverage {a1} against {a0}");
        Assert.True(Vector3.Distance(rgb0, rgb1) < 0.03f, $"colour {rgb1} against {rgb0}");
        var (lo0, hi0) = direct.Extent();
        var (lo1, hi1) = baked.Extent();
        Assert.True(Vector2.Distance(lo0, lo1) <= 1.5f && Vector2.Distance(hi0, hi1) <= 1.5f, $"extent {lo1}..{hi1} against {lo0}..{hi0}");
    }

    [Fact]
    public void SizesShareATextureWithinAStepAndTurningKeepsIt()
    {
        var g = new Raster(200, 200) { UseBakes = true };
        var bakes = g.Bakes!;
        Figure.Draw(g, Matrix3x2.CreateScale(1.02f, -1.02f) * Matrix3x2.CreateTranslation(50, 100), Color.White);
        Figure.Draw(g, Matrix3x2.CreateScale(1.10f, -1.10f) * Matrix3x2.CreateRotation(1f) * Matrix3x2.CreateTranslation(90, 100), Color.White);
        g.NextFrame();
        Assert.Equal((1, 1L), (bakes.Count, bakes.Misses));
        Figure.Draw(g, Matrix3x2.CreateScale(1.05f, -1.05f) * Matrix3x2.CreateRotation(2f) * Matrix3x2.CreateTranslation(90, 100), Color.White);
        Assert.Equal((1, 1L, 1L), (g.QuadsDrawn, bakes.Hits, bakes.Misses));
        Figure.Draw(g, Matrix3x2.CreateScale(2f, -2f) * Matrix3x2.CreateTranslation(50, 150), Color.White);
        g.NextFrame();
        Assert.Equal((2, 2L), (bakes.Count, bakes.Misses));
    }

    public static TheoryData<string, float, float> Refused => new()
    {
        { "squashed to half its height", 1f, 0.5f },
        { "larger than a texture may be", 80f, 80f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatCannotBeBakedIsDrawnAsTriangles(string why, float sx, float sy)
    {
        var g = new Raster(200, 200) { UseBakes = true };
        var m = Matrix3x2.CreateScale(sx, -sy) * Matrix3x2.CreateTranslation(10, 150);
        Figure.Draw(g, m, Color.White);
        g.NextFrame();
        Figure.Draw(g, m, Color.White);
        Assert.True(g.TrianglesDrawn == 1 && g.QuadsDrawn == 0 && g.Bakes!.Count == 0 && !g.Bakes.Prepare(Figure, m), why);
    }

    [Fact]
    public void AFullBudgetEmptiesThePageDrawnFromLeastRecentlyButNeverOneOfTheLastFrame()
    {
        var g = new Raster(300, 300) { UseBakes = true };
        var bakes = g.Bakes!;
        bakes.PageSize = 128;
        // Three drawings too large to share a page, each on a page of its own; the budget holds two of them.
        var a = Matrix3x2.CreateScale(2f, -2f) * Matrix3x2.CreateTranslation(20, 120);
        var b = Matrix3x2.CreateScale(2.4f, -2.4f) * Matrix3x2.CreateTranslation(20, 250);
        var c = Matrix3x2.CreateScale(2.5f, -2.5f) * Matrix3x2.CreateTranslation(200, 150);
        var second = DrawingAsset.Parse("""{"shapes": [{"type": "circle", "center": [0, 0], "radius": 20, "fill": "#00ff00"}]}""");
        long Own(DrawingAsset d, Matrix3x2 m) => bakes.TryPlan(d.Bounds, m, out var plan) ? bakes.PageBytesFor(plan) : throw new InvalidOperationException();
        bakes.BudgetBytes = Own(Figure, b) + Math.Max(Own(Figure, a), Own(second, c));

        Figure.Draw(g, a, Color.White);
        Figure.Draw(g, b, Color.White);
        g.NextFrame();
        Assert.Equal((2, 2, 0L), (bakes.Count, bakes.PageCount, bakes.Evictions));

        // Both drawn in the frame before the bake: the third has to wait, nothing is given back.
        Figure.Draw(g, a, Color.White);
        Figure.Draw(g, b, Color.White);
        second.Draw(g, c, Color.White);
        Assert.Equal(2, g.QuadsDrawn);
        g.NextFrame();
        Assert.Equal((2, 0L, 1L), (bakes.Count, bakes.Evictions, bakes.Refused));

        // Now the first was not drawn: its page is emptied for the third.
        Figure.Draw(g, b, Color.White);
        second.Draw(g, c, Color.White);
        g.NextFrame();
        Assert.Equal(1L, bakes.Evictions);
        Assert.True(bakes.Contains(Figure, b) && bakes.Contains(second, c) && !bakes.Contains(Figure, a));
        Assert.Equal((2, 2), (bakes.PageCount, g.Live));
        Assert.True(bakes.BytesInUse <= bakes.BudgetBytes);
    }

    [Theory]
    // A frame that bakes what was prepared (a level loading) makes an empty page ahead, within the budget; a bake that
    // later finds no room takes it instead of making a page in the middle of the level.
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void PreparingLeavesAnEmptyPageReadyWithinTheBudget(int pages, bool spare)
    {
        var g = new Raster(300, 300) { UseBakes = true };
        var bakes = g.Bakes!;
        bakes.PageSize = 128;
        bakes.BudgetBytes = pages * 4L * 128 * 128;
        var small = Matrix3x2.CreateScale(0.5f, -0.5f) * Matrix3x2.CreateTranslation(20, 120);
        Assert.True(bakes.Prepare(Figure, small));
        g.NextFrame();
        Assert.Equal((1, spare, spare ? 2 : 1), (bakes.PageCount, bakes.HasSparePage, g.Live));
        Assert.True(bakes.BytesInUse <= bakes.BudgetBytes);

        // More drawings than the first page has room for: drawn as triangles now, the last baked on the page made
        // ahead at the next frame.
        var m = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(150, 150);
        for (int i = 0; i < 6; i++) DrawingAsset.Parse("""{"shapes": [{"type": "rect", "rect": [0, 0, 40, 36], "fill": "#d03020"}]}""").Draw(g, m, Color.White);
        g.NextFrame();
        if (spare) Assert.Equal((2, false, 2), (bakes.PageCount, bakes.HasSparePage, g.Live));
        bakes.Clear();
        Assert.Equal(0, g.Live);
    }

    [Fact]
    public void ThePagesOnlyAGoneSceneDrewFromAreGivenBackOnceTheNextOneHasSettled()
    {
        var g = new Raster(300, 300) { UseBakes = true };
        var bakes = g.Bakes!;
        bakes.PageSize = 128;
        var shared = Matrix3x2.CreateScale(0.5f, -0.5f) * Matrix3x2.CreateTranslation(20, 120);
        var oldScene = DrawingAsset.Parse("""{"shapes": [{"type": "circle", "center": [0, 0], "radius": 30, "fill": "#00ff00"}]}""");
        var oldOnly = Matrix3x2.CreateScale(1.5f, -1.5f) * Matrix3x2.CreateTranslation(150, 150);
        Figure.Draw(g, shared, Color.White);
        oldScene.Draw(g, oldOnly, Color.White);
        g.NextFrame();
        Assert.Equal((2, 2), (bakes.Count, bakes.PageCount));

        bakes.SceneChanged();
        for (int i = 0; i < DrawingBakeCache.SceneSettleFrames; i++)
        {
            // The new scene shows only what the old one shared with it.
            Assert.Equal(2, bakes.PageCount);
            Figure.Draw(g, shared, Color.White);
            g.NextFrame();
        }
        Assert.Equal((1, 1, 1L), (bakes.Count, bakes.PageCount, bakes.SceneReleases));
        Assert.True(bakes.Contains(Figure, shared) && !bakes.Contains(oldScene, oldOnly));
        Assert.Equal(1, g.Live);
    }

    [Fact]
    public void APageBothScenesUseForgetsTheDrawingsOnlyTheGoneOneDrewFromIt()
    {
        var g = new Raster(300, 300) { UseBakes = true };
        var bakes = g.Bakes!;
        var kept = Matrix3x2.CreateScale(0.5f, -0.5f) * Matrix3x2.CreateTranslation(20, 120);
        var gone = Matrix3x2.CreateScale(0.6f, -0.6f) * Matrix3x2.CreateTranslation(120, 120);
        var oldScene = DrawingAsset.Parse("""{"shapes": [{"type": "rect", "rect": [0, 0, 40, 36], "fill": "#00ff00"}]}""");
        Figure.Draw(g, kept, Color.White);
        oldScene.Draw(g, gone, Color.White);
        g.NextFrame();
        Assert.Equal((2, 1), (bakes.Count, bakes.PageCount));

        bakes.SceneChanged();
        for (int i = 0; i < DrawingBakeCache.SceneSettleFrames; i++)
        {
            Figure.Draw(g, kept, Color.White);
            g.NextFrame();
        }
        Assert.Equal((1, 1, 0L), (bakes.Count, bakes.PageCount, bakes.SceneReleases));
        Assert.True(bakes.Contains(Figure, kept) && !bakes.Contains(oldScene, gone));
    }

    [Fact]
    public void SmallDrawingsShareOnePage()
    {
        var g = new Raster(300, 300) { UseBakes = true };
        for (int i = 5; i >= 0; i--) Figure.Draw(g, Matrix3x2.CreateScale(0.5f + i * 0.2f, -(0.5f + i * 0.2f)) * Matrix3x2.CreateTranslation(20 + i * 40, 150), Color.White);
        g.NextFrame();
        Assert.Equal((6, 1), (g.Bakes!.Count, g.Bakes.PageCount));
    }

    [Fact]
    public void AHierarchyPreparedBeforeItAppearsDrawsFromTexturesInItsFirstFrame() => InAWorld((host, g) =>
    {
        // As a template's prototype: a visitor put at 2.5 times its size, a limb turned and a little smaller.
        var prototype = new Node("Visitor");
        var limb = new Node("Limb");
        limb.SetParent(prototype, worldPositionStays: false);
        limb.LocalScale = new Vector3(0.9f, 0.9f, 1);
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        limb.AddComponent<DrawingRenderer>().Drawing = Figure;
        prototype.AddComponent<DrawingRenderer>().Drawing = Figure;
        Assert.Equal(2, BakePreparation.Prepare(prototype, Matrix4x4.CreateScale(2.5f)));
        prototype.SetActive(false);

        var visitor = new Node("Visitor");
        var arm = new Node("Limb");
        arm.SetParent(visitor, worldPositionStays: false);
        arm.LocalScale = new Vector3(0.9f, 0.9f, 1);
        // The animation has grown the limb a little past the prepared size and turned it further.
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f);
        arm.AddComponent<DrawingRenderer>().Drawing = Figure;
        visitor.AddComponent<DrawingRenderer>().Drawing = Figure;
        visitor.LocalScale = new Vector3(2.7f, 2.7f, 1);
        g.NextFrame();
        host.Step();
        Assert.Equal((2, 0), (g.QuadsDrawn, g.TrianglesDrawn));
    });

    /// <summary>A world with a camera on a 480x270 target that bakes, for one test.</summary>
    private static void InAWorld(Action<HeadlessHost, Raster> test)
    {
        var host = new HeadlessHost();
        var g = new Raster(480, 270) { UseBakes = true };
        Engine.Graphics = g;
        Engine.CreateScene("World");
        try
        {
            new Node("Camera").AddComponent<Camera>();
            test(host, g);
        }
        finally
        {
            Engine.Graphics = NullGraphics.Instance;
        }
    }

    [Theory]
    // A ring growing from a fifth of its size, and a glow (the puff, no drawing of its own) growing from nothing.
    [InlineData(true, 0.2f)]
    [InlineData(false, 0f)]
    public void AGrowingParticlePreparedAheadNeitherBakesNorDrawsTrianglesWhileItGrows(bool ownDrawing, float from) => InAWorld((host, g) =>
    {
        ParticleBurst Burst(Node n)
        {
            var b = n.AddComponent<ParticleBurst>();
            b.Drawing = ownDrawing ? Figure : null;
            b.Count = 1;
            b.Lifetime = new Vector2(1f, 1f);
            b.Speed = Vector2.Zero;
            b.Size = new Vector2(5f, 5f);
            b.SizeOverLife = new[] { from, 1f, 1.15f };
            return b;
        }
        var prototype = new Node("Effect");
        Burst(prototype);
        Assert.True(BakePreparation.Prepare(prototype, Matrix4x4.Identity) >= 2);
        prototype.SetActive(false);
        g.NextFrame();
        int baked = g.Bakes!.Count;

        Burst(new Node("Effect"));
        for (int frame = 0; frame < 50; frame++)
        {
            g.NextFrame();
            host.Step();
            Assert.Equal(0, g.TrianglesDrawn);
        }
        Assert.Equal(baked, g.Bakes.Count);
    });

    [Theory]
    // A mark, and a picture large enough for the picture cache, which a baked texture spares making it then.
    [InlineData(200)]
    [InlineData(1000)]
    public void AHiddenImagePreparedWithItsWindowDrawsFromATextureInItsFirstFrame(int side)
    {
        var w = new Platform.Tests.UI.UiWorld();
        var g = new Raster(960, 540) { UseBakes = true };
        g.Bakes!.PageSize = 1024;
        Engine.Graphics = g;
        try
        {
            // A mark inside a panel, scaled as the window scales it, hidden until it is needed.
            var panel = Platform.Tests.UI.UiWorld.Panel(w.Root, "Panel", new Vector2(960, 540), new Vector2(400, 400));
            panel.Node.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var mark = Platform.Tests.UI.UiWorld.Panel(panel.Node, "Mark", new Vector2(200, 200), new Vector2(side, side));
            mark.Node.AddComponent<Image>().Drawing = Figure;
            mark.Node.SetActive(false);
            Assert.Equal(1, ImagePreparation.Prepare(w.Root));
            g.NextFrame();

            mark.Node.SetActive(true);
            w.Host.Step();
            Assert.Equal((1, 0, 0), (g.QuadsDrawn, g.TrianglesDrawn, g.PicturesAsked));
        }
        finally
        {
            Engine.Graphics = NullGraphics.Instance;
        }
    }

    /// <summary>
    /// A tiny software target: triangles filled at pixel centres, baked textures sampled bilinearly, everything blended
    /// with premultiplied colour as the window does.
    /// </summary>
    private sealed class Raster : IGraphics, IBakeSurface, IKeepsDrawingBakes
    {
        private readonly Vector4[] _pixels;
        private DrawingBakeCache? _bakes;

        public Raster(int width, int height)
        {
            Width = width;
            Height = height;
            _pixels = new Vector4[width * height];
        }

        public int Width { get; }
        public int Height { get; }
        public bool UseBakes { init { if (value) _bakes = new DrawingBakeCache(this) { PageSize = 256, FrameBakeMilliseconds = double.PositiveInfinity }; } }
        public DrawingBakeCache? Bakes => _bakes;
        public int TrianglesDrawn { get; private set; }
        public int QuadsDrawn { get; private set; }
        public int Live { get; private set; }

        /// <summary>A new frame on a clear target: the bakes asked for are made, the counts start again.</summary>
        public void NextFrame()
        {
            Array.Clear(_pixels);
            TrianglesDrawn = QuadsDrawn = 0;
            _bakes?.BeginFrame();
        }

        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
        {
            TrianglesDrawn++;
            Fill(_pixels, Width, Height, vertices, null);
        }

        public Texture? CreatePage(int width, int height)
        {
            Live++;
            return new Bitmap(width, height);
        }

        public void BakeInto(Texture page, DrawingAsset drawing, Matrix3x2 drawingToPage)
        {
            var b = (Bitmap)page;
            Fill(b.Pixels, b.Width, b.Height, drawing.Transform(drawingToPage, Color.White), null);
        }

        public void DrawBaked(Texture texture, ReadOnlySpan<Vertex2> vertices)
        {
            QuadsDrawn++;
            Fill(_pixels, Width, Height, vertices, (Bitmap)texture);
        }

        public void ReleasePage(Texture texture) => Live--;

        /// <summary>Pictures asked of the picture cache (this target has none).</summary>
        public int PicturesAsked { get; private set; }
        public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
            Action<IGraphics, Matrix3x2> draw)
        {
            PicturesAsked++;
            return false;
        }

        private static void Fill(Vector4[] target, int w, int h, ReadOnlySpan<Vertex2> v, Bitmap? texture)
        {
            for (int t = 0; t + 2 < v.Length; t += 3)
            {
                var (a, b, c) = (v[t], v[t + 1], v[t + 2]);
                float area = Cross(a.Position, b.Position, c.Position);
                if (MathF.Abs(area) < 1e-9f) continue;
                var lo = Vector2.Min(a.Position, Vector2.Min(b.Position, c.Position));
                var hi = Vector2.Max(a.Position, Vector2.Max(b.Position, c.Position));
                for (int y = Math.Max(0, (int)lo.Y - 1); y <= Math.Min(h - 1, (int)hi.Y + 1); y++)
                    for (int x = Math.Max(0, (int)lo.X - 1); x <= Math.Min(w - 1, (int)hi.X + 1); x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float wa = Cross(b.Position, c.Position, p) / area, wb = Cross(c.Position, a.Position, p) / area, wc = 1 - wa - wb;
                        if (wa < 0 || wb < 0 || wc < 0) continue;
                        Vector4 src;
                        if (texture == null)
                        {
                            // Straight-alpha vertex colours, premultiplied after interpolation as the window's shader sees them.
                            var col = ToVector(a.Color) * wa + ToVector(b.Color) * wb + ToVector(c.Color) * wc;
                            src = new Vector4(col.X * col.W, col.Y * col.W, col.Z * col.W, col.W);
                        }
                        else
                        {
                            var uv = a.Uv * wa + b.Uv * wb + c.Uv * wc;
                            src = texture.Sample(uv) * ToVector(a.Color);
                        }
                        ref var d = ref target[y * w + x];
                        d = src + d * (1 - src.W);
                    }
            }
        }

        private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

        /// <summary>Centre of coverage, total coverage and the mean (unpremultiplied) colour.</summary>
        public (Vector2 Centre, float Coverage, Vector3 Colour) Summary()
        {
            Vector2 centre = default;
            float total = 0;
            Vector3 rgb = default;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var p = _pixels[y * Width + x];
                    centre += new Vector2(x + 0.5f, y + 0.5f) * p.W;
                    total += p.W;
                    rgb += new Vector3(p.X, p.Y, p.Z);
                }
            return (centre / total, total, rgb / total);
        }

        /// <summary>The box of the pixels at least half covered.</summary>
        public (Vector2 Min, Vector2 Max) Extent()
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (_pixels[y * Width + x].W < 0.5f) continue;
                    lo = Vector2.Min(lo, new Vector2(x, y));
                    hi = Vector2.Max(hi, new Vector2(x, y));
                }
            return (lo, hi);
        }

        public void Clear(Color color) { }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public float GlyphAdvance(int codepoint, float size) => size * 0.5f;
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
    }

    private sealed class Bitmap : Texture
    {
        public Bitmap(int width, int height)
        {
            Width = width;
            Height = height;
            Pixels = new Vector4[width * height];
        }

        public override int Width { get; }
        public override int Height { get; }
        public Vector4[] Pixels { get; }

        /// <summary>Bilinear, clamped at the border; uv (0, 0) is the top left corner of the texture.</summary>
        public Vector4 Sample(Vector2 uv)
        {
            float fx = uv.X * Width - 0.5f, fy = uv.Y * Height - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            Vector4 At(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
            return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), tx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx), ty);
        }
    }
}
