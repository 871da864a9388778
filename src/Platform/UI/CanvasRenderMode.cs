namespace Tollmere.Platform.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the world, in reference pixels of the screen.</summary>
    Overlay,
    /// <summary>Before the world (stage backgrounds), in reference pixels of the screen.</summary>
    BehindWorld,
    /// <summary>In the world: placed by the canvas node, seen through the world camera (head-up displays).</summary>
    WorldSpace,
}
