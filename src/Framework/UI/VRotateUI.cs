using System.Numerics;
using Tollmere.Platform;

namespace Vell;

/// <summary>Spins its node about its own forward (z) axis, <see cref="Speed"/> degrees per second of game time.</summary>
public class VRotateUI : Component
{
    public float Speed = 10f;

    public override void OnUpdate()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Speed * Time.DeltaTime * MathF.PI / 180f);
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * turn);
    }
}
