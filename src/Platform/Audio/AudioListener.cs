using System.Numerics;

namespace Tollmere.Platform.Audio;

/// <summary>Where sounds are heard from (usually on the camera). Without an active listener that place is the origin.</summary>
public sealed class AudioListener : Component
{
    // Each engine context's active listener.
    private static readonly ContextValue<AudioListener?> s_current = new();
    private static AudioListener? _current { get => s_current.Value; set => s_current.Value = value; }

    /// <summary>The world position of the active listener, or the origin.</summary>
    public static Vector3 Position => _current is { IsActiveAndEnabled: true } l ? l.Node.Position : Vector3.Zero;

    public override void OnEnable() => _current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
