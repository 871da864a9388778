namespace SoundForge.Music;

/// <summary>A note in beats from the start of the piece.</summary>
public readonly record struct NoteEvent(double Beat, double Length, int Midi, double Velocity);
