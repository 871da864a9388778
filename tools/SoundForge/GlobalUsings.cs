global using SoundForge.Dsp;
global using SoundForge.Output;
