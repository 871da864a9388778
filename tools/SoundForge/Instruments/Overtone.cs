namespace SoundForge.Instruments;

/// <summary>One mode of a struck bar or bell: frequency ratio, level and decay time at middle C.</summary>
public readonly record struct Overtone(double Ratio, double Level, double Decay);
