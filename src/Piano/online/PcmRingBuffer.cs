namespace Piano.Online;

/// <summary>
/// Single-producer, single-consumer ring of interleaved stereo samples: a reader thread writes whole
/// frames, the audio thread reads them out left and right apart. Neither side locks or allocates.
/// </summary>
public sealed class PcmRingBuffer
{
    private readonly float[] _samples;
    private long _written;
    private long _read;

    /// <param name="capacity">Samples held: a positive even number, room for whole frames.</param>
    public PcmRingBuffer(int capacity) =>
        _samples = capacity > 0 && capacity % 2 == 0 ? new float[capacity] : throw new ArgumentOutOfRangeException(nameof(capacity), "A stereo ring holds whole frames.");

    public int Capacity => _samples.Length;

    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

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

    /// <summary>Consumer: fills the start of both blocks with the frames that are there and returns how many that was.</summary>
    public int Read(Span<float> left, Span<float> right)
    {
        var read = Volatile.Read(ref _read);
        var frames = Math.Min(left.Length, (int)(Volatile.Read(ref _written) - read) / 2);
        // The capacity is even, so a frame never straddles the wrap.
        var index = (int)(read % Capacity);
        for (var i = 0; i < frames; i++)
        {
            left[i] = _samples[index];
            right[i] = _samples[index + 1];
            index += 2;
            if (index == Capacity) index = 0;
        }
        Volatile.Write(ref _read, read + 2 * frames);
        return frames;
    }
}
