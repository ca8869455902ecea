using Piano.Platform;

namespace Piano.Desktop.Audio;

/// <summary>
/// Records what the mixer outputs to a WAV file. <see cref="Capture"/> runs on the audio thread and only
/// copies into a ring; a thread of its own drains the ring to the file. A file that cannot be written
/// (a folder, a device, a read-only place, a disk that fills) ends the recording with one line: the game
/// plays on, and the WAV keeps what was written, its header sizes telling the truth.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    private static readonly TimeSpan DrainInterval = TimeSpan.FromMilliseconds(20);
    private const int SilenceBlock = 1024;

    private readonly string _path;
    private readonly Action<string> _warn;
    private readonly int _sampleRate;
    private readonly WavWriter _wav;
    private readonly SampleRing _ring;
    private readonly float[] _drainBuffer = new float[8192];
    private readonly Thread _drainThread;
    private readonly ManualResetEventSlim _stop = new();
    private volatile bool _failed;
    private bool _disposed;

    private AudioRecorder(string path, WavWriter wav, int sampleRate, Action<string> warn)
    {
        _path = path;
        _wav = wav;
        _warn = warn;
        _sampleRate = sampleRate;
        _ring = new SampleRing(sampleRate * 2 * 4);
        _drainThread = new Thread(DrainUntilStopped) { IsBackground = true, Name = "audio recorder" };
        _drainThread.Start();
    }

    /// <summary>Starts recording to <paramref name="path"/>; null, after one line to <paramref name="warn"/>, when it cannot be written.</summary>
    public static AudioRecorder? Open(string path, int sampleRate, Action<string> warn)
    {
        // Only a file: opening a named pipe would wait for a reader, and a device is no recording.
        if (RegularFile.Problem(path, long.MaxValue) is { } problem && problem != RegularFile.NotFound)
        {
            warn($"--record-audio: {path} {problem}; the game plays on without recording.");
            return null;
        }
        FileStream? file = null;
        try
        {
            // Unbuffered: a write that fails has failed on the disk, so the sizes kept match what is in the file.
            file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            return new AudioRecorder(path, new WavWriter(file, sampleRate), sampleRate, warn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            warn($"--record-audio: cannot write {path} ({e.Message}); the game plays on without recording.");
            return null;
        }
    }

    public long Dropped => _ring.Dropped;

    public void Capture(ReadOnlySpan<float> interleaved)
    {
        if (!_failed) _ring.Write(interleaved);
    }

    /// <summary>Audio thread: <paramref name="length"/> of silence, in blocks of the drain buffer's size.</summary>
    public void CaptureSilence(TimeSpan length)
    {
        if (_failed) return;
        ReadOnlySpan<float> silence = stackalloc float[SilenceBlock];
        for (var samples = 2 * (long)(length.TotalSeconds * _sampleRate); samples > 0; samples -= SilenceBlock)
            _ring.Write(silence[..(int)Math.Min(samples, SilenceBlock)]);
    }

    /// <summary>Writes what is still in the ring and completes the file's header; safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Set();
        _drainThread.Join();
        Drain();
        try
        {
            _wav.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"--record-audio: {_path} could not be completed ({e.Message}).");
        }
        _stop.Dispose();
    }

    private void DrainUntilStopped()
    {
        while (!_stop.Wait(DrainInterval)) Drain();
    }

    private void Drain()
    {
        if (_failed) return;
        try
        {
            int count;
            while ((count = _ring.Read(_drainBuffer)) > 0) _wav.Write(_drainBuffer.AsSpan(0, count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _warn($"--record-audio: recording to {_path} stopped after {_wav.FramesWritten / (double)_wav.SampleRate:F1} s ({e.Message}); the game plays on.");
        }
    }
}
