/// <summary>Actions of a monster, in the order of the monster action table (numbered differently from <see cref="Acting"/>).</summary>
public enum MonsterActing
{
    Attack, Bow, Smash, Stab, Swing, Buffdown, Buffup, Dance1, Dance2, Dance3, Die, Duck, Fall, Fly, Ground, Happy,
    Hurt, Idle, Jump, Laugh, Leap, Pull, Push, Roll, Run, Sad, Sit, Slide, Spring, Sleep, Walk,
}
