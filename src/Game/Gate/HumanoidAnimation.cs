/// <summary>A person's action table: each action plays its animator state.</summary>
public class HumanoidAnimation : CharacterAnimation
{
    public static readonly string[] States =
    {
        "attack-bow", "attack-smash", "attack-stab", "attack-swing", "buff-down", "buff-up", "dance1", "dance2", "dance3",
        "die", "duck", "fall", "ground", "hurt", "idle", "jump", "leap", "pull", "push", "roll", "run", "sad", "sit",
        "slide-down", "spring", "walk",
    };

    public override void SetAnimation(Acting acting)
    {
        if (IsDead) return;
        Acting = acting;
        var i = (int)acting;
        if (i >= 0 && i < States.Length) Animator?.Play(States[i], 0, 0f);
    }
}
