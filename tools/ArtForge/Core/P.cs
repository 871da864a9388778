namespace ArtForge.Core;

/// <summary>Path data as the actor drawings write it, with a space after each command letter: <c>new P().M(0, 0).Q(5, 10, 10, 0).Z()</c>.</summary>
public sealed class P() : PathBuilder(spaced: true);
