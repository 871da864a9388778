namespace Tollmere.Platform.Animation;

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A smooth curve through the keys (Catmull-Rom tangents; flat at the ends unless the clip loops seamlessly).</summary>
    Smooth,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
}
