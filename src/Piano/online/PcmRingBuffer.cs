namespace Piano.Online;

/// <summary>
/// Single-producer, single-consumer ring of interleaved samples: a reader thread writes, the audio
/// thread reads. Neither side locks or allocates.
/// </summary>
public sealed class PcmRingBuffer
{
    private readonly float[] _samples;
    private long _written;
    private long _read;

    public PcmRingBuffer(int capacity) => _samples = new float[capacity];

    public int Capacity => _samples.Length;

    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    public int FreeSpace => Capacity - Count;

    /// <summary>Producer: writes as much of <paramref name="source"/> as fits and returns how much that was.</summary>
    public int Write(ReadOnlySpan<float> source)
    {
        var written = Volatile.Read(ref _written);
        var count = Math.Min(source.Length, Capacity - (int)(written - Volatile.Read(ref _read)));
        var start = (int)(written % Capacity);
        var first = Math.Min(count, Capacity - start);
        source[..first].CopyTo(_samples.AsSpan(start));
        source[first..count].CopyTo(_samples);
        Volatile.Write(ref _written, written + count);
        return count;
    }

    /// <summary>Consumer: fills the start of <paramref name="destination"/> with what is there and returns how much that was.</summary>
    public int Read(Span<float> destination)
    {
        var read = Volatile.Read(ref _read);
        var count = Math.Min(destination.Length, (int)(Volatile.Read(ref _written) - read));
        var start = (int)(read % Capacity);
        var first = Math.Min(count, Capacity - start);
        _samples.AsSpan(start, first).CopyTo(destination);
        _samples.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref _read, read + count);
        return count;
    }
}
