namespace SkinForge.Help;

/// <summary>What a figure is doing: standing to answer, dancing for joy, or walking (away, led by the police).</summary>
public enum Pose { Stand, Dance, Walk, HoldRight, HoldLeft, Led }
