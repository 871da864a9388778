namespace SkinForge.Core;

/// <summary>
/// How a picture must sit in its frame. <see cref="Exact"/> pictures fill the frame edge to edge (backgrounds, panels,
/// buttons: the UI stretches their bounds over a rectangle). <see cref="Fitted"/> ones are free shapes that the forge
/// scales to fit the frame, centred, so they touch it on one pair of sides.
/// </summary>
public enum FrameRule { Exact, Fitted }
