namespace Piano.Desktop.Audio;

/// <summary>
/// Records what the mixer outputs to a WAV file. <see cref="Capture"/> runs on the audio thread and only
/// copies into a ring; a thread of its own drains the ring to the file.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    private static readonly TimeSpan DrainInterval = TimeSpan.FromMilliseconds(20);
    private const int SilenceBlock = 1024;

    private readonly int _sampleRate;
    private readonly WavWriter _wav;
    private readonly SampleRing _ring;
    private readonly float[] _drainBuffer = new float[8192];
    private readonly Thread _drainThread;
    private readonly ManualResetEventSlim _stop = new();
    private bool _disposed;

    public AudioRecorder(string path, int sampleRate)
    {
        _sampleRate = sampleRate;
        _wav = new WavWriter(File.Create(path), sampleRate);
        _ring = new SampleRing(sampleRate * 2 * 4);
        _drainThread = new Thread(DrainUntilStopped) { IsBackground = true, Name = "audio recorder" };
        _drainThread.Start();
    }

    public long Dropped => _ring.Dropped;

    public void Capture(ReadOnlySpan<float> interleaved) => _ring.Write(interleaved);

    /// <summary>Audio thread: <paramref name="length"/> of silence, in blocks of the drain buffer's size.</summary>
    public void CaptureSilence(TimeSpan length)
    {
        ReadOnlySpan<float> silence = stackalloc float[SilenceBlock];
        for (var samples = 2 * (long)(length.TotalSeconds * _sampleRate); samples > 0; samples -= SilenceBlock)
            _ring.Write(silence[..(int)Math.Min(samples, SilenceBlock)]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Set();
        _drainThread.Join();
        Drain();
        _wav.Dispose();
        _stop.Dispose();
    }

    private void DrainUntilStopped()
    {
        while (!_stop.Wait(DrainInterval)) Drain();
    }

    private void Drain()
    {
        int count;
        while ((count = _ring.Read(_drainBuffer)) > 0) _wav.Write(_drainBuffer.AsSpan(0, count));
    }
}
