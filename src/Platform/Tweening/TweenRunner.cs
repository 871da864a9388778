namespace Tollmere.Platform.Tweening;

/// <summary>Advances the running tweens once per frame, after the late steps. Installed by the first tween.</summary>
internal static class TweenRunner
{
    private static readonly List<Tweener> Active = new();
    private static readonly Action UpdateAction = Update;
    private static bool _installed;

    static TweenRunner()
    {
        Engine.ResetCallbacks += () =>
        {
            Active.Clear();
            _installed = false;
        };
    }

    public static IReadOnlyList<Tweener> Tweens => Active;

    public static T Add<T>(T tween) where T : Tweener
    {
        if (!_installed)
        {
            _installed = true;
            Engine.AddHook(FramePhase.PostLate, UpdateAction);
        }
        Active.Add(tween);
        return tween;
    }

    private static void Update()
    {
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
