using System.Numerics;
using Tollmere.Platform;

/// <summary>Turns its node about the vertical axis at 100 degrees per second of game time.</summary>
public class Rotate : Component
{
    public Vector3 angle;

    public override void OnStart() => angle = Node.LocalEulerAngles;

    public override void OnUpdate()
    {
        angle.Y += 100f * Time.DeltaTime;
        Node.LocalEulerAngles = angle;
    }
}
