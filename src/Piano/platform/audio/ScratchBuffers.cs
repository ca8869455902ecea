namespace Piano.Platform;

/// <summary>
/// Reusable float buffers of exact lengths for one audio thread. Audio devices alternate a few
/// buffer sizes (e.g. 512 and 388 frames), so a handful of cached lengths keeps rendering allocation-free.
/// </summary>
internal sealed class ScratchBuffers
{
    private readonly float[][] _buffers = new float[4][];
    private int _next;

    public float[] Get(int length)
    {
        foreach (var buffer in _buffers)
            if (buffer is not null && buffer.Length == length) return buffer;
        var made = new float[length];
        _buffers[_next] = made;
        _next = (_next + 1) % _buffers.Length;
        return made;
    }
}
