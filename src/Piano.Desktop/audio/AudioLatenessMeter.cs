using System.Diagnostics;

namespace Piano.Desktop.Audio;

/// <summary>
/// Counts sound buffers that came too late, i.e. underruns, from the device's own callbacks: the sound
/// handed over so far must stay a steady distance ahead of the time passed since the first callback.
/// When a callback finds that lead shrunk by more than the device holds (<see cref="LateMilliseconds"/>),
/// the device has run dry: one late buffer is counted and the shorter lead becomes the new steady one.
/// The steady lead may sink slowly, as a sound card's clock is a little off the system's. Called on the
/// audio thread only; allocation-free; read from any thread.
/// </summary>
public sealed class AudioLatenessMeter
{
    // Sound card clocks run up to a few hundred parts per million off the system's.
    private const double ClockDriftPerSecond = 500e-6;

    private const int KeptLateTimes = 16;
    private readonly double[] _lateAtSeconds = new double[KeptLateTimes];

    private readonly double _sampleRate;
    private readonly Func<double> _lateMilliseconds;
    private long _start;
    private long _previous;
    private long _frames;
    private double _steadyLeadMs;
    private long _callbacks;
    private int _lateBuffers;
    private long _worstLatenessMicroseconds;

    /// <param name="lateMilliseconds">All the sound the device holds now: a callback later than that has surely found it dry.</param>
    public AudioLatenessMeter(int sampleRate, Func<double> lateMilliseconds)
    {
        _sampleRate = sampleRate;
        _lateMilliseconds = lateMilliseconds;
    }

    /// <summary>How late a callback must be to count as an underrun (the device may hold more as it goes).</summary>
    public double LateMilliseconds => _lateMilliseconds();

    public long Callbacks => Volatile.Read(ref _callbacks);

    /// <summary>Callbacks that came after the device had run dry.</summary>
    public int LateBuffers => Volatile.Read(ref _lateBuffers);

    /// <summary>The most any callback fell behind the steady lead, in milliseconds.</summary>
    public double WorstLatenessMilliseconds => Volatile.Read(ref _worstLatenessMicroseconds) / 1000.0;

    /// <summary>When the first late buffers came, in seconds after the first callback (at most 16 are kept).</summary>
    public IReadOnlyList<double> LateTimes => _lateAtSeconds.AsSpan(0, Math.Min(LateBuffers, KeptLateTimes)).ToArray();

    /// <summary>Seconds of sound handed over so far.</summary>
    public double SecondsDelivered => Volatile.Read(ref _frames) / _sampleRate;

    /// <summary>At the start of a callback that asks for <paramref name="frames"/> frames.</summary>
    public void Record(int frames) => Record(frames, Stopwatch.GetTimestamp());

    /// <summary>As <see cref="Record(int)"/>, at <paramref name="timestamp"/> in <see cref="Stopwatch"/> ticks.</summary>
    public void Record(int frames, long timestamp)
    {
        if (Volatile.Read(ref _callbacks) == 0)
        {
            _start = _previous = timestamp;
            _steadyLeadMs = 0;
        }
        else
        {
            var leadMs = 1000.0 * (_frames / _sampleRate) - Milliseconds(timestamp - _start);
            _steadyLeadMs = Math.Max(leadMs, _steadyLeadMs - ClockDriftPerSecond * Milliseconds(timestamp - _previous));
            var latenessMs = _steadyLeadMs - leadMs;
            if (latenessMs * 1000 > _worstLatenessMicroseconds) Volatile.Write(ref _worstLatenessMicroseconds, (long)(latenessMs * 1000));
            if (latenessMs > LateMilliseconds)
            {
                if (_lateBuffers < KeptLateTimes) _lateAtSeconds[_lateBuffers] = Milliseconds(timestamp - _start) / 1000;
                Volatile.Write(ref _lateBuffers, _lateBuffers + 1);
                _steadyLeadMs = leadMs;
            }
        }
        _previous = timestamp;
        Volatile.Write(ref _frames, _frames + frames);
        Volatile.Write(ref _callbacks, _callbacks + 1);
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
