/// <summary>How a head-up display is shown.</summary>
public enum eHudType
{
    /// <summary>On a screen canvas at the target's projected screen position.</summary>
    Overlay2D = 0,
    /// <summary>In the world above the target.</summary>
    World3D = 1,
    Max = 2,
    None = 3,
}
