using Tollmere.Platform.Audio;

namespace Tollmere.Platform.Raylib.Audio;

/// <summary>Decodes compressed sound files (Ogg Vorbis) with Raylib's decoders into 16-bit PCM for our mixer.</summary>
public static unsafe class RaylibSoundDecoder
{
    public static void Install() => AudioClip.CompressedDecoder = Decode;

    // Raylib-cs names the frame count of a wave "SampleCount"; it counts frames (one sample per channel).
    public static DecodedAudio? Decode(string file)
    {
        var wave = Raylib_cs.Raylib.LoadWave(file);
        if (wave.Data == null || wave.SampleCount == 0) return null;
        try
        {
            int channels = (int)Math.Min(2, wave.Channels);
            Raylib_cs.Raylib.WaveFormat(&wave, (int)wave.SampleRate, 16, channels);
            var samples = new short[wave.SampleCount * (uint)channels];
            new ReadOnlySpan<short>(wave.Data, samples.Length).CopyTo(samples);
            return new DecodedAudio(samples, channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }
}
