using Tollmere.Platform.Animation;

namespace Vell;

public static partial class VUtil
{
    /// <summary>Plays the named state (the current one for an empty name) from a normalized time.</summary>
    public static void SetAnimationTime(Animator? animator, string? stateName, float normalizedTime)
    {
        if (animator == null) return;
        var name = string.IsNullOrEmpty(stateName) ? animator.CurrentStateName : stateName;
        if (name.Length == 0) return;
        animator.Play(name, 0, normalizedTime);
    }

    /// <summary>The name of the animator's clip whose name is that of the current state; empty without states or such a clip.</summary>
    public static string GetCurrentAnimationName(Animator? animator)
    {
        if (animator == null || animator.States.Count == 0) return "";
        var info = animator.GetCurrentStateInfo(0);
        foreach (var state in animator.States)
            if (state.Clip is { } clip && info.IsName(clip.Name)) return clip.Name;
        return "";
    }

    /// <summary>The length in seconds of the current state's clip (0 without one).</summary>
    public static float GetAnimationDuration(Animator? animator) => animator?.GetCurrentStateInfo(0).Length ?? 0f;

    /// <summary>The current state's normalized time: 0 at its start, 1 after one pass.</summary>
    public static float GetAnimationNormalTime(Animator? animator) => animator?.GetCurrentStateInfo(0).NormalizedTime ?? 0f;

    /// <summary>The seconds into the current state: duration × normalized time, 0 for a clip of no length.</summary>
    public static float GetAnimationTime(Animator? animator)
    {
        float duration = GetAnimationDuration(animator);
        return duration == 0f ? 0f : duration * GetAnimationNormalTime(animator);
    }
}
