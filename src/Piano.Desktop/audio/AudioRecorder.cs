using Piano.Platform;

namespace Piano.Desktop.Audio;

/// <summary>
/// Records what the mixer outputs to a WAV file. <see cref="Capture"/> runs on the audio thread and only
/// copies into a ring; a thread of its own drains the ring to the file. A file that cannot be written
/// (a folder, a device, a read-only place, a disk that fills) ends the recording with one line: the game
/// plays on, and the WAV keeps what was written, its header sizes telling the truth. The drain also
/// rewrites the header's sizes every <see cref="HeaderPeriod"/>, so a game that is killed leaves a WAV that
/// opens with all but the last moments.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    private static readonly TimeSpan DrainInterval = TimeSpan.FromMilliseconds(20);
    public static readonly TimeSpan HeaderPeriod = TimeSpan.FromSeconds(0.5);
    private const int SilenceBlock = 1024;

    private readonly string _path;
    private readonly Action<string> _warn;
    private readonly int _sampleRate;
    private readonly WavWriter _wav;
    private readonly SampleRing _ring;
    private readonly float[] _drainBuffer = new float[8192];
    private readonly Thread? _drainThread;
    private readonly ManualResetEventSlim _stop = new();
    private volatile bool _failed;
    private TimeSpan _headerUpdatedAt;
    private bool _disposed;

    private AudioRecorder(string path, WavWriter wav, int sampleRate, Action<string> warn, bool drainThread)
    {
        _path = path;
        _wav = wav;
        _warn = warn;
        _sampleRate = sampleRate;
        _ring = new SampleRing(sampleRate * 2 * 4);
        if (!drainThread) return;
        _drainThread = new Thread(DrainUntilStopped) { IsBackground = true, Name = "audio recorder" };
        _drainThread.Start();
    }

    /// <summary>Starts recording to <paramref name="path"/>; null, after one line to <paramref name="warn"/>, when it cannot be written.</summary>
    /// <param name="drainThread">False leaves the draining to calls of <see cref="Drain(TimeSpan)"/>.</param>
    public static AudioRecorder? Open(string path, int sampleRate, Action<string> warn, bool drainThread = true)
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
            return new AudioRecorder(path, new WavWriter(file, sampleRate), sampleRate, warn, drainThread);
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
        _drainThread?.Join();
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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!_stop.Wait(DrainInterval)) Drain(clock.Elapsed);
    }

    /// <summary>
    /// The drain's work each period, at <paramref name="now"/> on a steady clock: the ring to the file, and
    /// the header's sizes once <see cref="HeaderPeriod"/> has passed since they were last written.
    /// </summary>
    public void Drain(TimeSpan now)
    {
        var header = now - _headerUpdatedAt >= HeaderPeriod;
        if (header) _headerUpdatedAt = now;
        Drain(header);
    }

    private void Drain(bool header = false)
    {
        if (_failed) return;
        try
        {
            int count;
            while ((count = _ring.Read(_drainBuffer)) > 0) _wav.Write(_drainBuffer.AsSpan(0, count));
            if (header) _wav.UpdateHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _warn($"--record-audio: recording to {_path} stopped after {_wav.FramesWritten / (double)_wav.SampleRate:F1} s ({e.Message}); the game plays on.");
        }
    }
}
