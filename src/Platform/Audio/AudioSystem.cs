namespace Tollmere.Platform.Audio;

/// <summary>
/// The audio output of the engine context. Starts on the silent device; the window host swaps in a sounding one when the
/// machine has sound hardware. The device is moved on once a frame, right after the clock, before any game step.
/// </summary>
public static class AudioSystem
{
    /// <summary>One context's output; a reset keeps the device and stops its voices.</summary>
    private sealed class Output : IDisposable
    {
        public IAudioDevice Device = new SilentAudioDevice();
        public bool Hooked;
        public float MasterVolume = 1f;

        public void Dispose() => Device.Dispose();
    }

    private static readonly ContextLocal<Output> s_output = new(() => new Output(), keptOnReset: true);
    private static IAudioDevice _device { get => s_output.Value.Device; set => s_output.Value.Device = value; }
    private static bool _hooked { get => s_output.Value.Hooked; set => s_output.Value.Hooked = value; }
    private static float _masterVolume { get => s_output.Value.MasterVolume; set => s_output.Value.MasterVolume = value; }

    static AudioSystem()
    {
        Engine.ResetCallbacks += OnEngineReset;
    }

    public static IAudioDevice Device => _device;
    public static AudioMixer Mixer => _device.Mixer;

    /// <summary>Gain of everything heard, 0 to 1 (a setting the player may change).</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            _device.Mixer.MasterVolume = _masterVolume;
        }
    }

    /// <summary>Switches to another device; sounds still playing on the old one end.</summary>
    public static void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        var old = _device;
        _device = device;
        device.Mixer.MasterVolume = _masterVolume;
        try { old.Dispose(); }
        catch (Exception e) { Log.Warn($"Audio device {old.Name} did not close cleanly: {e.Message}"); }
        Log.Info($"Audio device: {device.Name}");
    }

    /// <summary>Closes the current device and goes back to the silent one (end of the program).</summary>
    public static void Shutdown()
    {
        if (_device is SilentAudioDevice) { _device.Mixer.StopAll(); return; }
        UseDevice(new SilentAudioDevice());
    }

    internal static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.AddHook(FramePhase.Input, Tick);
    }

    private static void Tick() => _device.Update(Time.UnscaledDeltaTime);

    private static void OnEngineReset()
    {
        // The reset dropped every hook and every source; the voices go with them.
        _hooked = false;
        _device.Mixer.StopAll();
    }
}
