/// <summary>Actions of a person, in the order of the humanoid action table.</summary>
public enum Acting
{
    Bow, Smash, Stab, Swing, Buffdown, Buffup, Dance1, Dance2, Dance3, Die, Duck, Fall, Ground, Hurt, Idle,
    Jump, Leap, Pull, Push, Roll, Run, Sad, Sit, Slide, Spring, Walk,
}
