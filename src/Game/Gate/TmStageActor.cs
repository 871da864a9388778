namespace Vell.Tollmere;

/// <summary>A visitor, monster or police officer at the gate.</summary>
public class TmStageActor : TmStageObject
{
    /// <summary>Plays the animator state at once on the base layer.</summary>
    public void PlayMotion(string motionName) => _animator?.Play(motionName, 0, 0f);
}
