using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>
/// Draws every active renderer of the loaded scenes through the main camera (render order 0), after clearing the
/// frame to the camera's background (order -1000, before the behind-the-world canvas). Renderers are collected by a
/// walk of the hierarchy that carries world matrices down, sorted by world z (more negative in front), sorting order
/// and hierarchy order. Lists are reused from frame to frame, so steady frames allocate nothing.
/// </summary>
public static class WorldRenderPass
{
    public const int Order = 0;
    public const int ClearOrder = -1000;

    private struct Entry
    {
        public Renderer Renderer;
        public Matrix3x2 World;
        public float Z;
        public int Sorting;
        public int Index;
    }

    private static int Compare(Entry a, Entry b)
    {
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1; // farther (more positive z) first
        if (a.Sorting != b.Sorting) return a.Sorting < b.Sorting ? -1 : 1;
        return a.Index.CompareTo(b.Index);
    }

    private static readonly Action<IGraphics> DrawAction = Draw;
    private static readonly Action<IGraphics> ClearAction = Clear;
    /// <summary>One engine context's pass: whether it is registered, and the renderers of the frame.</summary>
    private sealed class PassState
    {
        public Entry[] Entries = new Entry[512];
        public Entry[] Scratch = new Entry[512];
        public int Count;
        public bool Registered;
        public int LastDrawCount;
    }

    private static readonly ContextLocal<PassState> s_state = new(() => new PassState());
    private static Entry[] Entries { get => s_state.Value.Entries; set => s_state.Value.Entries = value; }
    private static Entry[] Scratch { get => s_state.Value.Scratch; set => s_state.Value.Scratch = value; }
    private static int Count { get => s_state.Value.Count; set => s_state.Value.Count = value; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public static int LastDrawCount { get => s_state.Value.LastDrawCount; private set => s_state.Value.LastDrawCount = value; }

    /// <summary>Adds the passes once per engine lifetime (renderers and cameras call it when enabled).</summary>
    public static void EnsureRegistered()
    {
        var state = s_state.Value;
        if (state.Registered) return;
        state.Registered = true;
        Engine.AddRenderPass(ClearOrder, ClearAction);
        Engine.AddRenderPass(Order, DrawAction);
    }

    /// <summary>The x/y part of a world matrix, as the world pass draws it.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static void Clear(IGraphics g)
    {
        if (Camera.Main is { ClearBackground: true } cam) g.Clear(cam.BackgroundColor);
    }

    /// <summary>World to framebuffer pixels for the main camera, or the default view (origin, half-height 5).</summary>
    public static Matrix3x2 CurrentView(IGraphics g) =>
        Camera.Main is { } cam ? cam.WorldToPixels(g.Width, g.Height) : Camera.ViewMatrix(Vector2.Zero, 5f, g.Width, g.Height);

    private static void Draw(IGraphics g)
    {
        Count = 0;
        var scenes = Engine.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) Collect(roots[r], Matrix4x4.Identity);
        }
        if (Count == 0) { LastDrawCount = 0; return; }
        Sort(Entries, Scratch, Count);
        var view = CurrentView(g);
        for (int i = 0; i < Count; i++)
        {
            ref var e = ref Entries[i];
            try { e.Renderer.Render(g, e.World * view); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing {e.Renderer}"); }
            e.Renderer = null!; // do not keep destroyed renderers alive until the next frame
        }
        LastDrawCount = Count;
    }

    // The runtime's generic sort and resize would be compiled for this struct the first time a frame holds many
    // renderers (a judgement's effects), in the middle of a level: these are the game's own and compiled ahead.
    private static void Grow()
    {
        var bigger = new Entry[Entries.Length * 2];
        Array.Copy(Entries, bigger, Count);
        Entries = bigger;
        Scratch = new Entry[bigger.Length];
    }

    /// <summary>Sorts the first <paramref name="count"/> entries by <see cref="Compare"/>: insertion sort for short runs, merged bottom up.</summary>
    private static void Sort(Entry[] items, Entry[] scratch, int count)
    {
        const int Run = 16;
        for (int start = 0; start < count; start += Run)
        {
            int end = Math.Min(start + Run, count);
            for (int i = start + 1; i < end; i++)
            {
                var item = items[i];
                int j = i - 1;
                while (j >= start && Compare(items[j], item) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = item;
            }
        }
        var from = items;
        var to = scratch;
        for (int width = Run; width < count; width *= 2)
        {
            for (int left = 0; left < count; left += 2 * width)
            {
                int mid = Math.Min(left + width, count), right = Math.Min(left + 2 * width, count);
                int a = left, b = mid, k = left;
                while (a < mid && b < right) to[k++] = Compare(from[b], from[a]) < 0 ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < right) to[k++] = from[b++];
            }
            (from, to) = (to, from);
        }
        if (!ReferenceEquals(from, items)) Array.Copy(from, items, count);
        // The scratch copies would keep renderers destroyed later alive.
        Array.Clear(scratch, 0, count);
    }

    private static void Collect(Node node, Matrix4x4 parent)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var world = node.LocalMatrix * parent;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.IsActiveAndEnabled) continue;
            if (Count == Entries.Length) Grow();
            ref var e = ref Entries[Count];
            e.Renderer = r;
            e.World = To2D(world);
            e.Z = world.M43;
            e.Sorting = r.SortingOrder;
            e.Index = Count;
            Count++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], world);
    }
}
