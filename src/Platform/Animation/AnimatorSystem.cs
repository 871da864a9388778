namespace Tollmere.Platform.Animation;

/// <summary>Advances and samples the enabled animators once per frame, after the late steps.</summary>
internal static class AnimatorSystem
{
    /// <summary>One engine context's animators.</summary>
    private sealed class Registry
    {
        public readonly List<Animator?> Animators = new();
        public bool Installed, Iterating, Dirty;
    }

    private static readonly ContextLocal<Registry> s_registry = new(() => new Registry());
    private static readonly Action UpdateAction = Update;

    public static void Register(Animator a)
    {
        var r = s_registry.Value;
        if (!r.Installed)
        {
            r.Installed = true;
            Engine.AddHook(FramePhase.PostLate, UpdateAction);
        }
        if (!r.Animators.Contains(a)) r.Animators.Add(a);
    }

    public static void Unregister(Animator a)
    {
        var r = s_registry.Value;
        int i = r.Animators.IndexOf(a);
        if (i < 0) return;
        // Clips may switch nodes off and with them other animators while the list is walked.
        if (r.Iterating) { r.Animators[i] = null; r.Dirty = true; }
        else r.Animators.RemoveAt(i);
    }

    private static void Update()
    {
        var r = s_registry.Value;
        var Animators = r.Animators;
        r.Iterating = true;
        int n = Animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = Animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.FrameStep(); }
            catch (Exception e) { Log.Exception(e, $"Animator of {a.Node.Path}"); }
        }
        r.Iterating = false;
        if (r.Dirty)
        {
            r.Dirty = false;
            Animators.RemoveAll(static a => a == null);
        }
    }
}
