using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// The desktop video player: plays the sound of a stream through a decoder (ffmpeg) into the
/// <see cref="AudioSource"/> on its node, so the stream is part of what the listener hears.
/// </summary>
public sealed class StreamingVideoPlayer : Component, IVideoPlayer
{
    /// <summary>Seconds of sound held ahead of the audio thread: enough to ride out a slow read.</summary>
    private const int RingSeconds = 1;

    private StreamSource? _source;
    private volatile PlaybackSession? _session;
    private volatile bool _playing;
    private AudioSource? _output;

    /// <summary>Starts a decoder per stream; set by the scene builder (ffmpeg on PATH unless told otherwise).</summary>
    public IPcmDecoderFactory Decoders = new FfmpegPcmDecoderFactory();

    /// <summary>How long preparing may take before it fails.</summary>
    public float PrepareTimeoutSeconds = 20f;

    public StreamSource? Source
    {
        get => _source;
        set
        {
            Stop();
            _source = value;
        }
    }

    public bool IsPrepared => _session?.Prepared.IsCompletedSuccessfully == true;

    public bool IsPlaying => _playing;

    public CallbackList Ended { get; } = new();

    public Task Prepare()
    {
        Stop();
        if (_source is null) return Task.FromException(new InvalidOperationException("The video player has no source."));
        IPcmDecoder decoder;
        try
        {
            decoder = Decoders.Open(_source, Scene.Mixer.SampleRate);
        }
        catch (VideoResolveException failure)
        {
            return Task.FromException(failure);
        }
        var session = new PlaybackSession(decoder, Scene.Mixer.SampleRate * 2 * RingSeconds);
        _session = session;
        var timeout = TimeSpan.FromSeconds(PrepareTimeoutSeconds);
        // The deadline is dropped once preparation ends either way, so it never holds a finished session (and its ring).
        var deadline = new CancellationTokenSource();
        _ = Task.Delay(timeout, deadline.Token).ContinueWith(
            _ => session.FailPreparation($"The stream was not ready within {timeout.TotalSeconds:0.#} s."),
            deadline.Token, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        _ = session.Prepared.ContinueWith(_ => deadline.Cancel(), System.Threading.Tasks.TaskScheduler.Default);
        return session.Prepared;
    }

    public void Play()
    {
        if (_session is null && _source is not null) _ = Prepare();
        _session?.Resume();
        _playing = _session is not null;
        _output!.Renderer = _session;
    }

    public void Pause()
    {
        _playing = false;
        _output!.Renderer = null;
        _session?.Pause();
    }

    public void Stop()
    {
        _playing = false;
        if (_output is not null) _output.Renderer = null;
        var session = _session;
        _session = null;
        session?.Stop();
    }

    // The session renders straight into the source while playing; paused or stopped, the source has nothing to play.
    protected override void OnCreate() => _output = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnFrame()
    {
        var session = _session;
        if (session is null) return;
        if (session.Prepared.IsCompletedSuccessfully && session.Failure is { } failure)
        {
            Stop();
            Scene.Log.Error($"The stream stopped: {failure}");
        }
        else if (session.Finished && session.Ring.Count == 0)
        {
            Stop();
            Ended.Fire();
        }
    }

    protected override void OnDestroy() => Stop();
}
