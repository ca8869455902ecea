namespace Piano.Platform;

/// <summary>
/// A sound emitter. While enabled it is part of the mix: each output buffer the mixer has it render its
/// <see cref="Renderer"/> (silence without one) with its clip, if playing, added on top, left and right
/// apart, and adds the result times <see cref="Volume"/>. Settings are written on the main thread and
/// read on the audio thread; clip playback state belongs to the audio thread.
/// </summary>
public sealed class AudioSource : Component
{
    private volatile float _volume = 1f;
    private volatile AudioClip? _requestedClip;
    private volatile IStereoRenderer? _renderer;
    private volatile bool _loop;
    private volatile bool _playing;
    private int _requestSerial;

    // Audio thread only.
    private int _servedSerial;
    private AudioClip? _playingClip;
    private double _position;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>
    /// What the source plays on the audio thread, or null. Swapping it is one reference write, so a buffer is
    /// rendered wholly from the old renderer or wholly from the new one.
    /// </summary>
    public IStereoRenderer? Renderer
    {
        get => _renderer;
        set => _renderer = value;
    }

    public bool IsPlaying => _playing;

    /// <summary>Plays <see cref="Clip"/> from its start, from the next output buffer on.</summary>
    public void Play()
    {
        _requestedClip = Clip;
        _playing = Clip is not null;
        Interlocked.Increment(ref _requestSerial);
    }

    public void Stop()
    {
        _requestedClip = null;
        _playing = false;
        Interlocked.Increment(ref _requestSerial);
    }

    protected override void OnEnable() => Scene.Mixer.Add(this);

    protected override void OnDisable() => Scene.Mixer.Remove(this);

    /// <summary>
    /// Audio thread: fills both blocks (of equal length) with this source's next samples; false, with the
    /// blocks left as they were, when it has nothing to play.
    /// </summary>
    internal bool Render(Span<float> left, Span<float> right, int sampleRate)
    {
        ServePlayRequest();
        var renderer = _renderer;
        if (renderer is null && _playingClip is null) return false;
        if (renderer is null)
        {
            left.Clear();
            right.Clear();
        }
        else
        {
            renderer.Render(left, right);
        }
        if (_playingClip is not null) AddClip(left, right, sampleRate);
        return true;
    }

    private void ServePlayRequest()
    {
        var serial = Volatile.Read(ref _requestSerial);
        if (serial == _servedSerial) return;
        _servedSerial = serial;
        _playingClip = _requestedClip;
        _position = 0;
    }

    private void AddClip(Span<float> left, Span<float> right, int sampleRate)
    {
        var clip = _playingClip!;
        var samples = clip.Samples;
        var frames = clip.Frames;
        var step = clip.SampleRate / (double)sampleRate;
        var rightChannel = clip.Channels - 1;
        for (var i = 0; i < left.Length; i++)
        {
            var index = (int)_position;
            if (index >= frames)
            {
                if (!_loop || frames == 0)
                {
                    _playingClip = null;
                    if (Volatile.Read(ref _requestSerial) == _servedSerial) _playing = false;
                    return;
                }
                _position -= frames;
                index = (int)_position;
            }
            var baseIndex = index * clip.Channels;
            left[i] += samples[baseIndex];
            right[i] += samples[baseIndex + rightChannel];
            _position += step;
        }
    }
}
