namespace Piano.Desktop.Audio;

/// <summary>
/// Lock-free ring of float samples for one writer thread (the audio thread) and one reader thread.
/// Writing never blocks or allocates; what does not fit is dropped and counted.
/// </summary>
public sealed class SampleRing(int capacity)
{
    private readonly float[] _samples = new float[capacity];
    private long _written;
    private long _read;
    private long _dropped;

    public long Dropped => Interlocked.Read(ref _dropped);

    public void Write(ReadOnlySpan<float> samples)
    {
        var written = Volatile.Read(ref _written);
        var free = _samples.Length - (int)(written - Volatile.Read(ref _read));
        if (samples.Length > free)
        {
            Interlocked.Add(ref _dropped, samples.Length - free);
            samples = samples[..free];
        }

        var start = (int)(written % _samples.Length);
        var first = Math.Min(samples.Length, _samples.Length - start);
        samples[..first].CopyTo(_samples.AsSpan(start));
        samples[first..].CopyTo(_samples);
        Volatile.Write(ref _written, written + samples.Length);
    }

    /// <summary>Copies out up to <paramref name="destination"/>.Length samples; returns how many.</summary>
    public int Read(Span<float> destination)
    {
        var read = Volatile.Read(ref _read);
        var count = (int)Math.Min(destination.Length, Volatile.Read(ref _written) - read);
        var start = (int)(read % _samples.Length);
        var first = Math.Min(count, _samples.Length - start);
        _samples.AsSpan(start, first).CopyTo(destination);
        _samples.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref _read, read + count);
        return count;
    }
}
