namespace Tollmere.Platform.Audio;

/// <summary>
/// A sound loaded by resource path (".wav", ".ogg"). WAV files are decoded here, so every device, the silent one
/// included, knows the exact length; Ogg Vorbis clips know their length from the file and are decoded by a backend
/// that can (see <see cref="CompressedDecoder"/>) when they are first heard.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly object _gate = new();
    private short[]? _samples;
    private bool _decodeFailed;

    public static string[] FileExtensions => [".wav", ".ogg"];

    /// <summary>Decodes compressed files (Ogg Vorbis); set by a backend that has a decoder. Returns null on failure.</summary>
    public static Func<string, DecodedAudio?>? CompressedDecoder { get; set; }

    private AudioClip(string resourcePath, AudioClipFormat format, string? sourceFile, int channels, int sampleRate, long frameCount, short[]? samples)
    {
        ResourcePath = resourcePath;
        Format = format;
        SourceFile = sourceFile;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _samples = samples;
    }

    public string ResourcePath { get; }
    public string Name => ResourcePath.Length == 0 ? "" : ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];
    public AudioClipFormat Format { get; }
    public string? SourceFile { get; }
    /// <summary>1 or 2; sounds with more channels keep their first two.</summary>
    public int Channels { get; private set; }
    public int SampleRate { get; private set; }
    /// <summary>Length in sample frames.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)((double)FrameCount / SampleRate);
    public bool IsDecoded { get { lock (_gate) return _samples != null; } }

    /// <exception cref="InvalidDataException">The file is not a sound this platform reads.</exception>
    public static AudioClip LoadFromFile(string file, string resourcePath)
    {
        if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var info = OggVorbisInfo.Read(file);
            var clip = new AudioClip(resourcePath, AudioClipFormat.OggVorbis, file, Math.Min(info.Channels, 2), info.SampleRate, info.FrameCount, null);
            // Decoding belongs to loading time, not to the frame that first plays the clip.
            if (CompressedDecoder != null) clip.GetSamples();
            return clip;
        }
        var pcm = WavReader.Read(file);
        return new AudioClip(resourcePath, AudioClipFormat.Wav, file, pcm.Channels, pcm.SampleRate, pcm.FrameCount, pcm.Samples);
    }

    /// <summary>A clip made from samples in memory (interleaved when stereo).</summary>
    public static AudioClip Create(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, AudioClipFormat.Generated, null, channels, sampleRate, samples.LongLength / channels, samples);
    }

    /// <summary>A silent clip of a given length (tests, placeholders).</summary>
    public static AudioClip CreateSilent(string name, float seconds, int sampleRate = 44100) =>
        Create(name, new short[Math.Max(1, (int)Math.Round(seconds * sampleRate))], 1, sampleRate);

    /// <summary>The samples, decoding a compressed file on first use; null when they cannot be had.</summary>
    public short[]? GetSamples()
    {
        lock (_gate)
        {
            if (_samples != null || _decodeFailed) return _samples;
            if (SourceFile == null || CompressedDecoder == null) return null;
            DecodedAudio? pcm = null;
            try { pcm = CompressedDecoder(SourceFile); }
            catch (Exception e) { Log.Warn($"Sound {ResourcePath} could not be decoded: {e.Message}"); }
            if (pcm == null || pcm.Channels is not (1 or 2))
            {
                _decodeFailed = true;
                return null;
            }
            Channels = pcm.Channels;
            SampleRate = pcm.SampleRate;
            FrameCount = pcm.FrameCount;
            _samples = pcm.Samples;
            return _samples;
        }
    }

    public override string ToString() => $"AudioClip({ResourcePath}, {Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
