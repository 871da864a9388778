using System.Numerics;

namespace Tollmere.Platform.Audio;

/// <summary>Where sounds are heard from (usually on the camera). Without an active listener that place is the origin.</summary>
public sealed class AudioListener : Component
{
    private static AudioListener? _current;

    /// <summary>The world position of the active listener, or the origin.</summary>
    public static Vector3 Position => _current is { IsActiveAndEnabled: true } l ? l.Node.Position : Vector3.Zero;

    public override void OnEnable() => _current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
