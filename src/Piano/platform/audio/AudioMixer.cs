using System.Collections.Concurrent;
using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Renders what the listener hears: interleaved stereo float for any frame count. It pulls each enabled
/// source, left and right apart, into a scratch of its own, adds it times the source's volume into the
/// mix, and interleaves the mix times <see cref="MasterVolume"/> once, into the device's buffer.
/// The audio thread calls <see cref="Render(Span{float})"/> while the main thread adds and removes
/// sources: the source list is replaced as a whole (copy on write), so a render sees one list throughout.
/// Rendering takes no lock and allocates nothing once the longest buffer has been seen.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Channel-0 samples kept for the spectrum: enough for 4096 bins.</summary>
    private const int HistoryLength = 8192;

    private readonly object _sourcesGate = new();
    private readonly float[] _history = new float[HistoryLength];
    private readonly float[] _spectrumSamples = new float[HistoryLength];
    private readonly FourierAnalyzer _analyzer = new();
    private readonly ConcurrentQueue<Exception> _errors = new();
    private AudioSource[] _sources = Array.Empty<AudioSource>();
    private int _historyEnd;
    private volatile float _masterVolume = 1f;
    private volatile int _sampleRate = 48000;

    // Audio thread only: the mix and one source's render, each left and right apart. They grow to the
    // longest buffer asked for (a sound server asks for many different lengths) and are then reused.
    private float[] _mixLeft = Array.Empty<float>();
    private float[] _mixRight = Array.Empty<float>();
    private float[] _sourceLeft = Array.Empty<float>();
    private float[] _sourceRight = Array.Empty<float>();

    /// <summary>Output sample rate in Hz; set by the host to the device's rate.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set => _sampleRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>0 to 1, applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public int SourceCount => Volatile.Read(ref _sources).Length;

    public void Add(AudioSource source)
    {
        lock (_sourcesGate)
        {
            if (Array.IndexOf(_sources, source) >= 0) return;
            var grown = new AudioSource[_sources.Length + 1];
            _sources.CopyTo(grown, 0);
            grown[^1] = source;
            Volatile.Write(ref _sources, grown);
        }
    }

    public void Remove(AudioSource source)
    {
        lock (_sourcesGate)
        {
            var index = Array.IndexOf(_sources, source);
            if (index < 0) return;
            var shrunk = new AudioSource[_sources.Length - 1];
            Array.Copy(_sources, 0, shrunk, 0, index);
            Array.Copy(_sources, index + 1, shrunk, index, shrunk.Length - index);
            Volatile.Write(ref _sources, shrunk);
        }
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into the start of <paramref name="output"/>.</summary>
    public void Render(float[] output, int frames) => Render(output.AsSpan(0, frames * 2));

    /// <summary>Renders interleaved stereo into all of <paramref name="output"/> (an even length).</summary>
    public void Render(Span<float> output)
    {
        if ((output.Length & 1) != 0) throw new ArgumentException("Stereo output needs an even length.", nameof(output));
        var frames = output.Length / 2;
        Reserve(frames);
        var mixLeft = _mixLeft.AsSpan(0, frames);
        var mixRight = _mixRight.AsSpan(0, frames);
        var sourceLeft = _sourceLeft.AsSpan(0, frames);
        var sourceRight = _sourceRight.AsSpan(0, frames);
        mixLeft.Clear();
        mixRight.Clear();
        var sources = Volatile.Read(ref _sources);
        var rate = _sampleRate;
        foreach (var source in sources)
        {
            try
            {
                if (!source.Render(sourceLeft, sourceRight, rate)) continue;
            }
            catch (Exception exception)
            {
                _errors.Enqueue(exception);
                continue;
            }
            var volume = source.Volume;
            AddScaled(mixLeft, sourceLeft, volume);
            AddScaled(mixRight, sourceRight, volume);
        }
        var master = _masterVolume;
        for (var i = 0; i < frames; i++)
        {
            output[2 * i] = mixLeft[i] * master;
            output[2 * i + 1] = mixRight[i] * master;
        }
        Remember(output);
    }

    /// <summary>The magnitude spectrum of channel 0 of the latest output, one value per bin (a power of two, at most 4096).</summary>
    public void GetSpectrum(Span<float> magnitudes)
    {
        var bins = magnitudes.Length;
        if (bins < 1 || bins > HistoryLength / 2 || (bins & (bins - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(magnitudes), "The bin count must be a power of two up to 4096.");
        var count = bins * 2;
        var samples = _spectrumSamples.AsSpan(0, count);
        // No lock, so the audio thread never waits: a buffer written meanwhile may show in part, which a
        // picture of the spectrum cannot tell from the next one.
        var start = (Volatile.Read(ref _historyEnd) - count + HistoryLength) % HistoryLength;
        for (var i = 0; i < count; i++) samples[i] = _history[(start + i) % HistoryLength];
        _analyzer.Compute(samples, magnitudes);
    }

    public float[] GetSpectrum(int bins)
    {
        var magnitudes = new float[bins];
        GetSpectrum(magnitudes);
        return magnitudes;
    }

    /// <summary>Main thread: logs the errors that sources threw on the audio thread since the last call.</summary>
    internal void ReportErrors(Log log)
    {
        while (_errors.TryDequeue(out var exception)) log.Error(exception);
    }

    private void Reserve(int frames)
    {
        if (_mixLeft.Length >= frames) return;
        _mixLeft = new float[frames];
        _mixRight = new float[frames];
        _sourceLeft = new float[frames];
        _sourceRight = new float[frames];
    }

    private static void AddScaled(Span<float> mix, ReadOnlySpan<float> source, float gain)
    {
        var i = 0;
        for (; i <= mix.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(mix[i..]) + new Vector<float>(source[i..]) * gain).CopyTo(mix[i..]);
        for (; i < mix.Length; i++) mix[i] += source[i] * gain;
    }

    private void Remember(ReadOnlySpan<float> output)
    {
        var end = _historyEnd;
        for (var i = 0; i < output.Length; i += 2)
        {
            _history[end] = output[i];
            end = (end + 1) % HistoryLength;
        }
        Volatile.Write(ref _historyEnd, end);
    }
}
