namespace ArtForge.Humans;

/// <summary>The one skeleton every citizen and the police share (drawing units, y up, feet at 0, facing left).</summary>
public static class HumanRig
{
    public const float Hip = 36;
    public const float HipX = 5, HipY = 2;
    public const float ShoulderX = 8, ShoulderY = 26;
    public const float Neck = 30;
    public const float HandY = -26;
    public const float EyeY = 25;
    // Head geometry (head space: origin at the neck).
    public const float HeadCY = 26, HeadRX = 26, HeadRY = 24;
}
