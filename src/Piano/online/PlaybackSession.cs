using System.Runtime.InteropServices;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// One opened stream: a reader thread moves decoded samples into a ring that the audio thread drains.
/// While paused the reader stops reading, so the decoder blocks on its full pipe.
/// </summary>
internal sealed class PlaybackSession : IStereoRenderer
{
    private const int ChunkBytes = 16 * 1024;
    private const int FrameBytes = 2 * sizeof(float);

    private readonly IPcmDecoder _decoder;
    private readonly ManualResetEventSlim _reading = new(true);
    private readonly TaskCompletionSource _prepared = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _stopped;
    private volatile bool _finished;
    private volatile string? _failure;

    public PlaybackSession(IPcmDecoder decoder, int ringSamples)
    {
        _decoder = decoder;
        Ring = new PcmRingBuffer(ringSamples);
        var reader = new Thread(ReadLoop) { IsBackground = true, Name = "Stream reader" };
        reader.Start();
    }

    public PcmRingBuffer Ring { get; }

    /// <summary>Completes when the first samples are in the ring; fails when the stream ends before that.</summary>
    public Task Prepared => _prepared.Task;

    /// <summary>The stream has been read to its end without a failure.</summary>
    public bool Finished => _finished;

    /// <summary>Why the stream cannot go on, or null.</summary>
    public string? Failure => _failure ?? _decoder.ErrorText;

    /// <summary>Audio thread: the stream's next frames; silence where the ring runs dry.</summary>
    public void Render(Span<float> left, Span<float> right)
    {
        var frames = Ring.Read(left, right);
        left[frames..].Clear();
        right[frames..].Clear();
    }

    public void Pause() => _reading.Reset();

    public void Resume() => _reading.Set();

    /// <summary>Fails preparation that has not completed in time.</summary>
    public void FailPreparation(string reason)
    {
        if (_prepared.Task.IsCompleted) return;
        _failure ??= reason;
        _prepared.TrySetException(new VideoResolveException("the stream did not start in time", reason));
        Stop();
    }

    public void Stop()
    {
        _stopped = true;
        _reading.Set();
        _decoder.Kill();
    }

    private void ReadLoop()
    {
        var bytes = new byte[ChunkBytes];
        var carried = 0;
        try
        {
            while (!_stopped)
            {
                _reading.Wait();
                if (_stopped) break;
                var count = _decoder.Output.Read(bytes, carried, bytes.Length - carried);
                if (count == 0) break;
                carried += count;
                var whole = carried - carried % FrameBytes;
                WaitAndWrite(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole)));
                bytes.AsSpan(whole, carried - whole).CopyTo(bytes);
                carried -= whole;
                if (whole > 0 && _decoder.ErrorText is null) _prepared.TrySetResult();
            }
        }
        catch (Exception failure) when (failure is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!_stopped) _failure ??= failure.Message;
        }
        Conclude();
    }

    private void WaitAndWrite(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty && !_stopped)
        {
            var written = Ring.Write(samples);
            samples = samples[written..];
            if (!samples.IsEmpty) Thread.Sleep(2);
        }
    }

    private void Conclude()
    {
        _decoder.WaitForExit(TimeSpan.FromSeconds(2));
        var failure = Failure;
        if (_stopped && failure is null) failure = "The stream was stopped.";
        if (failure is null && !_prepared.Task.IsCompleted) failure = "The stream holds no audio.";
        if (failure is not null)
        {
            _failure ??= failure;
            _prepared.TrySetException(new VideoResolveException("the stream could not be played", failure));
        }
        else
        {
            _finished = true;
        }
        _decoder.Dispose();
    }
}
