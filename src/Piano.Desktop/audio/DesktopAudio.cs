namespace Piano.Desktop.Audio;

/// <summary>
/// The game's sound output: the Raylib device when there is one, otherwise a silent clock (said once in
/// the log). Open it, give the mixer its sample rate, then <see cref="Start"/> it with the mixer.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private const int SilentSampleRate = 48000;

    private readonly DeviceAudioOutput? _device;
    private readonly TimerAudioOutput? _timer;
    private readonly TextWriter _log;
    private AudioRecorder? _recorder;
    private bool _started;
    private bool _disposed;

    private DesktopAudio(DeviceAudioOutput? device, TextWriter log)
    {
        _device = device;
        _log = log;
        _timer = device is null ? new TimerAudioOutput(SilentSampleRate) : null;
    }

    public int SampleRate => _device?.SampleRate ?? _timer!.SampleRate;

    public bool IsAudible => _device is not null;

    /// <summary>The device's count of late buffers; null when the game runs silently.</summary>
    public AudioLatenessMeter? Lateness => _device?.Meter;

    public static DesktopAudio Open(TextWriter log)
    {
        var device = DeviceAudioOutput.TryOpen();
        if (device is null) log.WriteLine("velto-piano: no sound device found; the game runs silently.");
        return new DesktopAudio(device, log);
    }

    /// <summary>Starts rendering <paramref name="render"/> on the audio thread, also into a WAV file when a path is given.</summary>
    public void Start(StereoRender render, string? recordPath)
    {
        if (_started) throw new InvalidOperationException("audio output already started");
        _started = true;
        if (recordPath is not null) _recorder = AudioRecorder.Open(recordPath, SampleRate, line => _log.WriteLine(Piano.Platform.Log.Printable("velto-piano: " + line)));
        AudioCallbackTarget.Attach(render, _recorder);
        _device?.Start();
        _timer?.Start();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _device?.Dispose();
        _timer?.Dispose();
        AudioCallbackTarget.Detach();
        _recorder?.Dispose();
    }
}
