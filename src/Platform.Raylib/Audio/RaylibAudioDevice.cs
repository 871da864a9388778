using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tollmere.Platform.Audio;

namespace Tollmere.Platform.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device: one float stereo stream whose callback, on the audio thread, asks our mixer
/// for the next samples. Music and effects are all voices of that mixer, so a stall of the frame loop never starves
/// the sound, and playback positions come from the samples actually played.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int OutputRate = 48000;
    /// <summary>Frames per stream buffer: about 21 ms at 48 kHz, small enough for a click to answer at once.</summary>
    private const int BufferFrames = 1024;

    private static volatile RaylibAudioDevice? _active;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        Mixer = new AudioMixer(OutputRate);
    }

    public string Name => "raylib";
    public bool IsSilent => false;
    public bool NeedsSamples => true;
    public AudioMixer Mixer { get; }

    /// <summary>
    /// Opens the sound hardware, or returns null with the reason. On Linux a machine without /dev/snd has no sound card;
    /// asking the audio back ends there only fills the log with their complaints, so we do not, unless told to
    /// (a sound server reached over the network needs no local card).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(out string reason, bool requireLocalHardware = true)
    {
        if (requireLocalHardware && OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
        {
            reason = "no sound hardware (/dev/snd is missing)";
            return null;
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            reason = "the audio device could not be opened";
            return null;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream(OutputRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            reason = "no audio stream could be created";
            return null;
        }
        var device = new RaylibAudioDevice(stream);
        _active = device;
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        reason = "";
        return device;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var device = _active;
            if (device == null) output.Clear();
            else device.Mixer.Render(output);
        }
        catch
        {
            // The audio thread must never see an exception; a failed buffer plays as silence.
            output.Clear();
        }
    }

    public void Update(float unscaledDelta)
    {
        // The audio thread moves the voices on by itself.
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Mixer.StopAll();
        _active = null;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
