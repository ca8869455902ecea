namespace Piano.Platform;

/// <summary>
/// A sound emitter. While enabled it is part of the mix: each output buffer it plays its clip (if
/// playing) into a buffer of its own, hands that buffer to its <see cref="Filter"/> (if any), and the
/// mixer adds the result times <see cref="Volume"/>. Settings are written on the main thread and read
/// on the audio thread; clip playback state belongs to the audio thread.
/// </summary>
public sealed class AudioSource : Component
{
    private volatile float _volume = 1f;
    private volatile AudioClip? _requestedClip;
    private volatile AudioFilter? _filter;
    private volatile bool _loop;
    private volatile bool _playing;
    private int _requestSerial;

    // Audio thread only.
    // Grows to the longest buffer asked for: a sound server asks for many different lengths.
    private float[] _buffer = Array.Empty<float>();
    private int _servedSerial;
    private AudioClip? _playingClip;
    private double _position;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance beyond which distance attenuation stops (kept for the scene; the mix is not spatial).</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The per-buffer callback on the audio thread, or null.</summary>
    public AudioFilter? Filter
    {
        get => _filter;
        set => _filter = value;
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

    /// <summary>Audio thread: this source's buffer for <paramref name="length"/> interleaved stereo samples.</summary>
    internal Span<float> Render(int length, int sampleRate)
    {
        if (_buffer.Length < length) _buffer = new float[length];
        var buffer = _buffer.AsSpan(0, length);
        buffer.Clear();
        ServePlayRequest();
        if (_playingClip is not null) PlayClipInto(buffer, sampleRate);
        _filter?.Invoke(buffer, 2);
        return buffer;
    }

    private void ServePlayRequest()
    {
        var serial = Volatile.Read(ref _requestSerial);
        if (serial == _servedSerial) return;
        _servedSerial = serial;
        _playingClip = _requestedClip;
        _position = 0;
    }

    private void PlayClipInto(Span<float> buffer, int sampleRate)
    {
        var clip = _playingClip!;
        var samples = clip.Samples;
        var frames = clip.Frames;
        var step = clip.SampleRate / (double)sampleRate;
        var right = clip.Channels - 1;
        for (var i = 0; i < buffer.Length; i += 2)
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
            buffer[i] = samples[baseIndex];
            buffer[i + 1] = samples[baseIndex + right];
            _position += step;
        }
    }
}
