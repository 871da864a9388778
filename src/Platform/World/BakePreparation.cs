using System.Numerics;
using Tollmere.Platform.Drawing;

namespace Tollmere.Platform.World;

/// <summary>
/// Bakes the drawings of a hierarchy that is about to appear (a template's prototype) at the sizes the main camera will
/// show them, so the first frame it is on screen draws quads instead of baking. Inactive parts are included: animations
/// switch them on later.
/// </summary>
public static class BakePreparation
{
    /// <summary>
    /// Bakes every drawing under <paramref name="root"/>, whose own transform is replaced by <paramref name="rootToWorld"/>
    /// (where and how large it will be put); returns how many are kept.
    /// </summary>
    public static int Prepare(Node root, Matrix4x4 rootToWorld)
    {
        var g = Engine.Graphics;
        if (g.Bakes is not { } bakes) return 0;
        var view = WorldRenderPass.CurrentView(g);
        return Walk(root, rootToWorld, view, bakes);
    }

    private static int Walk(Node node, Matrix4x4 world, Matrix3x2 view, Drawing.DrawingBakeCache bakes)
    {
        int kept = 0;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var toPixels = WorldRenderPass.To2D(world) * view;
            if (comps[i] is DrawingRenderer { Drawing: { } d } r && bakes.Prepare(d, r.DrawingToPixels(toPixels))) kept++;
            // Particles are baked at the largest they grow to, and an octave smaller each time down to the smallest they
            // start at: a particle is drawn from a texture at most an octave larger than it (a few pixels across, from
            // any), so one growing from small needs no bake while it grows. Bursts without a drawing show the puff.
            if (comps[i] is ParticleBurst b)
            {
                var pd = b.Drawing ?? ParticleBurst.Puff;
                var largest = b.LargestDrawingToLocal() * toPixels;
                if (!bakes.Prepare(pd, largest)) continue;
                kept++;
                float smallest = b.SmallestSize / MathF.Max(1e-6f, b.LargestSize);
                for (float k = 0.5f; k > smallest * 0.5f && k >= 1f / 32f; k *= 0.5f)
                    if (bakes.Prepare(pd, Matrix3x2.CreateScale(k) * largest)) kept++;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) kept += Walk(children[i], children[i].LocalMatrix * world, view, bakes);
        return kept;
    }
}
