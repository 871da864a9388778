namespace SkinForge.Scenery;

/// <summary>
/// The colours one stage paints its village with. The defaults are a mild spring day; each stage changes what its
/// season changes, so the gate, the wall and the houses stay recognisably the same place all year.
/// </summary>
public sealed record Palette
{
    // Sky, from the top of the screen to the horizon.
    public Col SkyTop { get; init; } = "#7EC8F0";
    public Col SkyMid { get; init; } = "#AEDDF5";
    public Col SkyHorizon { get; init; } = "#FCEBD8";
    public Col Cloud { get; init; } = "#FFFFFF";
    public Col CloudShade { get; init; } = "#E4EEF8";

    // Distance: far ridges fade into the sky, mid hills carry the trees and fields.
    public Col FarRidge { get; init; } = "#A9CBE0";
    public Col FarRidge2 { get; init; } = "#94C0C9";
    public Col HillTop { get; init; } = "#A6D68A";
    public Col HillBase { get; init; } = "#7FBF6E";
    public Col HillBack { get; init; } = "#B9DE9C";
    public Col FieldA { get; init; } = "#C9E59A";
    public Col FieldB { get; init; } = "#9CCB7A";

    // Ground in front of the wall.
    public Col Verge { get; init; } = "#8CC971";
    public Col GrassTop { get; init; } = "#96CF72";
    public Col GrassBase { get; init; } = "#6FB45E";
    public Col Tuft { get; init; } = "#5E9F4F";
    public Col Road { get; init; } = "#E9CFA0";
    public Col RoadLight { get; init; } = "#F4E0B8";
    public Col RoadEdge { get; init; } = "#C9A672";
    public Col Pebble { get; init; } = "#CDB38C";

    // The wall and the buildings.
    public Col Stone1 { get; init; } = "#C9C0B2";
    public Col Stone2 { get; init; } = "#B7AE9F";
    public Col Stone3 { get; init; } = "#D8D0C2";
    public Col Mortar { get; init; } = "#9C9284";
    public Col Tile { get; init; } = "#56627A";
    public Col TileLight { get; init; } = "#7B88A0";
    public Col Post { get; init; } = "#C4473A";
    public Col PostShade { get; init; } = "#96322A";
    public Col Beam { get; init; } = "#3E9A86";
    public Col BeamAccent { get; init; } = "#3F6FB0";
    public Col Trim { get; init; } = "#F4D27A";
    public Col Plaster { get; init; } = "#F6EEDD";
    public Col Timber { get; init; } = "#9A6A42";
    public Col Window { get; init; } = "#FFF3D6";
    public Col Door { get; init; } = "#A8713F";

    // Trees.
    public Col Leaf { get; init; } = "#6DB85C";
    public Col LeafLight { get; init; } = "#94D279";
    public Col LeafShade { get; init; } = "#4F9A4A";
    public Col Trunk { get; init; } = "#8A5A36";

    /// <summary>The soft outline colour: a warm dark that the art lays over its mid-ground shapes at low strength.</summary>
    public Col Ink { get; init; } = "#5B3A2A";

    public bool Snowy { get; init; }
    public bool Night { get; init; }
}
