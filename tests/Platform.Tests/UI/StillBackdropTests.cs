using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class StillBackdropTests
{
    /// <summary>
    /// Writes a frame as words: the name of each drawn part (told apart by colour), "[" and "]" around a layer,
    /// "kept" for a kept layer shown again. Keeps layers by key as a backend would.
    /// </summary>
    private sealed class FrameLog : IGraphics
    {
        private readonly NullGraphics _measure = new();
        private readonly Dictionary<object, ulong> _kept = new();
        public bool Keeps = true;
        /// <summary>Also writes each scissor as "&lt;x,y,w,h" and its end as "&gt;".</summary>
        public bool Clips;
        public readonly Dictionary<Color, string> Names = new();
        public List<string> Events { get; } = new();
        public int Width => 1920;
        public int Height => 1080;
        public void Clear(Color color) { }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
        {
            if (vertices.Length > 0) Events.Add(Names.TryGetValue(vertices[0].Color, out var n) ? n : "?");
        }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) => DrawTriangles(vertices);
        public void DrawText(string text, Vector2 position, float size, Color color) => Events.Add(text);
        public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
        public float GlyphAdvance(int codepoint, float size) => _measure.GlyphAdvance(codepoint, size);
        public void PushScissor(int x, int y, int width, int height)
        {
            if (Clips) Events.Add($"<{x},{y},{width},{height}");
        }
        public void PopScissor()
        {
            if (Clips) Events.Add(">");
        }
        public Texture? LoadTexture(string path) => null;
        public bool KeepsLayers => Keeps;
        public bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha)
        {
            if (!_kept.TryGetValue(key, out var c) || c != content) return false;
            if (alpha > 0f) Events.Add("kept");
            return true;
        }
        public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0)
        {
            if (!Keeps) return false;
            Events.Add("[");
            if (key != null) _kept[key] = content;
            return true;
        }
        public void EndLayer(float alpha) => Events.Add("]");
    }

    private static readonly Color World = new(0.1f, 0.2f, 0.3f, 1f);
    private static readonly Color Hud = new(0.9f, 0.1f, 0.1f, 1f);
    private static readonly Color Dim = new(0.1f, 0.1f, 0.1f, 0.6f);
    private static readonly Color Panel = new(1f, 0.97f, 0.93f, 1f);
    private static readonly Color Label = new(0.2f, 0.8f, 0.2f, 1f);

    /// <summary>
    /// A world pass, a HUD part and a popup with a still backdrop on its dim, holding an opaque panel (600x400 around
    /// the centre) and a label on it. Steps the frames; between them <paramref name="change"/> may move things.
    /// </summary>
    private static List<string> Frames(int count, Action<int, RectTransform, CanvasGroup>? change = null, bool keeps = true,
        Vector2? panelSize = null)
    {
        var w = new UiWorld();
        var g = new FrameLog { Keeps = keeps, Clips = panelSize != null };
        g.Names[World] = "world";
        g.Names[Hud] = "hud";
        g.Names[Dim] = "dim";
        g.Names[Panel] = "panel";
        g.Names[Label] = "label";
        Engine.Graphics = g;
        // Stands for the world: a quad drawn by a render pass of its own.
        Engine.AddRenderPass(0, target =>
        {
            var v = new Vertex2(Vector2.Zero, World);
            target.DrawTriangles(new[] { v, v, v });
        });
        var hud = UiWorld.Panel(w.Root, "Hud", new Vector2(960, 540), new Vector2(100, 100));
        UiBuild.Image(hud, Hud);
        var popup = UiBuild.Fill(w.Root, "Popup");
        UiBuild.Image(popup, Dim);
        popup.Node.AddComponent<StillBackdrop>();
        var fade = popup.Node.AddComponent<CanvasGroup>();
        var panel = UiWorld.Panel(popup.Node, "Panel", new Vector2(960, 540), panelSize ?? new Vector2(600, 400));
        UiBuild.Image(panel, Panel, cornerRadius: 20);
        UiBuild.Image(UiWorld.Panel(panel.Node, "Label", new Vector2(300, 200), new Vector2(200, 50)), Label);
        var frames = new List<string>();
        for (int i = 0; i < count; i++)
        {
            change?.Invoke(i, hud, fade);
            g.Events.Clear();
            w.Host.Step();
            frames.Add(string.Join(" ", g.Events));
        }
        return frames;
    }

    private const string Usual = "world hud dim panel label";

    [Fact]
    public void WhatLiesBelowIsMadeIntoAPictureOnItsThirdFrameAlikeAndShownFromItWhileItDrawsTheSame()
    {
        var frames = Frames(5, (i, hud, _) =>
        {
            // A change below (the HUD part moves out from under the panel) ends the picture.
            if (i == 4) hud.Node.LocalPosition = new Vector3(-600, 0, 0);
        });
        Assert.Equal(new[]
        {
            // The frame the popup opens in and the next are drawn as usual; what the opaque panel hides is left out of
            // the picture.
            Usual, Usual, "[ world dim ] panel label", "kept panel label", Usual,
        }, frames);
    }

    [Fact]
    public void UnderALargeWindowThePictureIsMadeAndShownOnlyInTheBandsAroundIt()
    {
        // A 1600x900 panel with rounded corners hides 182..1738 x 112..968 (its corners and rim stay outside).
        const string top = "<0,0,1920,112", bottom = "<0,968,1920,112", left = "<0,112,182,856", right = "<1738,112,182,856";
        var frames = Frames(4, panelSize: new Vector2(1600, 900));
        const string shown = $"{top} kept > {bottom} kept > {left} kept > {right} kept >";
        Assert.Equal(new[]
        {
            Usual, Usual,
            // Made band by band into one picture of the screen's size, then shown band by band.
            $"[ {top} world dim > {bottom} world dim > {left} world dim > {right} world dim > ] {shown} panel label",
            $"{shown} panel label",
        }, frames);
    }

    [Fact]
    public void ASceneThatKeepsMovingIsDrawnAsUsualAndOnlyWhatTheOpaquePanelHidesMayMove()
    {
        // Moving out in the open: no picture is made.
        var open = Frames(4, (i, hud, _) => hud.Node.LocalPosition = new Vector3(-700 + 10 * i, 0, 0));
        Assert.Equal(new[] { Usual, Usual, Usual, Usual }, open);
        // Moving wholly behind the panel (inside its rounded corners) cannot show: the picture stays.
        var hidden = Frames(5, (i, hud, _) => hud.Node.LocalPosition = new Vector3(10 * i, 0, 0));
        Assert.Equal(new[] { Usual, Usual, "[ world dim ] panel label", "kept panel label", "kept panel label" }, hidden);
    }

    [Fact]
    public void AFadingPopupOrABackendWithoutKeptLayersDrawsEverythingEachFrame()
    {
        // Fading, the popup is a group shown from a layer of its own over the world, drawn every frame.
        Assert.Equal(new[] { "[ dim panel label ] world hud kept", "world hud kept" }, Frames(2, (_, _, fade) => fade.Alpha = 0.5f));
        Assert.Equal(new[] { "world hud dim panel label", "world hud dim panel label" }, Frames(2, keeps: false));
    }
}
