/// <summary>A monster's action table: each action plays its animator state.</summary>
public class MonsterAnimation : MonsterCharacterAnimation
{
    public static readonly string[] States =
    {
        "attack", "attack-bow", "attack-smash", "attack-stab", "attack-swing", "buff-down", "buff-up", "dance1", "dance2",
        "dance3", "die", "duck", "fall", "fly", "ground", "happy", "hurt", "idle", "jump", "laugh", "leap", "pull", "push",
        "roll", "run", "sad", "sit", "slide-down", "spring", "sleep", "walk",
    };

    public override void SetAnimation(MonsterActing Monsteracting)
    {
        if (IsDead) return;
        MonsterActing = Monsteracting;
        var i = (int)Monsteracting;
        if (i >= 0 && i < States.Length) Animator?.Play(States[i], 0, 0f);
    }
}
