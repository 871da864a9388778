/*
 * Paints the portrait from back to front on one canvas: frame discs, rays, coat, coat details,
 * then the head. Rays and coat are cut to circles inside the rim, while the head goes on uncut so
 * the tassel can cover it.
 */
namespace SkinForge.Skin;

/// <summary>The gatekeeper's portrait beside the tutorial's lines: Dangu in a round frame, hat and ears breaking out of it.</summary>
public static class DanguArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/Dangu", 400, 400, "Dangu the gatekeeper puppy, bust portrait").Frame();
        float cx = 200, cy = 192, r = 176;
        a.Add(Sh.Circle(cx, cy - 6, r + 10).Fill(Col.Hex("#5A3A1A").Alpha(0.15f)));
        a.Add(Sh.Circle(cx, cy, r + 10).Fill("#FFF3DA").Line("#8A5A2B", 6));
        a.Add(Sh.Circle(cx, cy, r - 4).Fill(Grad.Vertical(cy + r, cy - r, "#9ED8FF", "#E6F6FF")));
        // Soft rays behind the head.
        for (int i = 0; i < 12; i++)
        {
            float ang = i * 30 * MathF.PI / 180f;
            var p1 = new System.Numerics.Vector2(cx + MathF.Cos(ang - 0.12f) * (r - 8), cy + 20 + MathF.Sin(ang - 0.12f) * (r - 8));
            var p2 = new System.Numerics.Vector2(cx + MathF.Cos(ang + 0.12f) * (r - 8), cy + 20 + MathF.Sin(ang + 0.12f) * (r - 8));
            // The rays fan out from 20 above the frame's centre, so the upward one would reach
            // about 379, past the clip circle's top at 362.
            var tri = Clip.ToConvex(new[] { new System.Numerics.Vector2(cx, cy + 20), p1, p2 }, Clip.Ellipse(cx, cy, r - 6, r - 6, 96));
            if (tri.Count >= 3) a.Add(Sh.Poly(tri).Fill(Col.Hex("#FFFFFF").Alpha(0.3f)));
        }
        // The coat, cut to the frame's circle.
        float s = 0.78f, hx = cx, hy = cy + 30;
        // The clip circle is in canvas coordinates, so the outline is transformed by hand first.
        // Its hx, hy and s must match the Place calls below, or coat and details separate.
        var coat = Puppy.CoatOutline().Select(p => new System.Numerics.Vector2(hx + p.X * s, hy + p.Y * s)).ToList();
        var cut = Clip.ToConvex(coat, Clip.Ellipse(cx, cy, r - 4, r - 4, 120));
        a.Add(Sh.Poly(cut).Fill(Grad.Vertical(hy - 60, cy - r, Puppy.Coat.Light(0.1f), Puppy.Coat.Dark(0.15f))).Line(Puppy.Ink, 4));
        a.Add(Sh.Group(Puppy.CoatDetail()).Place(hx, hy, s));
        a.Add(Sh.Group(Puppy.FullHead()).Place(hx, hy, s));
        return a;
    }
}
