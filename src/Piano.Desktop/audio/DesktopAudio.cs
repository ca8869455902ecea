namespace Piano.Desktop.Audio;

/// <summary>
/// The game's sound output: the PulseAudio server with short periods when one runs, else Raylib's device,
/// else a silent clock (said once in the log). Open it, give the mixer its sample rate, then
/// <see cref="Start"/> it with the mixer.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private const int SilentSampleRate = 48000;

    private readonly IAudioOutput _output;
    private readonly TextWriter _log;
    private AudioRecorder? _recorder;
    private bool _started;
    private bool _disposed;

    private DesktopAudio(IAudioOutput output, TextWriter log)
    {
        _output = output;
        _log = log;
        if (output.IsAudible) Lateness = new AudioLatenessMeter(output.SampleRate, () => output.BufferedMilliseconds);
    }

    public int SampleRate => _output.SampleRate;

    public bool IsAudible => _output.IsAudible;

    public string Description => _output.Description;

    /// <summary>The device's count of late buffers; null when the game runs silently.</summary>
    public AudioLatenessMeter? Lateness { get; }

    /// <param name="periodFrames">Frames per request asked of the sound server.</param>
    public static DesktopAudio Open(TextWriter log, int periodFrames)
    {
        IAudioOutput? device = PulseAudioOutput.TryOpen(periodFrames, log: line => log.WriteLine("velto-piano: " + line));
        device ??= RaylibAudioOutput.TryOpen();
        if (device is null) log.WriteLine("velto-piano: no sound device found; the game runs silently.");
        return new DesktopAudio(device ?? new TimerAudioOutput(SilentSampleRate), log);
    }

    /// <summary>Starts rendering <paramref name="render"/> on the audio thread, also into a WAV file when a path is given.</summary>
    public void Start(StereoRender render, string? recordPath)
    {
        if (_started) throw new InvalidOperationException("audio output already started");
        _started = true;
        if (recordPath is not null) _recorder = AudioRecorder.Open(recordPath, SampleRate, line => _log.WriteLine(Piano.Platform.Log.Printable("velto-piano: " + line)));
        _output.Start(new AudioCallbackTarget(render, _recorder, Lateness));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The output first: once it is closed, nothing captures into the recorder.
        _output.Dispose();
        _recorder?.Dispose();
    }
}
