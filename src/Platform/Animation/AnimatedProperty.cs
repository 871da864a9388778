namespace Tollmere.Platform.Animation;

/// <summary>What a curve drives on its node.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local z rotation in degrees.</summary>
    Rotation,
    /// <summary>Local scale, x and y alike.</summary>
    Scale,
    ScaleX, ScaleY,
    /// <summary>The node's active flag: on from 0.5.</summary>
    Active,
    /// <summary>Channels of the tint of the node's <see cref="Rendering.ITintable"/> component.</summary>
    ColorR, ColorG, ColorB, ColorA,
}
