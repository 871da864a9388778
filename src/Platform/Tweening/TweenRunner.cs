namespace Tollmere.Platform.Tweening;

/// <summary>Advances the running tweens once per frame, after the late steps. Installed by the first tween.</summary>
internal static class TweenRunner
{
    /// <summary>One engine context's running tweens.</summary>
    private sealed class Running
    {
        public readonly List<Tweener> Active = new();
        public bool Installed;
    }

    private static readonly ContextLocal<Running> s_running = new(() => new Running());
    private static readonly Action UpdateAction = Update;

    public static IReadOnlyList<Tweener> Tweens => s_running.Value.Active;

    public static T Add<T>(T tween) where T : Tweener
    {
        var r = s_running.Value;
        if (!r.Installed)
        {
            r.Installed = true;
            Engine.AddHook(FramePhase.PostLate, UpdateAction);
        }
        r.Active.Add(tween);
        return tween;
    }

    private static void Update()
    {
        var Active = s_running.Value.Active;
        // Tweens added while this runs (completions that start new ones) wait for the next frame.
        int n = Active.Count;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var t = Active[i];
            if (!t.IsActive) continue;
            if (t.CreatedInFrame && t.CreatedFrame == frame) continue;
            try
            {
                t.Advance(t.UsesUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception e)
            {
                t.Kill();
                Log.Exception(e, "Tween");
            }
        }
        Active.RemoveAll(static t => !t.IsActive);
    }
}
