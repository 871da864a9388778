namespace Tollmere.Platform.Animation;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays and at what speed.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
}
