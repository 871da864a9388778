namespace Tollmere.Platform.Animation;

/// <summary>Advances and samples the enabled animators once per frame, after the late steps.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator?> Animators = new();
    private static readonly Action UpdateAction = Update;
    private static bool _installed, _iterating, _dirty;

    static AnimatorSystem()
    {
        Engine.ResetCallbacks += () =>
        {
            Animators.Clear();
            _installed = false;
            _iterating = _dirty = false;
        };
    }

    public static void Register(Animator a)
    {
        if (!_installed)
        {
            _installed = true;
            Engine.AddHook(FramePhase.PostLate, UpdateAction);
        }
        if (!Animators.Contains(a)) Animators.Add(a);
    }

    public static void Unregister(Animator a)
    {
        int i = Animators.IndexOf(a);
        if (i < 0) return;
        // Clips may switch nodes off and with them other animators while the list is walked.
        if (_iterating) { Animators[i] = null; _dirty = true; }
        else Animators.RemoveAt(i);
    }

    private static void Update()
    {
        _iterating = true;
        int n = Animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = Animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.FrameStep(); }
            catch (Exception e) { Log.Exception(e, $"Animator of {a.Node.Path}"); }
        }
        _iterating = false;
        if (_dirty)
        {
            _dirty = false;
            Animators.RemoveAll(static a => a == null);
        }
    }
}
